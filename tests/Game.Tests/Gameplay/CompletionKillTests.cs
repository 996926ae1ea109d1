using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

/// <summary>
/// Completes level 1 in a child process of the real game and kills it with SIGKILL after each write of
/// the profile the completion makes, one run per write: whatever the moment, the disk holds the
/// completion's progress and its coins together, or neither.
/// </summary>
public sealed class CompletionKillTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("haulroad-completion-kill-").FullName;

    private static int Reward => LevelCatalogue.Get(1).Reward;

    [Fact]
    public async Task Killing_the_game_at_any_write_of_a_completion_leaves_the_unlock_and_the_coins_both_or_neither()
    {
        // A run left to finish counts the completion's writes and ends with everything on disk.
        var (writes, finished) = await Task.Run(() => RunChild("full", killAfter: null));
        Assert.True(writes >= 1, "the completion wrote nothing");
        Assert.Equal((true, Reward), finished);

        // Killed just after each of those writes (and so just before the next): one run per write.
        var killed = await Task.WhenAll(Enumerable.Range(0, writes + 1).Select(k => Task.Run(() => (K: k, RunChild("kill" + k, killAfter: k).State))));
        foreach (var (k, state) in killed)
            Assert.True(state == (false, 0) || state == (true, Reward), $"killed after write {k} of {writes}: unlocked {state.Unlocked}, coins {state.Coins}");
        // Before the first write nothing is credited; after the last, all of it.
        Assert.Equal((false, 0), killed[0].State);
        Assert.Equal((true, Reward), killed[^1].State);
    }

    /// <summary>Runs the child on a fresh folder; kills it right after write <paramref name="killAfter"/> (0: before the finish).</summary>
    private (int Writes, (bool Unlocked, int Coins) State) RunChild(string name, int? killAfter)
    {
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        var errors = new StringBuilder();
        using var child = StartChild(folder, errors);
        var writes = 0;
        string Next()
        {
            var line = child.StandardOutput.ReadLine();
            Assert.True(line is not null, $"{name}: the child ended early. {errors}");
            return line;
        }

        Assert.Equal("ready", Next());
        while (true)
        {
            if (killAfter == writes)
            {
                child.Kill();
                break;
            }

            var line = Next();
            if (line == "done")
                break;
            Assert.True(line == $"wrote {writes + 1}", $"{name}: unexpected output '{line}'. {errors}");
            writes++;
            if (killAfter != writes)
                child.StandardInput.WriteLine("go");
        }

        child.WaitForExit();
        if (killAfter is null)
            Assert.True(child.ExitCode == 0, $"{name}: the child failed ({child.ExitCode}). {errors}");
        return (writes, Read(Path.Combine(folder, "profile.json")));
    }

    private static (bool Unlocked, int Coins) Read(string profile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(profile));
        var ints = doc.RootElement.GetProperty("ints");
        int Int(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        var unlocked = Int(ProfileKeys.UnlockKey(1, ProfileKeys.LevelNames[1]));
        var completed = Int(ProfileKeys.CompletionKey(1, ProfileKeys.LevelNames[0]));
        Assert.True(unlocked == completed, $"the unlock ({unlocked}) and the completed mark ({completed}) disagree");
        return (unlocked == 1, Int(ProfileKeys.TotalCoins));
    }

    private static Process StartChild(string folder, StringBuilder errors)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Haulroad.CompletionWriter.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(folder);
        var child = new Process { StartInfo = info };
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
