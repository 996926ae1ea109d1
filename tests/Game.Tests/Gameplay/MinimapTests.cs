/*
 * Tests the minimap by moving level 1's truck, stepping the game and reading back markers, pixels
 * and the texture version. Start builds a play scene whose map picture is blank and waits until
 * the minimap shows; DriveToLastLeg then advances the route so that the goal is the next point.
 * Positions are set by teleport, and a step must follow before the minimap is read. The last two
 * tests use a plain harness instead, one for the default options and one that samples the real map
 * pictures.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Scenes.Maps;
using Haulroad.Game.Tests.Harness;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

public sealed class MinimapTests
{
    /// <summary>
    /// Filled by the scene builder inside Start, whose static lambda can't capture a local. It is
    /// valid only after Start, and each Start replaces it.
    /// </summary>
    private static Minimap minimap = null!;

    /// <summary>The bare play scene with the minimap over a blank 1 km square, level 1 (route: 40 m ahead, 40 m more, then 40 m to +X, the goal).</summary>
    private static GameHarness Start(bool headingUp)
    {
        var h = new GameHarness(
        [
            new(GameBuild.Splash, static () => { }),
            new(GameBuild.MainMenu, static () => { }),
            new(GameBuild.GamePlay, static () =>
            {
                // The scene comes first, because the minimap is built from the rig it creates.
                BarePlayScene.Build();
                minimap = PlaySceneMinimap.Build(BarePlayScene.Rig);
                var blank = MinimapImage.Render([], [], [], new BoundingBox(new Vector3(-500, 0, -500), new Vector3(500, 10, 500)), Vector3.Zero);
                // An already completed task replaces the real map rendering, so these tests depend
                // neither on its timing nor on its colours.
                minimap.MapFor = _ => Task.FromResult<MinimapImage?>(blank);
            }),
        ]);
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        PlayerOptions.MinimapHeadingUp = headingUp;
        h.LoadPlayScene(1);
        // Showing is awaited here so that a test never reads a minimap that has not come up yet;
        // more than 60 steps is a failure.
        h.StepUntil(() => minimap.Showing, 60, "the minimap to show");
        return h;
    }

    /// <summary>Past the route's first two points, so the goal is the next one.</summary>
    private static void DriveToLastLeg(GameHarness h)
    {
        // The route points lie 40 m and 80 m ahead. The first jump stops 5 m short of one, the
        // second lands 12 m along the last leg, and each gets its own step so the arrow can
        // advance point by point. The final check catches a changed route before a test blames the
        // minimap.
        VehicleOps.Teleport(Truck, BarePlayScene.MarkerPosition(1) + new Vector3(0, 0, 35), Quaternion.Identity);
        h.Step();
        VehicleOps.Teleport(Truck, BarePlayScene.MarkerPosition(1) + new Vector3(12, 0, 84), Quaternion.Identity);
        h.Step();
        Assert.Equal(2, BarePlayScene.Rig.Arrow.TargetIndex);
    }

    private static GameObject Truck => GameManager.Instance!.ITTrucks[3];

    /// <summary>
    /// Two stretches of 40 m ahead give Z 80, and the last leg gives X 40.
    /// </summary>
    private static Vector3 Goal => BarePlayScene.MarkerPosition(1) + new Vector3(40, 0, 80);

    /// <summary>
    /// With north up, yaw must not matter: a vehicle 30 m east and 20 m south of the goal sees it
    /// 30 m left and 20 m up, even at yaw 135. With heading up, the offset is turned: 50 m south of
    /// the goal but facing east (yaw 90), the goal lies 50 m to the left, hence -50, 0.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float> Poses => new()
    {
        // heading-up, vehicle x, z offset from the goal, yaw; where the goal should land, in metres right and up of the vehicle.
        { false, 0f, -50f, 0f, 0f, 50f },
        { false, 30f, -20f, 135f, -30f, 20f },
        { true, 0f, -50f, 0f, 0f, 50f },
        { true, -50f, 0f, 90f, 0f, 50f },
        { true, 0f, -50f, 90f, -50f, 0f },
        { true, 0f, 60f, 0f, 0f, -60f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_vehicle_sits_in_the_middle_and_the_goal_where_the_world_puts_it(bool headingUp, float dx, float dz, float yaw, float right, float up)
    {
        using var h = Start(headingUp);
        DriveToLastLeg(h);
        VehicleOps.Teleport(Truck, Goal + new Vector3(dx, 0, dz), MathUtil.YawDegrees(yaw));
        h.Step();

        // ViewRadius is in metres and Radius in pixels; their ratio turns the expected offsets
        // into pixels.
        var metresPerPixel = minimap.ViewRadius / Minimap.Radius;
        var centre = new Vector2(Minimap.Size / 2f, Minimap.Size / 2f);
        Assert.Equal(centre, minimap.VehicleMarker);
        var goal = Assert.NotNull(minimap.GoalMarker);
        // Up is negated because pixel rows count downwards from the top.
        var expected = centre + (new Vector2(right, -up) / metresPerPixel);
        Assert.True(Vector2.Distance(expected, goal) < 0.6f, $"goal marker at {goal}, expected {expected}");
        Assert.False(minimap.GoalOnRim);
        // The marker position alone could be right while nothing is drawn, so the composed picture
        // is read at both places as well.
        Assert.Equal(Minimap.GoalColour, minimap.PixelAt((int)goal.X, (int)goal.Y));
        Assert.Equal(Minimap.VehicleColour, minimap.PixelAt((int)centre.X, (int)centre.Y));
    }

    [Fact]
    public void The_picture_is_composed_again_only_when_what_it_shows_changes()
    {
        using var h = Start(headingUp: true);
        // Without this, physics could shift the truck between steps and give the minimap a real
        // reason to compose again.
        VehicleOps.Freeze(Truck);
        h.Step();
        var version = minimap.Texture.Version;
        // ToArray takes a copy; the comparison further down needs the old pixels even if the
        // texture is rewritten in place.
        var picture = minimap.Texture.Pixels.ToArray();
        h.Step(10);

        Assert.Equal(version, minimap.Texture.Version);

        // Moved by a hair, turned, another goal, hidden and shown again: each composes anew.
        VehicleOps.Teleport(Truck, Truck.Transform.Position + new Vector3(0.01f, 0, 0), Truck.Transform.Rotation);
        h.Step();
        Assert.Equal(version + 1, minimap.Texture.Version);
        VehicleOps.Teleport(Truck, Truck.Transform.Position, MathUtil.YawDegrees(30f));
        h.Step();
        Assert.Equal(version + 2, minimap.Texture.Version);
        Assert.NotEqual(picture, minimap.Texture.Pixels);
        DriveToLastLeg(h);
        h.Step();
        var leg = minimap.Texture.Version;
        // DriveToLastLeg teleports and steps twice, so only an increase is required here; the
        // exact count is taken up again from leg.
        Assert.True(leg > version + 2);
        h.Step(5);
        Assert.Equal(leg, minimap.Texture.Version);
        PlayerOptions.MinimapOn = false;
        h.Step();
        PlayerOptions.MinimapOn = true;
        h.Step();
        // Hiding and showing together cost one composition, not two.
        Assert.Equal(leg + 1, minimap.Texture.Version);
    }

    [Fact]
    public void A_goal_out_of_view_is_pinned_to_the_rim_in_its_direction()
    {
        using var h = Start(headingUp: false);
        DriveToLastLeg(h);
        // 400 m west of the goal is beyond the view, and with north up the goal's direction is
        // exactly right. Its marker must therefore sit near the right edge at mid-height.
        VehicleOps.Teleport(Truck, Goal + new Vector3(-400, 0, 0), Quaternion.Identity);
        h.Step();

        Assert.True(minimap.GoalOnRim);
        var goal = Assert.NotNull(minimap.GoalMarker);
        Assert.True(goal.X > Minimap.Size * 0.85f && MathF.Abs(goal.Y - (Minimap.Size / 2f)) < 1f, $"the goal, due east, is on the right of the rim: {goal}");
    }

    [Fact]
    public void It_hides_under_a_levels_own_camera_and_when_switched_off_and_comes_back()
    {
        // Each cause of hiding is removed, and the return checked, before the next is tried, so
        // every assertion depends on one cause only.
        using var h = Start(headingUp: true);
        var fuelCamera = GameManager.Instance!.ITFuelCamera!;
        fuelCamera.SetActive(true);
        h.Step();
        Assert.False(minimap.Showing);
        fuelCamera.SetActive(false);
        h.Step();
        Assert.True(minimap.Showing);

        // A small picture-in-picture camera over its corner (the forklift's fork view) takes the corner.
        var pip = new GameObject("PictureInPicture").AddComponent<Camera>();
        pip.Viewport = new Rect(0.015f, 0.27f, 0.27f, 0.27f);
        pip.Depth = 3f;
        h.Step();
        Assert.False(minimap.Showing);
        pip.GameObject.SetActive(false);
        h.Step();
        Assert.True(minimap.Showing);

        PlayerOptions.MinimapOn = false;
        h.Step();
        Assert.False(minimap.Showing);
        PlayerOptions.MinimapOn = true;
        h.Step();
        Assert.True(minimap.Showing);
    }

    [Theory]
    [InlineData(1920, 1080, 100)]
    [InlineData(1280, 720, 75)]
    [InlineData(1024, 768, 100)]
    [InlineData(720, 900, 100)]
    [InlineData(2560, 1080, 150)]
    [InlineData(1280, 720, 125)]
    [InlineData(1280, 720, 150)]
    [InlineData(1024, 768, 150)]
    public void The_minimap_keeps_clear_of_the_HUD_in_any_window_and_UI_size(int width, int height, int uiScale)
    {
        using var h = Start(headingUp: true);
        PlayerOptions.UiScalePercent = uiScale;
        // The scene is already loaded, so the new percentage is applied explicitly, before the
        // window size changes and the layout is stepped.
        PlayerOptions.ApplyUiScale(playScreen: true);
        UISystem.ScreenSize = new Vector2(width, height);
        string[] others =
        [
            "PauseButton", "ITHitBar", "TimePanel", "GoalPanel", "ITChangeCameraButton", "ControlToggleButton", "Speedometer", "HornButton",
            "TouchButtons/Left", "TouchButtons/Right", "TouchButtons/Brake", "TouchButtons/Gas", "SteeringWheel/Wheel",
        ];
        // The two schemes put different controls on the screen, so both are laid out and checked
        // in turn.
        foreach (var scheme in new[] { Haulroad.VehicleKit.MobileControlType.TouchButtons, Haulroad.VehicleKit.MobileControlType.SteeringWheel })
        {
            Haulroad.VehicleKit.MobileControls.ControlType = scheme;
            h.Step(2);
            var map = minimap.Display!.RectTransform.CanvasRect;
            var canvas = UISystem.CanvasSize;
            Assert.True(map.X >= 0 && map.Y >= 0 && map.XMax <= canvas.X && map.YMax <= canvas.Y, $"the minimap {map} lies outside the {canvas} canvas");
            foreach (var name in others)
            {
                var go = h.Find(name);
                // Controls of the other scheme, or ones this level doesn't use, take no room and
                // are skipped.
                if (!go.ActiveInHierarchy)
                    continue;
                var r = go.GetComponent<RectTransform>()!.CanvasRect;
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so a minimap ending at X 200 beside a control starting at 200 passes.
                Assert.False(map.X < r.XMax && r.X < map.XMax && map.Y < r.YMax && r.Y < map.YMax, $"the minimap {map} overlaps {name} {r} at {width}x{height}, UI {uiScale}%");
            }
        }
    }

    [Fact]
    public void A_fresh_profile_shows_the_minimap_and_writes_no_option()
    {
        using var h = new GameHarness();
        Assert.True(PlayerOptions.MinimapOn);
        Assert.True(PlayerOptions.MinimapHeadingUp);
        Assert.Equal(100, PlayerOptions.UiScalePercent);
        Assert.False(PlayerOptions.ExtraCues);
        Assert.False(PlayerOptions.ThrottleToggle);
        // Reading the defaults above must not store them: no option may have a key in the profile
        // afterwards.
        Assert.All(PlayerOptions.Catalogue, k => Assert.False(h.HasKey(k.Key)));
    }

    [Theory]
    [InlineData(MapId.OffRoad)]
    [InlineData(MapId.TruckDriving)]
    [InlineData(MapId.ParkingYard)]
    public async Task The_map_picture_puts_water_and_barriers_where_the_world_has_them(MapId id)
    {
        using var h = new GameHarness();
        var g = MapBuilder.GeometryOf(id);
        var origin = MapBuilder.OriginOf(id);
        var image = (await PlaySceneMinimap.For(LevelOn(id)))!;
        // Hazards are drawn in two colours, and a sample may fall on either, so both count as a
        // hit.
        uint[] striped = id == MapId.ParkingYard
            ? [MinimapImage.Pack(214, 51, 42), MinimapImage.Pack(244, 242, 238)]
            : [MinimapImage.Pack(52, 112, 178), MinimapImage.Pack(120, 170, 222)];
        // The parking yard is judged by its barriers, the other maps by their water. Barriers of 4
        // m or less along Z are left out.
        var hazards = id == MapId.ParkingYard ? g.Solids.Where(s => s.Tag == Player.BarrierTag && s.Size.Z > 4f).ToList() : g.Water.ToList();
        Assert.NotEmpty(hazards);

        // Points along each hazard's long axis, inside the picture: bridges over a river may cover a few.
        var inside = 0;
        var hits = 0;
        foreach (var s in hazards)
        {
            // Nine samples cover the middle 80% of the length: a 50 m hazard is read every 5 m
            // from -20 to +20. The limit is 0.41 because repeated adding of 0.1 may end slightly
            // above 0.4.
            for (var t = -0.4f; t <= 0.41f; t += 0.1f)
            {
                var along = Vector3.Transform(new Vector3(0, 0, s.Size.Z * t), MathUtil.YawDegrees(s.Yaw));
                // The geometry is relative to the map, so the origin is added to reach the world
                // position that Sample takes.
                var at = origin + s.Center + along;
                // The picture spans X upwards from MinX but Z downwards from MaxZ, which is why
                // the Z bounds are the other way round.
                if (at.X < image.MinX || at.X >= image.MinX + (image.Width * image.MetresPerPixel) || at.Z > image.MaxZ || at.Z <= image.MaxZ - (image.Height * image.MetresPerPixel))
                    continue;
                inside++;
                if (striped.Contains(image.Sample(at.X, at.Z)))
                    hits++;
            }
        }

        // A minimum number of points keeps the ratio below from passing on almost nothing; with 20
        // points inside, at least 17 must be hits.
        Assert.True(inside > 5, $"only {inside} hazard points lie on the picture");
        Assert.True(hits >= inside * 0.85f, $"{hits} of {inside} hazard points are drawn as hazards");
    }

    /// <summary>
    /// Pictures are requested by level, so the first level on the map stands for it; First throws
    /// if no level uses that map.
    /// </summary>
    private static int LevelOn(MapId id) => Scenes.Levels.GameLevels.All.First(l => l.Layout.Map == id).Layout.Level;
}
