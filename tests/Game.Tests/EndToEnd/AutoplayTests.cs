using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.EndToEnd;

/// <summary>
/// The automated driver plays the real play scene headless, in real physics, with the inputs a player
/// gives, and the stored profile on disk is read back afterwards.
/// </summary>
public sealed class AutoplayTests
{
    /// <summary>Frames the completion sequence takes after the finish, with a margin.</summary>
    private const int OutcomeFrames = 60 * 12;

    private static GameHarness Start(int level, bool buildsVisuals = true)
    {
        var h = new GameHarness(GameBuild.Scenes(), buildsVisuals: buildsVisuals);
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        // Ads removed: no interstitial holds up the outcome sequences.
        h.LoadPlayScene(level);
        return h;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(14)]
    // Beyond the zone and refuelling wins: the hand-overs of the villagers, the tow and the police cars.
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(15)]
    public void The_automated_driver_completes_the_level_within_its_time_limit(int level)
    {
        using var h = Start(level);
        var driver = AutoDriver.Install();
        h.Step();
        var gm = GameManager.Instance!;
        Assert.Equal(level, gm.ITCurrentLevel);
        var limit = LevelCatalogue.Get(level).TimeLimit;
        var reward = LevelCatalogue.Get(level).Reward;

        // The completion begins when the fly-by camera takes over; the time-out panel must never have opened.
        h.StepUntil(
            () => gm.ITLevelEndCameraAnimation!.ActiveSelf || gm.ITGetMoreTimePanel!.ActiveSelf || driver.Outcome == AutoplayOutcome.Failed,
            (int)(limit * 60f) + 60 * 15,
            $"level {level} to be finished");
        Assert.False(gm.ITGetMoreTimePanel!.ActiveSelf, $"level {level} ran out of time at {PlayerRegistry.ActiveVehicle?.Transform.Position}");
        Assert.NotEqual(AutoplayOutcome.Failed, driver.Outcome);
        Assert.True(gm.ITLevelTime > 0f);
        // The parking course is drivable without touching a barrier or a cone.
        if (level == 5)
            Assert.Equal(Player.AllowedHits, PlayerRegistry.ActiveVehicle!.GetComponent<Player>()!.TotalHit);

        // The trailer level ends with the car up on the carrier's deck, as its card says.
        if (level == 7)
        {
            var car = gm.ITLevel7Car!.Transform.Position;
            Assert.True(car.Y > LevelBuilder.CarrierDeckTop * 0.8f, $"the car finished at {car}, not on the deck");
        }

        h.StepUntil(() => driver.Outcome != AutoplayOutcome.Running, OutcomeFrames, "the completion panel");
        Assert.Equal(AutoplayOutcome.Completed, driver.Outcome);
        Assert.True(gm.ITLevelCompletePannel!.ActiveSelf);

        h.Step();
        var profile = h.ReadProfileFile()!;
        Assert.Equal(reward, profile.Ints[ProfileKeys.TotalCoins]);
        Assert.Equal(1, profile.Ints[ProfileKeys.CompletionKey(1, gm.ITLevels[level - 1].Name)]);
        if (level < gm.ITLevels.Count)
            Assert.Equal(1, profile.Ints[ProfileKeys.UnlockKey(1, gm.ITLevels[level].Name)]);
    }

    [Fact]
    public void Without_visuals_the_automated_driver_plays_a_level_to_the_same_frame_pose_and_reward()
    {
        (int Frame, Vector3 Position, Quaternion Rotation, int Coins) Play(bool buildsVisuals)
        {
            using var h = Start(4, buildsVisuals);
            var driver = AutoDriver.Install();
            h.StepUntil(() => driver.Outcome != AutoplayOutcome.Running, 60 * 200, "the outcome of level 4");
            Assert.Equal(AutoplayOutcome.Completed, driver.Outcome);
            var vehicle = PlayerRegistry.ActiveVehicle!.Transform;
            h.Step();
            return (Time.FrameCount, vehicle.Position, vehicle.Rotation, h.ReadProfileFile()!.Ints[ProfileKeys.TotalCoins]);
        }

        var drawn = Play(buildsVisuals: true);
        var bare = Play(buildsVisuals: false);
        Assert.Equal(drawn, bare);
    }

    [Fact]
    public void The_automated_driver_reads_the_instruction_before_it_drives_and_presses_OK_as_a_player_does()
    {
        using var h = Start(3);
        var driver = AutoDriver.Install();
        h.Step();
        var gm = GameManager.Instance!;
        var start = PlayerRegistry.ActiveVehicle!.Transform.Position;

        // While the instruction is being typed the driver keeps its hands off and the truck stands.
        h.StepUntil(() => gm.ITOkButton!.CanClick, 60 * 15, "the OK button");
        Assert.Equal(0f, Input.GetAxis(InputAxis.Throttle));
        Assert.True(Vector3.Distance(start, PlayerRegistry.ActiveVehicle!.Transform.Position) < 0.3f);
        Assert.Equal(PlanLegKind.Press, driver.CurrentLeg!.Kind);

        // The press goes through the button, which starts the countdown; then the first drive begins.
        h.StepUntil(() => !gm.ITLevelInstructionPannel!.ActiveSelf, 30, "the instruction panel to close");
        Assert.True(gm.isStartLevelTime);
        h.Step(30);
        Assert.Equal(PlanLegKind.DriveTo, driver.CurrentLeg!.Kind);
        Assert.True(Input.GetAxis(InputAxis.Throttle) > 0f);
    }

    // Every level on a map with water: the quay's sea (2, 3) and the off-road river, whose stretches run every way.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(12)]
    public void Driving_into_the_water_fails_the_level(int level)
    {
        using var h = Start(level);
        var driver = AutoDriver.Install();
        driver.IntoTag = Player.WaterTag;
        h.StepUntil(() => driver.Outcome != AutoplayOutcome.Running, 60 * 120, $"level {level}'s failure panel after driving into the water");
        Assert.Equal(AutoplayOutcome.Failed, driver.Outcome);
        Assert.Contains(h.LogLines, l => l.Contains("Tag : Water", StringComparison.Ordinal));
        Assert.Equal($"failmode01level{level:00}", GamePlatform.LocalAnalytics!.HandedOver.Last(e => e.StartsWith("fail", StringComparison.Ordinal)));
    }

    [Fact]
    public void Three_barrier_hits_fail_level_5()
    {
        using var h = Start(5);
        h.Step();
        var gm = GameManager.Instance!;
        PressOk(h, gm);
        var truck = PlayerRegistry.ActiveVehicle!;
        var rules = truck.GetComponent<Player>()!;
        var barrier = Nearest(Player.BarrierTag);
        var route = new List<Vector3>();
        var segment = 0;
        var reverseUntil = -1f;
        var hitsSeen = rules.TotalHit;
        var cues = new List<string>();
        h.StepUntil(
            () =>
            {
                if (rules.TotalHit < hitsSeen)
                {
                    hitsSeen = rules.TotalHit;
                    if (BarrierHitCue.Instance is { Showing: true, Message: { } line })
                        cues.Add(line.Value);
                    reverseUntil = Time.TimeSinceStart + 3.5f;
                }

                if (Time.TimeSinceStart < reverseUntil)
                {
                    Input.SetAxis(InputAxis.Steer, 0f);
                    Input.SetAxis(InputAxis.Throttle, 0f);
                    Input.SetAxis(InputAxis.Brake, 1f);
                }
                else
                {
                    route.Clear();
                    route.Add(truck.Transform.Position);
                    route.Add(barrier);
                    DriveAlong(truck, route, ref segment, cruise: 5f);
                }

                return gm.ITLevelFailPannel!.ActiveSelf;
            },
            60 * 150,
            "the failure panel after three barrier hits");
        Assert.Equal("0", gm.ITHiBarText!.Value);
        // Each counted hit but the last says how many are left; the last one opens the failure panel instead.
        Assert.Equal(["BARRIER HIT! 2 HITS LEFT", "BARRIER HIT! 1 HIT LEFT"], cues);
    }

    private static void PressOk(GameHarness h, GameManager gm)
    {
        h.StepUntil(() => gm.ITOkButton!.CanClick, 60 * 15, "the OK button");
        h.Click(gm.ITOkButton!);
    }

    /// <summary>The centre of the nearest active object with the tag to the player's vehicle.</summary>
    private static Vector3 Nearest(string tag)
    {
        var from = PlayerRegistry.ActiveVehicle!.Transform.Position;
        var found = GameObject.FindGameObjectsWithTag(tag);
        Assert.NotEmpty(found);
        return found.Select(g => g.Transform.Position).MinBy(p => Vector3.DistanceSquared(p, from));
    }

    private static void DriveAlong(GameObject vehicle, List<Vector3> route, ref int segment, float cruise)
    {
        var body = vehicle.GetComponent<Rigidbody>();
        var speed = body is null ? 0f : Vector3.Dot(body.Velocity, vehicle.Transform.Forward);
        // No slowing for the goal: these drives end by hitting it.
        var settings = new PursuitSettings { CruiseSpeed = cruise, ArriveSpeed = cruise };
        var c = RoutePursuit.Steer(vehicle.Transform.Position, vehicle.Transform.Forward, speed, route, ref segment, settings);
        Input.SetAxis(InputAxis.Steer, c.Steer);
        Input.SetAxis(InputAxis.Throttle, c.Throttle);
        Input.SetAxis(InputAxis.Brake, c.Brake);
    }
}
