using Haulroad.Game.Scenes;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Tests.Harness;
using Xunit;

namespace Haulroad.Game.Tests.Content;

/// <summary>A level whose data names something that is not there stops the play scene's build, naming it.</summary>
public sealed class LevelWiringTests
{
    /// <summary>A real level with one key of its layout misspelt; its wiring is the level's own.</summary>
    private sealed class Misspelt(LevelDefinition level, Func<LevelLayout, LevelLayout> misspell) : LevelDefinition
    {
        public override LevelLayout Layout { get; } = misspell(level.Layout);

        public override void Wire(LevelWiring wiring) => level.Wire(wiring);
    }

    private static Dictionary<string, TValue> Renamed<TValue>(IReadOnlyDictionary<string, TValue> d, string key) =>
        d.ToDictionary(p => p.Key == key ? key + "x" : p.Key, p => p.Value);

    private static readonly Dictionary<string, Func<LevelLayout, string, LevelLayout>> Misspellings = new()
    {
        ["marker"] = (l, key) => l with { Markers = Renamed(l.Markers, key) },
        ["camera"] = (l, key) => l with { Cameras = Renamed(l.Cameras, key) },
        ["zone"] = (l, key) => l with { Zones = [.. l.Zones.Select(z => z.Key == key ? z with { Key = key + "x" } : z)] },
        ["route goal"] = (l, key) => l with { Route = [.. l.Route.Select(r => r.Goal == key ? r with { Goal = key + "x" } : r)] },
        ["end point"] = (l, key) => l with { EndPoint = key + "x" },
    };

    [Theory]
    [InlineData(7, "marker", "ITL7CarPosition")]
    [InlineData(6, "marker", "VillagerPath2")]
    [InlineData(2, "marker", "PalletOnTruck1")]
    [InlineData(4, "camera", "ITFuelCamera")]
    [InlineData(2, "camera", "CargoTruclCamera")]
    [InlineData(13, "zone", "ITL13PolicarCheckPoint02")]
    [InlineData(2, "zone", "CargoLoadPoint")]
    [InlineData(9, "route goal", "ITL9CarParkPoint")]
    [InlineData(15, "end point", "EndPoint")]
    public void A_misspelt_key_fails_the_play_scene_build_with_the_key_in_the_message(int level, string kind, string key)
    {
        var levels = GameLevels.All.ToArray();
        levels[level - 1] = new Misspelt(levels[level - 1], l => Misspellings[kind](l, key));
        using var h = GameHarness.WithScene("MisspeltPlay", () => PlayScene.Build(levels));

        var e = Assert.Throws<InvalidOperationException>(() => h.LoadScene("MisspeltPlay"));
        Assert.Contains($"Level {level}", e.Message, StringComparison.Ordinal);
        Assert.Contains(kind == "end point" || kind == "route goal" ? key + "x" : $"\"{key}\"", e.Message, StringComparison.Ordinal);
    }
}
