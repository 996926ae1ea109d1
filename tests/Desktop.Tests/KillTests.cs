/*
 * Runs the game once to the end as a child process, then uses that run's count of profile-write
 * steps and its duration to plan a series of kills. Four tasks share the plan list through an
 * interlocked index, and each plan gets its own folder, so parallel trials never touch each
 * other's profile or journal. Trial starts the process and collects the evidence; Check judges it
 * and names the state it found. The fact then requires both the start state and the completed
 * state to have turned up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Haulroad.Engine;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>
/// Kills the real executable while the automated driver completes level 1: at each step of each file
/// write, and at random moments. Afterwards the profile must load and hold exactly a state the game
/// wrote (or the one it started from), with nothing set aside. The random trials are few here;
/// <c>HAULROAD_KILL_TRIALS=500</c> runs the long form.
/// </summary>
public sealed class KillTests
{
    private const int ShortRandomTrials = 18;
    private const int Lanes = 4;
    private const int StartCoins = 1000;

    [Fact]
    public async Task Killing_the_game_at_any_file_step_or_moment_of_a_level_leaves_a_profile_it_wrote()
    {
        using var dir = new TempDir();
        var reference = Trial(dir.Path, "reference", killAtEvent: null, killAfterSeconds: null);
        Assert.True(reference.ExitCode == 0, $"the level was not completed: exit {reference.ExitCode}\n{reference.Output}");
        Assert.Equal(StartCoins + 300, Coins(reference.Profile!));
        var events = reference.Journal.Length;
        Assert.True(events >= 3, $"only {events} file steps were seen");

        // A variable that is absent, unparsable, zero or negative falls back to the short count.
        var randomTrials = int.TryParse(Environment.GetEnvironmentVariable("HAULROAD_KILL_TRIALS"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ShortRandomTrials;
        var random = new Random(4099);
        // Steps count from 1. A timed delay runs from 0.2 s to just past the reference duration:
        // with a 10 s reference and a draw of 0.5 it is 0.2 + 5.5 = 5.7 s, and at most about 11.2
        // s, so a trial may finish unkilled. ToArray fixes the draws before the lanes start; a
        // lazy sequence would draw anew at each enumeration.
        var plans = Enumerable.Range(1, events).Select(e => (Event: (int?)e, Seconds: (double?)null))
            .Concat(Enumerable.Range(0, randomTrials).Select(_ => (Event: (int?)null, Seconds: (double?)(0.2 + (random.NextDouble() * reference.Seconds * 1.1)))))
            .Select((p, i) => (Index: i, p.Event, p.Seconds))
            .ToArray();

        // Interlocked.Increment returns the new value, so starting at -1 makes 0 the first index
        // claimed, and no two lanes get the same plan.
        var next = -1;
        var lanes = Enumerable.Range(0, Lanes).Select(_ => Task.Run(() =>
        {
            var results = new List<string>();
            for (var i = Interlocked.Increment(ref next); i < plans.Length; i = Interlocked.Increment(ref next))
            {
                var plan = plans[i];
                var name = plan.Event is { } e ? $"kill at file step {e}" : $"kill after {plan.Seconds:0.00} s";
                var t = Trial(dir.Path, "trial" + plan.Index.ToString(CultureInfo.InvariantCulture), plan.Event, plan.Seconds);
                results.Add(Check(name, t, plan.Event));
            }

            return results;
        })).ToArray();
        // Awaiting all lanes rethrows a failed assertion from any of them, and keeps the temporary
        // directory alive until the last trial has ended.
        var outcomes = (await Task.WhenAll(lanes)).SelectMany(r => r).ToList();

        Assert.Equal(plans.Length, outcomes.Count);
        // The trials really caught the game on both sides of the completion.
        Assert.Contains(outcomes, o => o == "completed state");
        Assert.Contains(outcomes, o => o == "start state");
    }

    private static string Check(string name, TrialResult t, int? killAtEvent)
    {
        // A step kill must happen; a timed one may come too late, and then only a clean exit 0 is
        // accepted.
        if (killAtEvent is not null)
            Assert.True(t.Killed, $"{name}: the game was not killed (exit {t.ExitCode})\n{t.Output}");
        Assert.True(t.Killed || t.ExitCode == 0, $"{name}: exit {t.ExitCode}\n{t.Output}");
        Assert.Empty(t.SetAside);
        Assert.NotNull(t.Profile);
        // A state counts as written once its temporary file was flushed, even if the kill came
        // before it replaced the profile. The start hash covers kills before any replacement.
        var written = t.Journal.Where(l => l.Step == nameof(AtomicWriteStep.TemporaryFlushed)).Select(l => l.Hash).ToHashSet();
        Assert.True(t.ProfileHash == t.StartHash || written.Contains(t.ProfileHash), $"{name}: the profile holds a state the game never wrote:\n{t.Profile}");

        var coins = Coins(t.Profile);
        using var doc = JsonDocument.Parse(t.Profile);
        var ints = doc.RootElement.GetProperty("ints");
        // Missing keys count as not set. Coins, completion and unlocking must change together:
        // 1000/no/no or 1300/yes/yes passes, while 1300 with level 2 still locked would be a
        // half-saved result.
        var completed = ints.TryGetProperty("1Level01IsCompleted", out var c) && c.GetInt32() == 1;
        var unlocked = ints.TryGetProperty("1Level02IsLock", out var u) && u.GetInt32() == 1;
        Assert.True(completed == unlocked && coins == (completed ? StartCoins + 300 : StartCoins), $"{name}: coins {coins}, completed {completed}, next unlocked {unlocked}");
        return completed ? "completed state" : "start state";
    }

    private sealed record TrialResult(int ExitCode, bool Killed, string Output, string? Profile, string ProfileHash, string StartHash, (string Step, string Hash)[] Journal, string[] SetAside, double Seconds);

    private static TrialResult Trial(string root, string name, int? killAtEvent, double? killAfterSeconds)
    {
        var folder = Path.Combine(root, name);
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var start = $$"""{ "format": 1, "ints": { "ITTotalCoins": {{StartCoins}}, "TTGameStart": 1, "ITQualitySeleted": 1, "ITControlSelected": 1 }, "strings": { "IsAdRemoved": "No" } }""";
        var profilePath = Path.Combine(data, DataFolder.ProfileFileName);
        File.WriteAllText(profilePath, start);
        var journalPath = Path.Combine(folder, "journal.txt");

        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            // Redirection and the environment entries set below both need UseShellExecute to be
            // false.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { HostProcess.Dll, "--headless", "--level", "1", "--autoplay", "--autoplay-budget", "300", "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment["HAULROAD_FILE_EVENTS"] = journalPath;
        if (killAtEvent is { } e)
            psi.Environment["HAULROAD_KILL_AT_FILE_EVENT"] = e.ToString(CultureInfo.InvariantCulture);

        using var p = Process.Start(psi)!;
        var started = p.StartTime;
        // Both pipes are drained while the game runs; otherwise a full pipe buffer would block it
        // and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var killed = false;
        if (killAfterSeconds is { } s && !p.WaitForExit(TimeSpan.FromSeconds(s)))
        {
            p.Kill();
            killed = true;
        }

        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill();
            Assert.Fail($"{name}: the game did not finish within two minutes");
        }

        p.WaitForExit();
        var seconds = (p.ExitTime - started).TotalSeconds;
        // A step kill happens without a Kill call here, so it shows only in the exit code: 137 is
        // 128 + 9 (SIGKILL) on Unix, -1 is what Process.Kill leaves on Windows.
        killed |= p.ExitCode == 137 || p.ExitCode == -1;
        var output = stdout.Result + stderr.Result;
        var profile = File.Exists(profilePath) ? File.ReadAllText(profilePath) : null;
        // Only lines of exactly four fields naming the profile count, so a line cut short by the
        // kill and writes of other files drop out. The second field is the step, the fourth the
        // hash.
        var journal = File.Exists(journalPath)
            ? File.ReadAllLines(journalPath).Select(l => l.Split(' ')).Where(f => f.Length == 4 && f[2] == DataFolder.ProfileFileName).Select(f => (f[1], f[3])).ToArray()
            : [];
        return new TrialResult(
            p.ExitCode,
            killed,
            output,
            profile,
            profile is null ? "" : Hash(File.ReadAllBytes(profilePath)),
            Hash(System.Text.Encoding.UTF8.GetBytes(start)),
            journal,
            Directory.GetFileSystemEntries(data, "*.damaged-*"),
            seconds);
    }

    private static int Coins(string profile)
    {
        using var doc = JsonDocument.Parse(profile);
        return doc.RootElement.GetProperty("ints").GetProperty("ITTotalCoins").GetInt32();
    }

    /// <summary>
    /// Gives uppercase hex; the journal's hashes must be spelled the same way, as they are compared
    /// as plain strings.
    /// </summary>
    private static string Hash(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));
}
