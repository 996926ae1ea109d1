/*
 * Fills one small scene with a sample of each renderer feature so that they can be checked
 * together. Build places the static boxes, moving objects, particles and two cameras, and then
 * calls BuildUi for the canvas. Motion comes from the small Spin and Bob behaviours, which work
 * out their pose from the scene clock. Tone makes the two sounds in memory, so no audio files are
 * needed. The interface is wired with event handlers that share local variables of BuildUi.
 */
using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Scenes.Development;

/// <summary>
/// A small development scene that exercises the renderer: lit static boxes on a ground plane, a
/// spinning box, a spark fountain, a sun, a top-down picture-in-picture camera and a few UI elements.
/// </summary>
public static class Showcase
{
    public const string Name = "Showcase";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.56f, 0.72f, 0.9f);
        RenderSettings.FogColor = new Color(0.7f, 0.78f, 0.86f);
        RenderSettings.FogDensity = 0.006f;

        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(40f, 60f, 0f);
        sun.AddComponent<Light>();

        var ground = new MeshBuilder().AddQuad(new(-60, 0, -60), new(-60, 0, 60), new(60, 0, 60), new(60, 0, -60), new Color(0.36f, 0.55f, 0.3f));
        StaticMesh.Add("Ground", ground.Build("Ground"), castShadows: false);

        // Raised 2 cm over the grass, because two faces at the same height would flicker.
        var road = new MeshBuilder().AddQuad(new(-4, 0.02f, -60), new(-4, 0.02f, 60), new(4, 0.02f, 60), new(4, 0.02f, -60), new Color(0.3f, 0.3f, 0.32f));
        StaticMesh.Add("Road", road.Build("Road"), castShadows: false);

        var boxes = new MeshBuilder();
        Color[] palette = [new(0.85f, 0.35f, 0.25f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.5f, 0.85f), new(0.9f, 0.9f, 0.88f)];
        // Pairs share a Z through integer division and alternate sides. For i = 5: side 1, z = -10
        // + 18 = 8 and h = 2 + 2 * 1.5 = 5, with the centre at 2.5 so the box rests on the ground.
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var z = -10 + (i / 2 * 9f);
            var h = 2f + (i % 3 * 1.5f);
            boxes.AddBox(new Vector3(side * 9f, h * 0.5f, z), new Vector3(5f, h, 5f), palette[i % palette.Length]);
        }

        StaticMesh.Add("Buildings", boxes.Build("Buildings"), castShadows: true);

        var spinner = new GameObject("Spinner");
        spinner.Transform.LocalPosition = new Vector3(0f, 1.2f, 8f);
        var spinMesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2f, 2f, 2f), new Color(0.95f, 0.55f, 0.1f)).Build("SpinnerBox");
        spinner.AddComponent<MeshRenderer>().Mesh = spinMesh;
        spinner.AddComponent<Spin>();

        // Moving crates sharing one mesh (the renderer draws them instanced).
        var crateMesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f), new Color(0.6f, 0.42f, 0.22f)).Build("Crate");
        for (var i = 0; i < 6; i++)
        {
            var crate = new GameObject($"Crate {i}");
            crate.Transform.LocalPosition = new Vector3(3f, 0.6f, -6f + (i * 2.5f));
            crate.AddComponent<MeshRenderer>().Mesh = crateMesh;
            // The phase grows by 0.9 radians per crate, so the row moves as a wave and not in
            // step.
            crate.AddComponent<Bob>().Phase = i * 0.9f;
        }

        // A quiet looping hum and a click on the button: one streamed loop and one one-shot sound.
        var hum = spinner.AddComponent<AudioSource>();
        // 110 Hz for one second is exactly 110 periods, so the last sample leads back into the
        // first. A fade would make the loop pulse once a second.
        hum.Clip = Tone("Hum", 110f, 1f, fade: false);
        hum.Loop = true;
        hum.Volume = 0.12f;
        hum.PlayOnAwake = true;

        var sparks = new GameObject("Sparks");
        sparks.Transform.LocalPosition = new Vector3(-2.5f, 0.3f, 4f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.RateOverTime = 60f;
        ps.MinSpeed = 3f;
        ps.MaxSpeed = 5f;
        ps.SpreadDegrees = 20f;
        ps.GravityModifier = 0.6f;
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        ps.StartColorAlt = new Color(1f, 0.45f, 0.1f);
        // Alpha ends at 0, so sparks fade out instead of vanishing at the end of their life.
        ps.EndColor = new Color(1f, 0.2f, 0.1f, 0f);
        ps.StartSize = 0.35f;
        ps.EndSize = 0.1f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(4f, 9f, -22f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 10f));
        cam.AddComponent<Camera>().FieldOfView = 60f;

        var mini = new GameObject("Mini Camera");
        mini.Transform.LocalPosition = new Vector3(0f, 60f, 10f);
        // A pitch of 90 degrees points the camera straight down from 60 m.
        mini.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var miniCam = mini.AddComponent<Camera>();
        miniCam.Depth = 1f;
        // Given as fractions of the screen: the inset spans 0.78 to 0.97 across, which leaves a
        // margin of 0.03 at the side.
        miniCam.Viewport = new Rect(0.78f, 0.03f, 0.19f, 0.25f);

        BuildUi();
    }

    /// <summary>A sine tone; whole periods in a second loop without a click at the seam.</summary>
    private static AudioClip Tone(string name, float hz, float seconds, bool fade)
    {
        const int Rate = 22050;
        // The cast drops any part sample: 0.08 s gives 1764 samples. For a clean loop, hz times
        // seconds should be a whole number.
        var n = (int)(Rate * seconds);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            // Falls in a straight line from 1 to 1/n at the last sample. The click needs it, as
            // 880 Hz over 0.08 s is 70.4 periods and would otherwise stop in mid-wave. The cast to
            // float matters: integer division would give 0 for each i and so no fade.
            var envelope = fade ? 1f - (i / (float)n) : 1f;
            // The factor 0.5 keeps the peak at half of full scale, before the volume of the audio
            // source is applied.
            samples[i] = MathF.Sin(MathF.Tau * hz * i / Rate) * 0.5f * envelope;
        }

        return new AudioClip(name, samples, Rate);
    }

    /// <summary>
    /// Creates parents before children, since each element takes its parent's transform when it is
    /// made. The gauge has to exist before the slider, whose handler writes to it.
    /// </summary>
    private static void BuildUi()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        var title = new GameObject("Title", canvasGo.Transform);
        title.AddComponent<RectTransform>().Anchor(new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(1100f, 90f));
        var text = title.AddComponent<Text>();
        text.Value = "Haulroad renderer showcase";
        text.FontSize = 64;
        text.Alignment = TextAlignment.Left;
        text.Outline = true;

        var panel = new GameObject("Panel", canvasGo.Transform);
        panel.AddComponent<RectTransform>().Anchor(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(520f, 260f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.08f, 0.1f, 0.14f, 0.8f);
        panelImage.CornerRadius = 24f;

        var buttonGo = new GameObject("Button", panel.Transform);
        buttonGo.AddComponent<RectTransform>().Anchor(new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(300f, 90f));
        var buttonImage = buttonGo.AddComponent<Image>();
        buttonImage.Color = new Color(0.98f, 0.7f, 0.1f);
        buttonImage.CornerRadius = 18f;
        var button = buttonGo.AddComponent<Button>();
        var label = new GameObject("Label", buttonGo.Transform);
        label.AddComponent<RectTransform>().Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Value = "Press me";
        labelText.FontSize = 40;
        labelText.Color = new Color(0.1f, 0.1f, 0.1f);
        // Captured by the click handler below, so the count lives on after BuildUi returns and
        // starts again when the scene is rebuilt.
        var clicks = 0;
        var click = buttonGo.AddComponent<AudioSource>();
        click.Clip = Tone("Click", 880f, 0.08f, fade: true);
        click.Volume = 0.4f;
        button.OnClick += () =>
        {
            click.Play();
            // The increment happens inside this string, and the log line after it reads the new
            // value. Swapping the two would make the log lag by one.
            labelText.Value = $"Pressed {++clicks}";
            Debug.Log($"Showcase button clicked ({clicks})");
        };

        // Counts horn presses in the log, so a test of the real window can see every key press arrive.
        buttonGo.AddComponent<HornCounter>();

        var gauge = new GameObject("Gauge", panel.Transform);
        gauge.AddComponent<RectTransform>().Anchor(new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(90f, 90f));
        var gaugeImage = gauge.AddComponent<Image>();
        gaugeImage.Color = new Color(0.3f, 0.85f, 0.4f);
        gaugeImage.FillMethod = FillMethod.Radial;
        gaugeImage.FillAmount = 0.7f;
        // The gauge only displays a value, so it takes no pointer hits.
        gaugeImage.RaycastTarget = false;

        var sliderGo = new GameObject("Slider", panel.Transform);
        sliderGo.AddComponent<RectTransform>().Anchor(new Vector2(0f, 1f), new Vector2(30f, -40f), new Vector2(460f, 40f));
        sliderGo.AddComponent<Image>();
        var slider = sliderGo.AddComponent<Slider>();
        // Set before the handler is attached, so this assignment does not reach the gauge. The
        // gauge's own 0.7 above must therefore be kept equal by hand.
        slider.Value = 0.7f;
        slider.OnValueChanged += v => gaugeImage.FillAmount = v;
    }

    /// <summary>Logs each press of the horn button.</summary>
    private sealed class HornCounter : GameBehaviour
    {
        private int presses;

        protected override void Update()
        {
            // GetButtonDown is true only in the frame where the button goes down, so holding the
            // horn counts once.
            if (Input.GetButtonDown(InputButton.Horn))
                Debug.Log($"Showcase horn pressed ({++presses})");
        }
    }

    /// <summary>Moves its object gently up and down.</summary>
    private sealed class Bob : GameBehaviour
    {
        /// <summary>
        /// NaN marks "not read yet". Zero would not do, because it is a valid height.
        /// </summary>
        private float baseY = float.NaN;

        public float Phase { get; set; }

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            // The start height is read on the first update, so it picks up whatever position Build
            // gave the object after creating it.
            if (float.IsNaN(baseY))
                baseY = p.Y;
            // The sine term plus 0.4 runs from 0 to 0.8, so the object only rises from its start
            // height. A crate placed at 0.6 moves between 0.6 and 1.4 and does not sink into the
            // ground.
            Transform.LocalPosition = p with { Y = baseY + (MathF.Sin((Time.TimeSinceStart * 2f) + Phase) * 0.4f) + 0.4f };
        }
    }

    /// <summary>Turns its object slowly, so the scene has something that moves.</summary>
    private sealed class Spin : GameBehaviour
    {
        /// <summary>
        /// The angle comes from the total time and not from the last pose, so no error builds up.
        /// The right-hand factor acts first: a fixed tilt of 0.3 radians, then the turn about the
        /// vertical at 0.8 radians per second, about 7.9 s for a full circle.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.TimeSinceStart * 0.8f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
    }
}
