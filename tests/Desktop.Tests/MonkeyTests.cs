using System.Globalization;
using System.Text.Json;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>
/// Seeded random play of the real executable in a window (<c>--monkey</c>): two minutes here,
/// <c>HAULROAD_MONKEY_MINUTES=30</c> for the long form, which also holds memory to its bound after
/// warm-up. A hang (frames stop, so game time stops) runs into the time-out.
/// </summary>
public sealed class MonkeyTests
{
    private const int ShortMinutes = 2;
    private const int Seed = 7;

    [WindowFact]
    public void Random_play_through_every_scene_breaks_nothing()
    {
        var minutes = int.TryParse(Environment.GetEnvironmentVariable("HAULROAD_MONKEY_MINUTES"), CultureInfo.InvariantCulture, out var m) && m > 0 ? m : ShortMinutes;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("HAULROAD_MONKEY_SEED"), CultureInfo.InvariantCulture, out var s) ? s : Seed;
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        var seconds = minutes * 60;

        var (code, output) = HostProcess.Run(
            ["--monkey", seed.ToString(CultureInfo.InvariantCulture), "--exit-after", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data],
            window: true,
            timeoutMs: (seconds * 3 + 120) * 1000);

        var lines = output.Split('\n').Where(l => l.StartsWith("monkey: ", StringComparison.Ordinal)).ToList();
        var report = string.Join('\n', lines);
        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Contains(lines, l => l.StartsWith("monkey: done", StringComparison.Ordinal));
        Assert.True(lines.Count >= seconds / 10, $"heartbeats stopped:\n{report}");
        Assert.Empty(Directory.GetFiles(data, "crash-*"));
        Assert.Empty(Directory.GetFileSystemEntries(data, "*.damaged-*"));

        // The profile on disk holds what the game promises, read independently of the game.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "profile.json")));
        var ints = doc.RootElement.GetProperty("ints");
        int Int(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        Assert.True(Int("ITTotalCoins") >= 0, report);
        if (ints.TryGetProperty("ITSelectedLevel", out var level))
            Assert.InRange(level.GetInt32(), 1, 15);
        for (var mode = 0; mode < 4; mode++)
        {
            for (var n = 1; n < 15; n++)
            {
                if (Int($"{mode}Level{n:00}IsCompleted") == 1)
                    Assert.True(Int($"{mode}Level{n + 1:00}IsLock") == 1, $"mode {mode}: level {n} completed, level {n + 1} locked");
            }
        }
    }
}
