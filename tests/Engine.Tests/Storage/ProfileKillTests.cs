/*
 * Runs eight lanes in parallel, each of which starts a writer process on its own folder, kills it
 * after a random number of reported writes and inspects the profile left behind. The child speaks
 * over standard output: "start N" for the counter it loaded, then "wrote N" for each state stored.
 * The counter found after one kill is what the next child must start from, so the lane checks the
 * child's loading as well as its writing. A state repeats its counter in several fields, which
 * exposes a file mixed from two states.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit;

namespace Haulroad.Engine.Tests.Storage;

/// <summary>
/// Kills a child process with SIGKILL while it writes the profile in a tight loop, many times over, and
/// checks after each kill that the file loads and holds a state the child had written.
/// </summary>
public sealed class ProfileKillTests : IDisposable
{
    private const int Lanes = 8;
    /// <summary>
    /// With 8 lanes this makes 200 kills. It is also the bar that each lane's final counter must
    /// pass.
    /// </summary>
    private const int KillsPerLane = 25;

    private readonly string root = Directory.CreateTempSubdirectory("haulroad-kill-").FullName;

    [Fact]
    public async Task KillingTheWriterAtAnyMomentLeavesALoadableStateItHadWritten()
    {
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane))).ToArray();
        var results = await Task.WhenAll(lanes);

        Assert.Equal(Lanes * KillsPerLane, results.Sum(r => r.Kills));
        // The loop really wrote: each lane's counter went well past a handful of states.
        Assert.All(results, r => Assert.True(r.FinalCounter > KillsPerLane, $"lane reached only {r.FinalCounter}"));
    }

    private (int Kills, int FinalCounter) RunLane(int lane)
    {
        var folder = Path.Combine(root, "lane" + lane.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var profile = Path.Combine(folder, DataFolder.ProfileFileName);
        // A fixed seed per lane (7919, 15838, ...) repeats the line counts from run to run, though
        // the exact moment of each kill still varies.
        var random = new Random(7919 * (lane + 1));
        // The counter last found on disk, 0 while there is no file.
        var verified = 0;

        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            var errors = new StringBuilder();
            using var child = StartWriter(folder, errors);
            var where = $"lane {lane}, kill {kill}";

            var first = child.StandardOutput.ReadLine();
            Assert.True(first == $"start {verified}", $"{where}: the writer began with '{first}' instead of 'start {verified}'. {errors}");

            var lastWritten = verified;
            // From 0 to 39 lines; 0 kills the child right after its start line.
            var linesBeforeKill = random.Next(0, 40);
            for (var i = 0; i < linesBeforeKill; i++)
                lastWritten = ParseWrote(child.StandardOutput.ReadLine(), where, errors) ?? lastWritten;

            child.Kill();
            child.WaitForExit();
            // Lines printed before the kill may still sit in the pipe. Without draining them
            // lastWritten would be too low: if "wrote 12" was read and "wrote 13" is waiting, the
            // file may rightly hold 13 or 14.
            while (child.StandardOutput.ReadLine() is { } line)
                lastWritten = ParseWrote(line, where, errors) ?? lastWritten;

            var loaded = LoadAndCheck(profile, where);
            // Every printed state was already on disk; the one after it may have been renamed in just before the kill.
            Assert.True(
                loaded == lastWritten || loaded == lastWritten + 1,
                $"{where}: the file holds counter {loaded}, the writer had last reported {lastWritten}.");
            verified = loaded;
        }

        // No child may have judged a profile damaged and set it aside.
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        return (KillsPerLane, verified);
    }

    private static int LoadAndCheck(string profile, string where)
    {
        // A child killed before its first write leaves no file, which matches a counter of 0.
        if (!File.Exists(profile))
            return 0;
        ProfileData data;
        try
        {
            data = ProfileFile.Read(profile);
        }
        catch (InvalidDataException e)
        {
            Assert.Fail($"{where}: the profile does not load: {e.Message}");
            // Assert.Fail has already thrown; this tells the compiler that data is assigned below.
            throw;
        }

        var counter = data.Ints["counter"];
        var text = counter.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(text, data.Strings["counterText"]);
        Assert.Equal((float)counter, data.Floats["counterFloat"]);
        var payload = data.Strings["payload"];
        // All is true for an empty sequence, so the length check keeps an empty payload from
        // passing.
        Assert.True(payload.Length > 1000 && payload.Split(';', StringSplitOptions.RemoveEmptyEntries).All(p => p == text), $"{where}: payload does not match counter {counter}");
        return counter;
    }

    private static int? ParseWrote(string? line, string where, StringBuilder errors)
    {
        // Null marks the end of the output, and the callers then keep their previous counter.
        if (line is null)
            return null;
        Assert.True(line.StartsWith("wrote ", StringComparison.Ordinal), $"{where}: unexpected output '{line}'. {errors}");
        return int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
    }

    private static Process StartWriter(string folder, StringBuilder errors)
    {
        // The writer must be built into the test's output folder. The dotnet command is the
        // fallback when DOTNET_HOST_PATH is not set.
        var writer = Path.Combine(AppContext.BaseDirectory, "Haulroad.PrefStoreWriter.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(folder);
        var child = new Process { StartInfo = info };
        // Standard error is read in the background, so a full pipe cannot stall the child. The
        // handler runs on another thread, hence the lock.
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                    errors.AppendLine(e.Data);
            }
        };
        child.Start();
        child.BeginErrorReadLine();
        return child;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
