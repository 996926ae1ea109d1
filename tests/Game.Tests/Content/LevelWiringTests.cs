using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Tests.Harness;
using Xunit;

namespace Haulroad.Game.Tests.Content;

/// <summary>A level whose data names something that is not there stops the play scene's build, naming it.</summary>
public sealed class LevelWiringTests
{
    /// <summary>A real level with one key of its layout or plan misspelt; its wiring is the level's own.</summary>
    private sealed class Misspelt(LevelDefinition level, string kind, string key) : LevelDefinition
    {
        public override LevelLayout Layout { get; } = MisspellLayout(level.Layout, kind, key);

        public override IReadOnlyList<PlanLeg> Plan { get; } =
            [.. level.Plan.Select(l => kind == "plan" && l.Target == key ? l with { Target = key + "x" } : l)];

        public override LevelEntry Entry => level.Entry;

        public override void Wire(LevelWiring wiring) => level.Wire(wiring);
    }

    private static Dictionary<string, TValue> Renamed<TValue>(IReadOnlyDictionary<string, TValue> d, string key) =>
        d.ToDictionary(p => p.Key == key ? key + "x" : p.Key, p => p.Value);

    private static LevelLayout MisspellLayout(LevelLayout l, string kind, string key) => kind switch
    {
        "marker" => l with { Markers = Renamed(l.Markers, key) },
        "camera" => l with { Cameras = Renamed(l.Cameras, key) },
        "zone" => l with { Zones = [.. l.Zones.Select(z => z.Key == key ? z with { Key = key + "x" } : z)] },
        "route goal" => l with { Route = [.. l.Route.Select(r => r.Goal == key ? r with { Goal = key + "x" } : r)] },
        "end point" => l with { EndPoint = key + "x" },
        _ => l,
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
    // The automated driver's plan: a vehicle, an object to wait for, a button, a goal out of the route's order.
    [InlineData(7, "plan", "ITLevel7Car")]
    [InlineData(10, "plan", "ITL10Trailor")]
    [InlineData(4, "plan", "ITFuelBtn")]
    [InlineData(2, "plan", "LiftDowButton")]
    [InlineData(13, "plan", "ITL13PolicarCheckPoint02")]
    public void A_misspelt_key_fails_the_play_scene_build_with_the_key_in_the_message(int level, string kind, string key)
    {
        var levels = GameLevels.All.ToArray();
        levels[level - 1] = new Misspelt(levels[level - 1], kind, key);
        using var h = GameHarness.WithScene("MisspeltPlay", () => PlayScene.Build(levels));

        var e = Assert.Throws<InvalidOperationException>(() => h.LoadScene("MisspeltPlay"));
        Assert.Contains($"Level {level}", e.Message, StringComparison.Ordinal);
        // Where the code asks for the key, the message names the key asked for; where the data names it, the misspelling.
        Assert.Contains(kind is "marker" or "camera" or "zone" ? $"\"{key}\"" : key + "x", e.Message, StringComparison.Ordinal);
    }
}
