using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>
/// Seeded random play of the real executable in a window (<c>--monkey</c>): two minutes here,
/// <c>HAULROAD_MONKEY_MINUTES=30</c> for the long form, which also holds memory to its bound after
/// warm-up. A hang (frames stop, so game time stops) runs into the time-out.
/// </summary>
public sealed partial class MonkeyTests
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

    /// <summary>
    /// One level after another, each driven a few seconds (HUD and minimap drawn), through the real scene loads.
    /// Every play screen makes its own minimap texture: the GPU copies must go with their screens, not pile up,
    /// and the C heap is handed back once the renderers have freed something.
    /// </summary>
    [WindowFact]
    public void Textures_of_levels_left_behind_are_freed_and_the_heap_is_trimmed()
    {
        using var dir = new TempDir();
        var (code, output) = HostProcess.Run(
            ["--monkey", "11", "--monkey-focus", "levels", "--exit-after", "90", "--data-dir", Path.Combine(dir.Path, "data")],
            window: true,
            timeoutMs: 400_000);
        Assert.True(code == 0, $"exit {code}\n{output}");

        var samples = output.Split('\n').Select(l => Heartbeat().Match(l)).Where(m => m.Success).Select(m => (
            Frames: int.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture),
            Textures: int.Parse(m.Groups["textures"].Value, CultureInfo.InvariantCulture),
            Trims: int.Parse(m.Groups["trims"].Value, CultureInfo.InvariantCulture),
            Levels: int.Parse(m.Groups["levels"].Value, CultureInfo.InvariantCulture))).ToList();
        var report = string.Join('\n', samples);
        Assert.True(samples.Count >= 8 && samples[^1].Levels >= 10, $"too few levels were played:\n{report}");
        Assert.True(samples.Max(s => s.Textures) >= 1, $"no minimap was ever drawn:\n{report}");
        Assert.True(samples[^1].Trims >= 1, $"the heap was never trimmed:\n{report}");

        // A texture not drawn for 600 frames is freed at the next check (every 600 frames): at any sample, only the levels started
        // within the last 1200 frames (and the sample's own ten seconds) may still hold one, plus the menus' own.
        for (var i = 0; i < samples.Count; i++)
        {
            var window = samples.LastOrDefault(s => s.Frames < samples[i].Frames - 1200 - (i > 0 ? samples[i].Frames - samples[i - 1].Frames : 0));
            var recent = samples[i].Levels - window.Levels;
            Assert.True(samples[i].Textures <= recent + 2, $"sample {i}: {samples[i].Textures} textures held with {recent} levels started recently:\n{report}");
        }
    }

    /// <summary>
    /// Memory is held to the same state's level: a heavier level first played late is not growth, the same level
    /// holding more later is.
    /// </summary>
    [Fact]
    public void Memory_is_judged_against_the_same_state_after_warm_up()
    {
        var bound = new Monkey.MemoryBound(fromSeconds: 295, boundMb: 20);
        (string State, float At, double Mb, bool Reference, string? Problem)[] samples =
        [
            ("play mode 1 level 5", 120, 150.0, false, null), // before warm-up: no reference yet
            ("play mode 1 level 5", 300, 200.0, true, null),
            ("menu", 360, 180.0, true, null),
            ("play mode 1 level 4", 1500, 250.0, true, null), // heavier, first seen late: its own level
            ("play mode 1 level 4", 1560, 265.0, false, null),
            ("play mode 1 level 5", 1620, 220.0, false, null), // exactly at the bound
            ("play mode 2 level 5", 1650, 240.0, true, null), // another mode keeps other maps
            ("play mode 1 level 5", 1680, 220.5, false, "memory 220.5 MB at 1680 s in play mode 1 level 5 is more than 20 MB above that state's level after warm-up (200.0 MB at 300 s)"),
            ("menu", 1740, 201.0, false, "memory 201.0 MB at 1740 s in menu is more than 20 MB above that state's level after warm-up (180.0 MB at 360 s)"),
        ];
        foreach (var (state, at, mb, reference, problem) in samples)
            Assert.Equal((reference, problem), bound.Sample(state, at, mb));

        Assert.Equal(
            [
                "play mode 1 level 5: 200.0 MB at 300 s, 2 later samples, highest 220.5 MB (+20.5 MB) at 1680 s",
                "menu: 180.0 MB at 360 s, 1 later samples, highest 201.0 MB (+21.0 MB) at 1740 s",
                "play mode 1 level 4: 250.0 MB at 1500 s, 1 later samples, highest 265.0 MB (+15.0 MB) at 1560 s",
                "play mode 2 level 5: 240.0 MB at 1650 s, 0 later samples, highest 240.0 MB (+0.0 MB) at 1650 s",
            ],
            bound.Summary());
    }

    [GeneratedRegex(@"^monkey: \d+ s, (?<frames>\d+) frames, .*ui textures (?<textures>\d+), .*heap trims (?<trims>\d+), .*, (?<levels>\d+) driver stretches")]
    private static partial Regex Heartbeat();
}
