/*
 * Builds a drivable course along +Z and puts a player truck with a follow camera and on-screen
 * controls on it. Build calls one method per obstacle, then creates and dresses the truck, and
 * passes the camera to BuildUi because two of the controls act on it. Most obstacles pair simple
 * box colliders with separately made meshes, so a change of shape usually has to be made in both.
 * TestTrackTruck reacts to the course through the tags on the checkpoint and barriers, which link
 * the scenery to the behaviour.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Scenes.Development;

/// <summary>
/// A development scene for driving the vehicle kit: flat ground with a road, a cone slalom, a jump
/// ramp, a 13 % hill with a plateau, concrete barriers and an end wall, a checkpoint with a sparkle,
/// fireworks at the finish, and a heavy truck followed by the follow camera. Both on-screen control
/// sets, a camera button and a control-scheme button sit on the canvas; the keyboard drives too.
/// </summary>
public static class TestTrack
{
    public const string Name = "TestTrack";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static readonly Color Grass = Color.FromHex("6FA24A");
    private static readonly Color Asphalt = Color.FromHex("4A4D52");
    private static readonly Color Paint = Color.FromHex("F2F0E6");
    private static readonly Color Concrete = Color.FromHex("A7A39A");
    private static readonly Color ConcreteDark = Color.FromHex("8B887F");
    private static readonly Color Orange = Color.FromHex("F07A1E");
    private static readonly Color Yellow = Color.FromHex("F2C230");
    private static readonly Color Dirt = Color.FromHex("9C7A52");

    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.56f, 0.72f, 0.9f);
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.FogDensity = 0.004f;
        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>();

        BuildGround();
        BuildSlalom();
        BuildRamp();
        BuildHill();
        BuildBarriers();
        BuildCheckpoint(new Vector3(0f, 0f, 150f));
        BuildFinish(new Vector3(0f, 0f, 190f));

        // Starts at the origin, 1.2 m up, so the truck settles onto its wheels instead of starting
        // inside the ground.
        var truck = VehicleFactory.Create(null, VehicleSettings.HeavyTruck, new Vector3(0f, 1.2f, 0f), 0f);
        truck.Tag = "Player";
        DressVehicle(truck, VehicleSettings.HeavyTruck, Color.FromHex("C8412E"));
        truck.AddComponent<TestTrackTruck>();
        // The null-forgiving mark relies on the factory having added a VehicleController; without
        // one, the next line throws.
        var controller = truck.GetComponent<VehicleController>()!;
        controller.IsPlayerDrivable = true;

        var camGo = new GameObject("PlayerCamera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().FieldOfView = 60f;
        var cam = camGo.AddComponent<FollowCamera>();
        cam.Target = truck.Transform;
        cam.ChaseDistance = 13f;
        cam.ChaseHeight = 5f;
        cam.HoodOffset = new Vector3(0f, 3.1f, 4.5f);

        BuildUi(cam);
    }

    private static void BuildGround()
    {
        var ground = new GameObject("Ground");
        // The collider is 1 m thick and centred at -0.5, so its top is at height 0. Centred at Z =
        // 80 with a length of 400, it covers -120 to 280, the same area as the grass drawn below.
        ground.Transform.Position = new Vector3(0f, -0.5f, 80f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var look = new MeshBuilder();
        // Flat layers are stacked by height: grass at 0, asphalt and dirt at 0.02, paint at 0.03.
        // Equal heights would flicker, and none of these offsets affects driving, since the wheels
        // meet the collider.
        look.AddQuad(new(-200, 0, -120), new(-200, 0, 280), new(200, 0, 280), new(200, 0, -120), Grass);
        look.AddQuad(new(-7, 0.02f, -20), new(-7, 0.02f, 200), new(7, 0.02f, 200), new(7, 0.02f, -20), Asphalt);
        // Dashes are 4 m long with 4 m gaps. The last starts at 192 and ends at 196, before the
        // asphalt stops at 200.
        for (var z = -16f; z < 196f; z += 8f)
            look.AddQuad(new(-0.15f, 0.03f, z), new(-0.15f, 0.03f, z + 4f), new(0.15f, 0.03f, z + 4f), new(0.15f, 0.03f, z), Paint);
        look.AddQuad(new(-7, 0.03f, 2.5f), new(-7, 0.03f, 3.5f), new(7, 0.03f, 3.5f), new(7, 0.03f, 2.5f), Paint);
        // A dirt track from the road to the hill and back.
        look.AddQuad(new(7, 0.02f, 12), new(7, 0.02f, 24), new(34, 0.02f, 24), new(34, 0.02f, 12), Dirt);
        look.AddQuad(new(7, 0.02f, 120), new(7, 0.02f, 132), new(34, 0.02f, 132), new(34, 0.02f, 120), Dirt);
        StaticMesh.Add("GroundLook", look.Build("GroundLook"), castShadows: false);
    }

    private static void BuildSlalom()
    {
        var cone = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(0.6f, 0.06f, 0.6f), Orange)
            .AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.38f, 0.5f, 0.38f), Orange)
            .AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.1f, 0.4f), Paint)
            .AddBox(new Vector3(0f, 0.65f, 0f), new Vector3(0.2f, 0.3f, 0.2f), Orange)
            .Build("Cone");
        // Cones alternate 2.5 m left and right of the centre line, 7 m apart, from Z = 24 to Z =
        // 73.
        for (var i = 0; i < 8; i++)
        {
            var go = new GameObject($"Cone{i}") { Tag = "Cone" };
            go.Transform.Position = new Vector3(i % 2 == 0 ? -2.5f : 2.5f, 0.4f, 24f + (i * 7f));
            go.AddComponent<MeshRenderer>().Mesh = cone;
            // A rigid body of only 4 kg lets the truck knock a cone away, so cones are not marked
            // static.
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 4f;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 0.8f, 0.5f);
            box.Center = new Vector3(0f, 0.4f, 0f);
            // This is the height that counts. The collider's bottom is at the pivot (0.4 - 0.8 / 2
            // = 0), so a pivot at 0.01 starts the cone 1 cm clear of the ground and lets it
            // settle.
            go.Transform.Position = new Vector3(go.Transform.Position.X, 0.01f, go.Transform.Position.Z);
        }
    }

    /// <summary>
    /// The ramp is 6 m wide on a 14 m road, which leaves 4 m on each side to drive past it.
    /// </summary>
    private static void BuildRamp()
    {
        // A kicker on the road: 12 m long, up to 2 m, then a drop to the road.
        Slab("Ramp", new Vector3(0f, 0f, 84f), new Vector3(0f, 2f, 96f), 6f, Concrete, ConcreteDark);
    }

    private static void BuildHill()
    {
        // 13 % up over 40 m, a 20 m plateau, and 13 % down: the grade a loaded truck must climb.
        const float x = 30f;
        // Sets the grade: 5.2 m over the 40 m run is 0.13. Change it together with the run lengths
        // below to keep 13 %.
        const float top = 5.2f;
        Slab("HillUp", new Vector3(x, 0f, 20f), new Vector3(x, top, 60f), 10f, Dirt, Color.FromHex("7E6141"));
        // Each slab starts exactly where the one before it ends, so the driving surface has no
        // step. Moving one end point means moving its neighbour's too.
        Slab("HillTop", new Vector3(x, top, 60f), new Vector3(x, top, 80f), 10f, Dirt, Color.FromHex("7E6141"));
        Slab("HillDown", new Vector3(x, top, 80f), new Vector3(x, 0f, 120f), 10f, Dirt, Color.FromHex("7E6141"));
    }

    private static void BuildBarriers()
    {
        var barrier = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.4f, 3f), Concrete)
            .AddBox(new Vector3(0f, 0.65f, 0f), new Vector3(0.35f, 0.5f, 3f), Concrete)
            .AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(0.37f, 0.12f, 3.02f), Yellow)
            .Build("Barrier");
        var n = 0;
        // A step of 3.2 m for 3 m blocks leaves a gap of about 0.2 m. The last pair stands at
        // 183.6, which makes 24 pairs and 48 barriers.
        for (var z = 110f; z < 185f; z += 3.2f)
        {
            // At 7.6 m, with a width of 0.7, the inner face is at 7.25, just outside the road edge
            // at 7.
            foreach (var side in new[] { -7.6f, 7.6f })
            {
                // The counter runs on across both sides, so each barrier gets its own name. The
                // tag is what TestTrackTruck compares on a hit.
                var go = new GameObject($"Barrier{n++}") { Tag = Player.BarrierTag };
                go.Transform.Position = new Vector3(side, 0f, z);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = barrier;
                r.IsStatic = true;
                var box = go.AddComponent<BoxCollider>();
                // One box from the ground to 0.9 m stands in for the stepped profile of the mesh,
                // which is narrower above 0.4 m.
                box.Size = new Vector3(0.7f, 0.9f, 3f);
                box.Center = new Vector3(0f, 0.45f, 0f);
            }
        }

        // Stands 5 m beyond the end of the road and has the same tag as the side barriers, so
        // hitting it causes the same reaction.
        var wall = new GameObject("EndWall") { Tag = Player.BarrierTag };
        wall.Transform.Position = new Vector3(0f, 0f, 205f);
        var look = new MeshBuilder();
        for (var i = 0; i < 8; i++)
            look.AddBox(new Vector3(-14f + (i * 4f) + 2f, 1.25f, 0f), new Vector3(4f, 2.5f, 1f), i % 2 == 0 ? Yellow : new Color(0.12f, 0.12f, 0.13f));
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = look.Build("EndWall");
        wr.IsStatic = true;
        var wb = wall.AddComponent<BoxCollider>();
        wb.Size = new Vector3(32f, 2.5f, 1f);
        wb.Center = new Vector3(0f, 1.25f, 0f);
    }

    /// <summary>
    /// The zone object holds both the tag and the trigger, and the sparkle is its child.
    /// TestTrackTruck depends on this: it checks the tag of the object it entered and then searches
    /// below it for a particle system.
    /// </summary>
    private static void BuildCheckpoint(Vector3 at)
    {
        var zone = new GameObject("Checkpoint") { Tag = Player.CheckpointTag };
        zone.Transform.Position = at;
        var trigger = zone.AddComponent<BoxCollider>();
        // A trigger reports the truck's entry without stopping it. It spans the road's 14 m and
        // reaches from the ground to 4 m.
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(14f, 4f, 2f);
        trigger.Center = new Vector3(0f, 2f, 0f);

        // A gate of two posts and a turning, bobbing marker above the road.
        var gate = new MeshBuilder()
            .AddBox(new Vector3(-7.8f, 2.5f, 0f), new Vector3(0.4f, 5f, 0.4f), Yellow)
            .AddBox(new Vector3(7.8f, 2.5f, 0f), new Vector3(0.4f, 5f, 0.4f), Yellow)
            .AddBox(new Vector3(0f, 5.1f, 0f), new Vector3(16f, 0.4f, 0.4f), Yellow)
            .Build("Gate");
        var gateGo = new GameObject("Gate", zone.Transform);
        var gr = gateGo.AddComponent<MeshRenderer>();
        gr.Mesh = gate;
        gr.IsStatic = true;

        var marker = new GameObject("Marker", zone.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        // The tilt is baked into the mesh, so the tween can turn the object about its own axes
        // while the cube keeps its slanted look.
        marker.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f), Yellow, MathUtil.FromEulerDegrees(45f, 0f, 45f))
            .Build("Marker");
        var tween = marker.AddComponent<Tween>();
        tween.Kind = TweenKind.BobAndRotate;
        tween.Amplitude = 0.4f;
        tween.Period = 2f;
        // At 60 degrees per second the marker makes a full turn in 6 s.
        tween.DegreesPerSecond = 60f;

        var sparkle = new GameObject("Sparkle", zone.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var ps = sparkle.AddComponent<ParticleSystem>();
        // Stays quiet until TestTrackTruck calls Play.
        ps.PlayOnEnable = false;
        ps.MaxParticles = 200;
        ps.Looping = false;
        ps.Duration = 0.4f;
        // With no steady rate, the single burst at time 0 makes all the particles; its 120 fit
        // under the limit of 200.
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 120)];
        ps.SpreadDegrees = 70f;
        ps.MinSpeed = 3f;
        ps.MaxSpeed = 8f;
        ps.MinLifetime = 0.6f;
        ps.MaxLifetime = 1.2f;
        ps.GravityModifier = 0.6f;
        ps.ShapeRadius = 2f;
        ps.StartColor = Yellow;
        ps.StartColorAlt = Color.White;
        ps.EndColor = new Color(1f, 0.8f, 0.2f, 0f);
        ps.StartSize = 0.35f;
        ps.EndSize = 0.05f;
    }

    private static void BuildFinish(Vector3 at)
    {
        var finish = new GameObject("Finish");
        finish.Transform.Position = at;
        var stripes = new MeshBuilder();
        // Fourteen columns of 1 m cover the road from -7 to 7 in two rows. The parity of column
        // plus row picks the colour, so neighbours differ both ways: (0,0) is paint, (0,1) and
        // (1,0) are dark.
        for (var i = 0; i < 14; i++)
        {
            for (var row = 0; row < 2; row++)
            {
                var x = -7f + i;
                var z = row * 1f;
                stripes.AddQuad(new(x, 0.03f, z), new(x, 0.03f, z + 1f), new(x + 1f, 0.03f, z + 1f), new(x + 1f, 0.03f, z), (i + row) % 2 == 0 ? Paint : new Color(0.1f, 0.1f, 0.1f));
            }
        }

        var sr = finish.AddComponent<MeshRenderer>();
        sr.Mesh = stripes.Build("FinishLine");
        sr.IsStatic = true;
        sr.CastShadows = false;

        foreach (var x in new[] { -11f, 11f })
        {
            // The sign of X gives the two rockets different settings and colours.
            var left = x < 0;
            FireworksLook.AddRocket(finish.Transform, "Fireworks", new Vector3(x, 12f, 24f), left ? 0f : 0.8f,
                left ? new Color(1f, 0.3f, 0.3f) : new Color(0.35f, 0.7f, 1f), Yellow,
                left ? new Color(1f, 0.6f, 0.2f, 0f) : new Color(0.7f, 0.85f, 1f, 0f), maxParticles: 400, burstCount: 150);
        }
    }

    /// <summary>A solid slope or deck whose top runs along the centre line from one point to another.</summary>
    private static void Slab(string name, Vector3 from, Vector3 to, float width, Color top, Color side)
    {
        // The points must differ, as their difference gives the slab its direction. The collider
        // sits on this rotated object, while the visible faces go on a separate one.
        var go = new GameObject(name);
        var along = to - from;
        var length = along.Length();
        var rotation = MathUtil.LookRotation(along, Vector3.UnitY);
        const float thickness = 1f;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The end points lie on the top face, so the centre is their midpoint moved half a
        // thickness down along the slab's own up axis. For the ramp, the midpoint (0, 1, 90)
        // becomes about (0, 0.51, 90.08). Moving straight down instead would leave the sloped top
        // slightly off the line.
        go.Transform.SetPositionAndRotation(((from + to) * 0.5f) - (up * (thickness * 0.5f)), rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, thickness, length);

        // The look: the top face and solid sides down to the ground, in world space.
        var halfW = width * 0.5f;
        // The sideways direction is fixed to world X, so the mesh fits the collider only for slabs
        // that run along Z, as each caller's do.
        var right = new Vector3(halfW, 0f, 0f);
        var look = new MeshBuilder();
        // Drops a point to ground level, so the side faces reach the ground however high the slab
        // is.
        Vector3 G(Vector3 p) => p with { Y = 0f };
        look.AddQuad(from - right, to - right, to + right, from + right, top);
        // The corners are listed in a different order for each side, because their order decides
        // which way a face looks.
        look.AddQuad(G(from) + right, from + right, to + right, G(to) + right, side);
        look.AddQuad(G(to) - right, to - right, from - right, G(from) - right, side);
        // An end that touches the ground would have a face of no height, so it is left out. The
        // ramp gets one only at its 2 m end, where it drops to the road.
        if (to.Y > 0.01f)
            look.AddQuad(G(to) + right, to + right, to - right, G(to) - right, side);
        if (from.Y > 0.01f)
            look.AddQuad(G(from) - right, from - right, from + right, G(from) + right, side);
        // The corners are already in world space, so the mesh goes on a fresh unrotated object; on
        // the slab's own object the slope would be applied twice.
        StaticMesh.Add(name + "Look", look.Build(name + "Look"), castShadows: true);
    }

    /// <summary>Boxes for the body parts and wheels of a vehicle built by the factory, plus its exhaust smoke.</summary>
    private static void DressVehicle(GameObject vehicle, VehicleSettings settings, Color paint)
    {
        // Needs a child named "Visual" on the vehicle; without it, the method fails when the mesh
        // is added.
        var visual = vehicle.Transform.Find("Visual")!;
        var body = new MeshBuilder();
        foreach (var b in settings.Boxes)
        {
            // Colours follow the start of the box's name: "Cab..." takes the paint, "BedWall..."
            // is light, and the rest is dark. Renaming boxes in the settings therefore changes the
            // look.
            var c = b.Name.StartsWith("Cab", StringComparison.Ordinal) ? paint
                : b.Name.StartsWith("BedWall", StringComparison.Ordinal) ? Color.FromHex("D8D4CB")
                : Color.FromHex("2A2B2E");
            body.AddBox(b.Center, b.Size, c);
        }

        // Here the name must be exactly "Cab". Without such a box there is no windscreen, lamps,
        // exhaust pipe or smoke.
        var cab = settings.Boxes.FirstOrDefault(b => b.Name == "Cab");
        if (cab is not null)
        {
            // The cab's front face. Details are 0.04 thick and centred 0.01 ahead of it, so they
            // stand out by 0.03 and do not flicker against the paint.
            var front = cab.Center.Z + (cab.Size.Z * 0.5f);
            body.AddBox(new Vector3(0f, cab.Center.Y + (cab.Size.Y * 0.15f), front + 0.01f), new Vector3(cab.Size.X * 0.85f, cab.Size.Y * 0.4f, 0.04f), Color.FromHex("2B3A4A"));
            body.AddBox(new Vector3(-cab.Size.X * 0.35f, cab.Center.Y - (cab.Size.Y * 0.3f), front + 0.01f), new Vector3(0.35f, 0.2f, 0.04f), Color.FromHex("E8D9A0"));
            body.AddBox(new Vector3(cab.Size.X * 0.35f, cab.Center.Y - (cab.Size.Y * 0.3f), front + 0.01f), new Vector3(0.35f, 0.2f, 0.04f), Color.FromHex("E8D9A0"));
            // The pipe is 1.2 m high and centred 0.5 above the roof, so it runs from 0.1 inside
            // the cab to 1.1 above it.
            body.AddBox(new Vector3(-cab.Size.X * 0.42f, cab.Center.Y + (cab.Size.Y * 0.5f) + 0.5f, cab.Center.Z - (cab.Size.Z * 0.45f)), new Vector3(0.15f, 1.2f, 0.15f), Color.FromHex("D0D4D8"));
        }

        visual.GameObject.AddComponent<MeshRenderer>().Mesh = body.Build(settings.Name + "Body");

        foreach (var w in settings.Wheels)
        {
            // Wheels are matched by name with the objects on the vehicle, and one that is not
            // found simply gets no tyre.
            var wheel = vehicle.Transform.Find(w.Name);
            if (wheel is null)
                continue;
            // A child of the wheel object, so it follows the wheel as that moves.
            var look = new GameObject("Tyre", wheel);
            // The hub plate goes on the outer side: the sign of the mount's X moves it 0.23 left
            // or right, just past the tyre's half width of 0.225.
            look.AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
                .AddBox(Vector3.Zero, new Vector3(0.45f, w.Radius * 2f, w.Radius * 2f), Color.FromHex("1E1E20"))
                .AddBox(new Vector3(MathF.Sign(w.Mount.X) * 0.23f, 0f, 0f), new Vector3(0.02f, w.Radius * 1.1f, w.Radius * 1.1f), Color.FromHex("B8BCC2"))
                .Build("Tyre");
        }

        if (cab is not null)
        {
            var smoke = new GameObject("Exhaust", vehicle.Transform);
            // Repeats the pipe's position with 1.15 in place of 0.5, which is 5 cm above its top.
            // Move both together.
            smoke.Transform.LocalPosition = new Vector3(-cab.Size.X * 0.42f, cab.Center.Y + (cab.Size.Y * 0.5f) + 1.15f, cab.Center.Z - (cab.Size.Z * 0.45f));
            var ps = smoke.AddComponent<ParticleSystem>();
            ps.MaxParticles = 120;
            // At 14 per second and at most 2 s of life, about 28 puffs exist at once, well under
            // the limit.
            ps.RateOverTime = 14f;
            ps.MinLifetime = 1.2f;
            ps.MaxLifetime = 2f;
            ps.MinSpeed = 0.8f;
            ps.MaxSpeed = 1.4f;
            ps.SpreadDegrees = 12f;
            // Negative gravity makes the smoke drift upwards.
            ps.GravityModifier = -0.03f;
            ps.Drag = 0.6f;
            ps.StartColor = new Color(0.35f, 0.35f, 0.36f, 0.55f);
            ps.StartColorAlt = new Color(0.45f, 0.45f, 0.46f, 0.5f);
            ps.EndColor = new Color(0.6f, 0.6f, 0.62f, 0f);
            ps.StartSize = 0.25f;
            ps.EndSize = 1.3f;
        }
    }

    private static void BuildUi(FollowCamera cam)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        MobileControlsBuilder.Build(canvasGo.Transform);

        var cameraButton = TopRightButton(canvasGo.Transform, "ChangeCameraButton", new Vector2(-40f, 40f), "CAM");
        cameraButton.GameObject.AddComponent<DashboardButton>().Camera = cam;

        // The buttons are 180 units apart and 150 wide, which leaves a gap of 30.
        var controlsButton = TopRightButton(canvasGo.Transform, "ControlSchemeButton", new Vector2(-220f, 40f), "PAD");
        // ControlType is static, so the choice belongs to the controls as a whole and not to this
        // scene. Any value other than TouchButtons switches to TouchButtons.
        controlsButton.OnClick += () => MobileControls.ControlType = MobileControls.ControlType == MobileControlType.TouchButtons
            ? MobileControlType.SteeringWheel
            : MobileControlType.TouchButtons;

        var help = new GameObject("Help", canvasGo.Transform);
        help.AddComponent<RectTransform>().Anchor(new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(1100f, 120f));
        var text = help.AddComponent<Text>();
        text.Value = "Test track: arrows or WASD drive, Space handbrake, C camera.\nCAM steps the view, PAD swaps touch buttons and wheel.";
        text.FontSize = 34f;
        text.Alignment = TextAlignment.TopLeft;
        text.Outline = true;

        var icon = new GameObject("OrbitIcon", canvasGo.Transform);
        icon.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(300f, 80f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Color = new Color(0.08f, 0.1f, 0.14f, 0.75f);
        iconImage.CornerRadius = 20f;
        // The hint lies over the play area, so it must not catch touches.
        iconImage.RaycastTarget = false;
        var iconText = new GameObject("Label", icon.Transform);
        iconText.AddComponent<RectTransform>().Stretch();
        var it = iconText.AddComponent<Text>();
        it.Value = "ORBIT VIEW";
        it.FontSize = 40f;
        // Starts hidden. The behaviour that shows it sits on the camera object and not on the
        // icon, so it does not depend on the icon being active.
        icon.SetActive(false);

        // The same hint the play screen gives: shown on arriving at the second chase entry, hidden 3 s later.
        cam.GameObject.AddComponent<OrbitIconHint>().Icon = icon;
    }

    /// <summary>
    /// Makes a button anchored to the top right corner, with a label stretched over it, and returns
    /// it so that the caller can attach the action.
    /// </summary>
    private static Button TopRightButton(Transform canvas, string name, Vector2 position, string label)
    {
        var go = new GameObject(name, canvas);
        go.AddComponent<RectTransform>().Anchor(new Vector2(1f, 0f), position, new Vector2(150f, 110f));
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.1f, 0.12f, 0.16f, 0.7f);
        image.CornerRadius = 22f;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        var labelGo = new GameObject("Label", go.Transform);
        labelGo.AddComponent<RectTransform>().Stretch();
        var t = labelGo.AddComponent<Text>();
        t.Value = label;
        t.FontSize = 44f;
        t.Outline = true;
        return button;
    }
}

/// <summary>The test truck's reactions: a sparkle at the checkpoint and a camera shake on barrier hits.</summary>
public sealed class TestTrackTruck : GameBehaviour
{
    /// <summary>
    /// Entering any other trigger is ignored. Each new entry plays the burst again, and a
    /// checkpoint without particles is passed over quietly.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Player.CheckpointTag)
            return;
        other.GameObject.GetComponentInChildren<ParticleSystem>()?.Play();
    }

    /// <summary>
    /// The side barriers and the end wall share the tag. Hits on cones, the ramp or the ground do
    /// nothing here.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag == Player.BarrierTag)
            Vibration.Vibrate();
    }
}
