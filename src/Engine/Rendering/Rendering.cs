using System.Numerics;

namespace Haulroad.Engine;

/// <summary>How a surface is shaded. Colour multiplies the mesh's vertex colours.</summary>
public sealed record Material(string Name)
{
    public Color Color { get; init; } = Color.White;

    /// <summary>Drawn without lighting (lamps, screens, effects).</summary>
    public bool Unlit { get; init; }

    /// <summary>Alpha blending (water, glass); drawn after opaque geometry.</summary>
    public bool Transparent { get; init; }

    public static readonly Material Default = new("Default");
}

/// <summary>A box turned about the vertical by <paramref name="YawDegrees"/> (as <c>Matrix4x4.CreateRotationY</c> turns).</summary>
public readonly record struct OccluderBox(Vector3 Center, Vector3 Size, float YawDegrees = 0f)
{
    /// <summary>Corner <paramref name="i"/> (0..7: bit 0 is +X, bit 1 +Y, bit 2 +Z) placed by <paramref name="world"/>.</summary>
    public Vector3 Corner(int i, in Matrix4x4 world)
    {
        var half = Size * 0.5f;
        var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
        var turned = Vector3.Transform(local, Matrix4x4.CreateRotationY(YawDegrees * MathF.PI / 180f));
        return Vector3.Transform(Center + turned, world);
    }
}

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = Material.Default;

    /// <summary>Static geometry never moves after the scene is built, so the renderer keeps its placement and bounds.</summary>
    public bool IsStatic { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>Drawn only while the camera is within this many metres of its bounds (at the default quality); 0: always.</summary>
    public float DrawDistance { get; set; }

    /// <summary>Drawn only while the camera is farther than this from its bounds (at the default quality): a simplified stand-in; 0: from any distance.</summary>
    public float DrawFrom { get; set; }

    /// <summary>
    /// Closed, opaque boxes of this mesh (in its own space), such as the walls of a building: the renderer skips what
    /// they wholly hide. Each must lie inside what the mesh draws, or things behind it would vanish.
    /// </summary>
    public IReadOnlyList<OccluderBox> Occluders { get; set; } = [];

    private static RenderModule M => Runtime.GetModule<RenderModule>();

    /// <summary>Every live renderer, in the order they became live.</summary>
    public static IReadOnlyList<MeshRenderer> All => M.Renderers;

    internal override void EngineEnable() => M.Add(this);

    internal override void EngineDisable() => M.Remove(this);
}

/// <summary>A perspective view into the world, full-window or as a picture-in-picture viewport.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth; a higher depth draws on top.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            M.MarkCamerasDirty();
        }
    }

    private float depth;

    /// <summary>Normalised viewport in the window, origin top-left; (0,0,1,1) fills the window.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Whether this camera clears its viewport to the sky colour before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    public bool IsFullWindow => Viewport is { X: <= 0, Y: <= 0, Width: >= 1, Height: >= 1 };

    private static RenderModule M => Runtime.GetModule<RenderModule>();

    /// <summary>Every live camera, sorted by depth (stable).</summary>
    public static IReadOnlyList<Camera> All => M.SortedCameras();

    /// <summary>The first live full-window camera of lowest depth tagged "MainCamera", else the first live camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            // An index loop: foreach over the read-only list would box an enumerator on every read.
            var cameras = M.SortedCameras();
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                first ??= c;
                if (c.GameObject.Tag == "MainCamera")
                    return c;
            }

            return first;
        }
    }

    internal override void EngineEnable() => M.AddCamera(this);

    internal override void EngineDisable() => M.RemoveCamera(this);
}

/// <summary>The sun: a directional light along its object's forward.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    public Vector3 Direction => Transform.Forward;

    private static RenderModule M => Runtime.GetModule<RenderModule>();

    /// <summary>The first live light, or null.</summary>
    public static Light? Sun => M.Lights.Count > 0 ? M.Lights[0] : null;

    internal override void EngineEnable() => M.Lights.Add(this);

    internal override void EngineDisable() => M.Lights.Remove(this);
}

/// <summary>Scene-wide look: sky, ambient light and fog.</summary>
public static class RenderSettings
{
    private static RenderModule M => Runtime.GetModule<RenderModule>();

    public static Color SkyColor { get => M.SkyColor; set => M.SkyColor = value; }

    public static Color AmbientSky { get => M.AmbientSky; set => M.AmbientSky = value; }

    public static Color AmbientGround { get => M.AmbientGround; set => M.AmbientGround = value; }

    public static Color FogColor { get => M.FogColor; set => M.FogColor = value; }

    /// <summary>Exponential fog density per metre; 0 turns fog off.</summary>
    public static float FogDensity { get => M.FogDensity; set => M.FogDensity = value; }

    /// <summary>Bumped when the set of static renderers changes, so the host rebuilds its merged chunks.</summary>
    public static int StaticVersion => M.StaticVersion;
}

internal sealed class RenderModule : EngineModule
{
    private readonly List<Camera> cameras = [];
    private bool camerasDirty;

    public List<MeshRenderer> Renderers { get; } = [];

    public List<Light> Lights { get; } = [];

    public Color SkyColor { get; set; } = new(0.56f, 0.72f, 0.9f);

    public Color AmbientSky { get; set; } = new(0.5f, 0.56f, 0.66f);

    public Color AmbientGround { get; set; } = new(0.32f, 0.29f, 0.25f);

    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);

    public float FogDensity { get; set; } = 0.004f;

    public int StaticVersion { get; private set; }

    public void Add(MeshRenderer r)
    {
        Renderers.Add(r);
        if (r.IsStatic)
            StaticVersion++;
    }

    public void Remove(MeshRenderer r)
    {
        Renderers.Remove(r);
        if (r.IsStatic)
            StaticVersion++;
    }

    public void AddCamera(Camera c)
    {
        cameras.Add(c);
        camerasDirty = true;
    }

    public void RemoveCamera(Camera c) => cameras.Remove(c);

    public IReadOnlyList<Camera> SortedCameras()
    {
        if (camerasDirty)
        {
            // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
            for (var i = 1; i < cameras.Count; i++)
            {
                var c = cameras[i];
                var j = i - 1;
                while (j >= 0 && cameras[j].Depth > c.Depth)
                {
                    cameras[j + 1] = cameras[j];
                    j--;
                }

                cameras[j + 1] = c;
            }

            camerasDirty = false;
        }

        return cameras;
    }

    public void MarkCamerasDirty() => camerasDirty = true;
}
