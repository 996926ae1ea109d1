using System.Numerics;
using System.Runtime.InteropServices;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The play screen's minimap: a round window onto the level's pre-drawn map, centred on the player's
/// vehicle, north up or turning with the vehicle. On top it draws the route to the current goal, the goal
/// (a ringed target, pinned to the rim when it is out of view) and the vehicle (an arrow). It is hidden
/// while another camera than the driving one fills the screen (refuelling, cargo views, the fly-by) and
/// when the player has switched it off. Composed on the CPU into one small texture each frame: no second
/// 3D view, no allocation.
/// </summary>
public sealed class Minimap : GameBehaviour
{
    /// <summary>Side of the minimap's texture in pixels.</summary>
    public const int Size = 200;

    /// <summary>Pixels from the centre to the inside of the rim.</summary>
    public const float Radius = (Size / 2f) - 4f;

    public static readonly uint RouteColour = MinimapImage.Pack(255, 214, 64);
    public static readonly uint GoalColour = MinimapImage.Pack(60, 235, 100);
    public static readonly uint VehicleColour = MinimapImage.Pack(255, 255, 255);
    private static readonly uint Ink = MinimapImage.Pack(14, 16, 20);
    private static readonly uint RimColour = MinimapImage.Pack(20, 24, 30, 235);

    private readonly Texture2D texture = new("Minimap", Size, Size, new byte[Size * Size * 4]);
    private readonly byte[] mask = BuildMask();
    private Task<MinimapImage?>? pending;
    private MinimapImage? image;
    private int optionsVersion = -1;
    private (Vector2 Anchor, Vector2 Position, Vector2 Size)? widePlace;
    private (Vector2 Anchor, Vector2 Position, Vector2 Size)? narrowPlace;
    private (bool Narrow, bool Short)? placed;
    private bool on;
    private bool headingUp;

    /// <summary>What the texture was last composed from; null when it must be composed again.</summary>
    private ComposeKey? composed;

    /// <summary>Metres from the centre to the rim (smaller on a small map).</summary>
    public float ViewRadius = 110f;

    /// <summary>The closest the window ever shows: at least this many metres to the rim.</summary>
    public const float MinViewRadius = 60f;

    /// <summary>The image element that shows the map; hidden with it.</summary>
    public Image? Display;

    /// <summary>The "N" on the rim, moved round it while the map turns.</summary>
    public RectTransform? NorthMark;

    /// <summary>Whose progress along the route decides the current goal.</summary>
    public GuidanceArrow? Arrow;

    /// <summary>Draws (or fetches) the map image of a level, 1 to 15; null for a level without one.</summary>
    public Func<int, Task<MinimapImage?>>? MapFor;

    /// <summary>True while the minimap shows.</summary>
    public bool Showing => Display is { GameObject.ActiveSelf: true };

    /// <summary>Texture pixel of the vehicle's marker (the centre).</summary>
    public Vector2 VehicleMarker { get; private set; }

    /// <summary>Texture pixel of the goal's marker, or null when there is no goal to show.</summary>
    public Vector2? GoalMarker { get; private set; }

    /// <summary>True when the goal is out of view and its marker sits on the rim, pointing the way.</summary>
    public bool GoalOnRim { get; private set; }

    /// <summary>The composed texture (RGBA, top row first).</summary>
    public Texture2D Texture => texture;

    /// <summary>The pixel value at a texture point.</summary>
    public uint PixelAt(int x, int y) => MemoryMarshal.Cast<byte, uint>(texture.Pixels.AsSpan())[(y * Size) + x];

    /// <summary>
    /// A second place and size for windows narrower than 16:9 (see <see cref="HudLayout"/>), where the left
    /// column is taken by the hit counter and the speedometer; the display's current place is the wide one.
    /// </summary>
    public void AddNarrowPlace(Vector2 anchor, Vector2 position, Vector2 size)
    {
        if (Display is null)
            return;
        var r = Display.RectTransform;
        widePlace = (r.AnchorMin, r.AnchoredPosition, r.SizeDelta);
        narrowPlace = (anchor, position, size);
        placed = null;
    }

    /// <summary>The minimap's side on a short canvas (canvas units).</summary>
    public const float ShortSide = 160f;

    private void Place()
    {
        if (Display is null || widePlace is not { } wide || narrowPlace is not { } slim)
            return;
        var now = (UISystem.CanvasSize.X < HudLayout.NarrowWidth, HudLayout.IsShort);
        if (now == placed)
            return;
        placed = now;
        // A short canvas has no room in either column: a smaller map beside the pause button (a larger UI
        // keeps the canvas at least 1280 wide, so it stays clear of the clock).
        var (anchor, position, size) = now.Item2 ? (Vector2.Zero, new Vector2(176f, 20f), new Vector2(ShortSide, ShortSide)) : now.Item1 ? slim : wide;
        Display.RectTransform.Anchor(anchor, position, size);
    }

    protected override void Start()
    {
        if (Display is not null)
            Display.Texture = texture;
        var level = GameManager.Instance?.ITCurrentLevel ?? 0;
        pending = MapFor?.Invoke(level);
        Show(false);
    }

    protected override void LateUpdate()
    {
        if (optionsVersion != PlayerOptions.Version)
        {
            optionsVersion = PlayerOptions.Version;
            on = PlayerOptions.MinimapOn;
            headingUp = PlayerOptions.MinimapHeadingUp;
        }

        if (image is null && pending is { IsCompleted: true })
        {
            image = pending.IsCompletedSuccessfully ? pending.Result : null;
            // A small yard is shown closer, so the window is not mostly the dark beyond its edge.
            if (image is not null)
                ViewRadius = Math.Clamp(0.45f * Math.Min(image.Width, image.Height) * image.MetresPerPixel, MinViewRadius, ViewRadius);
            if (pending.IsFaulted)
                Debug.LogWarning($"The minimap could not be drawn: {pending.Exception?.GetBaseException().Message}");
            pending = null;
        }

        var vehicle = PlayerRegistry.ActiveVehicle;
        if (!on || image is null || vehicle is not { ActiveInHierarchy: true } || !DrivingViewShows() || UnderPictureInPicture())
        {
            Show(false);
            return;
        }

        Show(true);
        Place();
        var at = vehicle.Transform.Position;
        var forward = vehicle.Transform.Forward;
        var key = new ComposeKey(image, at, forward, headingUp, ViewRadius, LevelRoute.OfCurrentLevel(), Arrow?.Showing ?? false, Arrow?.TargetIndex ?? -1, Display?.RectTransform.SizeDelta ?? Vector2.Zero);
        // A vehicle standing still shows the same picture: composing and uploading it again would change no pixel.
        if (composed == key)
            return;
        composed = key;
        Compose(image, at, forward);
        texture.MarkChanged();
    }

    /// <summary>Everything the composed picture depends on.</summary>
    private readonly record struct ComposeKey(MinimapImage Map, Vector3 At, Vector3 Forward, bool HeadingUp, float ViewRadius, LevelRoute? Route, bool ArrowShowing, int Target, Vector2 DisplaySize);

    /// <summary>Where a world point lands on the texture for a vehicle at <paramref name="at"/> facing <paramref name="forward"/>.</summary>
    public Vector2 WorldToPixel(Vector3 world, Vector3 at, Vector3 forward)
    {
        var (right, up) = Basis(forward);
        var d = new Vector2(world.X - at.X, world.Z - at.Z);
        var s = MetresPerPixel;
        return new Vector2((Size / 2f) + (Vector2.Dot(d, right) / s), (Size / 2f) - (Vector2.Dot(d, up) / s));
    }

    private float MetresPerPixel => ViewRadius / Radius;

    /// <summary>Screen-right and screen-up as ground directions (x, z).</summary>
    private (Vector2 Right, Vector2 Up) Basis(Vector3 forward)
    {
        var f = new Vector2(forward.X, forward.Z);
        if (!headingUp || f.LengthSquared() < 1e-6f)
            return (Vector2.UnitX, Vector2.UnitY);
        f = Vector2.Normalize(f);
        return (new Vector2(f.Y, -f.X), f);
    }

    private void Compose(MinimapImage map, Vector3 at, Vector3 forward)
    {
        var px = MemoryMarshal.Cast<byte, uint>(texture.Pixels.AsSpan());
        var (right, up) = Basis(forward);
        var s = MetresPerPixel;
        var inv = 1f / map.MetresPerPixel;

        // Image coordinates move by a fixed step per texture pixel: walk them instead of transforming each one.
        const float Half = Size / 2f;
        var colStepU = right.X * s * inv;
        var rowStepU = -right.Y * s * inv;
        var colStepV = -up.X * s * inv;
        var rowStepV = up.Y * s * inv;
        var col0 = ((at.X - map.MinX) * inv) + (((0.5f - Half) * colStepU) + ((0.5f - Half) * colStepV));
        var row0 = ((map.MaxZ - at.Z) * inv) + (((0.5f - Half) * rowStepU) + ((0.5f - Half) * rowStepV));
        var pixels = map.Pixels;
        var w = map.Width;
        var h = map.Height;
        for (var v = 0; v < Size; v++)
        {
            var col = col0 + (v * colStepV);
            var row = row0 + (v * rowStepV);
            var line = v * Size;
            for (var u = 0; u < Size; u++, col += colStepU, row += rowStepU)
            {
                var m = mask[line + u];
                if (m == 0)
                {
                    px[line + u] = 0;
                    continue;
                }

                if (m == 2)
                {
                    px[line + u] = RimColour;
                    continue;
                }

                var c = (int)MathF.Floor(col);
                var r = (int)MathF.Floor(row);
                px[line + u] = (uint)c < (uint)w && (uint)r < (uint)h ? pixels[(r * w) + c] : MinimapImage.Outside;
            }
        }

        DrawRouteAndGoal(px, at, forward);
        VehicleMarker = new Vector2(Half, Half);
        var heading = headingUp ? Vector2.UnitY : Flat(forward);
        DrawArrow(px, VehicleMarker, heading);
        PlaceNorthMark(right, up);
    }

    private void DrawRouteAndGoal(Span<uint> px, Vector3 at, Vector3 forward)
    {
        GoalMarker = null;
        GoalOnRim = false;
        var route = LevelRoute.OfCurrentLevel();
        if (route is null || Arrow is null || !Arrow.Showing || Arrow.TargetIndex >= route.Waypoints.Count)
            return;
        var goalIndex = route.GoalAtOrAfter(Arrow.TargetIndex);
        var from = new Vector2(Size / 2f, Size / 2f);
        for (var i = Arrow.TargetIndex; i <= goalIndex; i++)
        {
            var to = WorldToPixel(route.Waypoints[i], at, forward);
            Line(px, from, to, 2.6f, RouteColour);
            from = to;
        }

        var goal = WorldToPixel(route.Waypoints[goalIndex], at, forward);
        var centre = new Vector2(Size / 2f, Size / 2f);
        var off = goal - centre;
        var limit = Radius - 9f;
        if (off.Length() > limit)
        {
            goal = centre + (Vector2.Normalize(off) * limit);
            GoalOnRim = true;
        }

        GoalMarker = goal;
        DrawTarget(px, goal, GoalOnRim ? 5.5f : 7.5f);
    }

    /// <summary>A ringed target: dark outline, a coloured ring, a dark gap and a coloured dot. Nothing else on the map is round.</summary>
    private void DrawTarget(Span<uint> px, Vector2 c, float r)
    {
        Disc(px, c, r + 1.5f, Ink);
        Disc(px, c, r, GoalColour);
        Disc(px, c, r * 0.62f, Ink);
        Disc(px, c, r * 0.34f, GoalColour);
    }

    /// <summary>The vehicle: a white arrowhead with a dark edge, pointing along <paramref name="dir"/> (screen up is +Y).</summary>
    private void DrawArrow(Span<uint> px, Vector2 c, Vector2 dir)
    {
        if (dir.LengthSquared() < 1e-6f)
            dir = Vector2.UnitY;
        // Screen rows grow downwards.
        var f = new Vector2(dir.X, -dir.Y);
        var side = new Vector2(-f.Y, f.X);
        Triangle(px, c + (f * 10f), c - (f * 7f) + (side * 8f), c - (f * 7f) - (side * 8f), Ink);
        Triangle(px, c + (f * 7.5f), c - (f * 5f) + (side * 5.6f), c - (f * 5f) - (side * 5.6f), VehicleColour);
    }

    private void PlaceNorthMark(Vector2 right, Vector2 up)
    {
        if (NorthMark is null)
            return;
        // North (+Z) on the texture, as a share of the minimap's displayed size.
        var n = new Vector2(right.Y, -up.Y);
        var rect = NorthMark.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var half = rect is null ? 0f : rect.SizeDelta.X * 0.5f * (Radius - 6f) / (Size / 2f);
        NorthMark.AnchoredPosition = n * half;
    }

    private void Show(bool show)
    {
        if (Display is not null && Display.GameObject.ActiveSelf != show)
            Display.GameObject.SetActive(show);
        if (!show)
        {
            GoalMarker = null;
            composed = null;
        }
    }

    /// <summary>
    /// The driving view is what the player sees when the topmost full-window camera is the kit's player
    /// camera: a level's own camera (fuel pump, cargo, fly-by) sits above it while it runs.
    /// </summary>
    private static bool DrivingViewShows()
    {
        var player = PlayerRegistry.ActiveCamera;
        if (player is not { ActiveInHierarchy: true })
            return false;
        var cameras = Camera.All;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && c.IsFullWindow)
                return c.GameObject == player;
        }

        return false;
    }

    /// <summary>A level's small camera picture (the forklift's fork view) lying over the minimap's corner takes it.</summary>
    private bool UnderPictureInPicture()
    {
        if (Display is null)
            return false;
        var canvas = UISystem.CanvasSize;
        var r = Display.RectTransform.CanvasRect;
        var x0 = r.X / canvas.X;
        var x1 = r.XMax / canvas.X;
        var y0 = r.Y / canvas.Y;
        var y1 = r.YMax / canvas.Y;
        var cameras = Camera.All;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled || c.IsFullWindow)
                continue;
            var v = c.Viewport;
            if (v.X < x1 && x0 < v.XMax && v.Y < y1 && y0 < v.YMax)
                return true;
        }

        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private byte MaskAt(int x, int y) => (uint)x < Size && (uint)y < Size ? mask[(y * Size) + x] : (byte)0;

    private void Disc(Span<uint> px, Vector2 c, float r, uint colour)
    {
        var r2 = r * r;
        for (var y = (int)(c.Y - r - 1); y <= (int)(c.Y + r + 1); y++)
        {
            for (var x = (int)(c.X - r - 1); x <= (int)(c.X + r + 1); x++)
            {
                var dx = x + 0.5f - c.X;
                var dy = y + 0.5f - c.Y;
                if ((dx * dx) + (dy * dy) <= r2 && MaskAt(x, y) != 0)
                    px[(y * Size) + x] = colour;
            }
        }
    }

    /// <summary>A thick line, clipped to the window inside the rim.</summary>
    private void Line(Span<uint> px, Vector2 a, Vector2 b, float width, uint colour)
    {
        var minX = (int)(Math.Min(a.X, b.X) - width);
        var maxX = (int)(Math.Max(a.X, b.X) + width);
        var minY = (int)(Math.Min(a.Y, b.Y) - width);
        var maxY = (int)(Math.Max(a.Y, b.Y) + width);
        minX = Math.Max(minX, 0);
        minY = Math.Max(minY, 0);
        maxX = Math.Min(maxX, Size - 1);
        maxY = Math.Min(maxY, Size - 1);
        var ab = b - a;
        var len2 = Math.Max(1e-6f, ab.LengthSquared());
        var half2 = width * width * 0.25f;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                if (mask[(y * Size) + x] != 1)
                    continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                if (Vector2.DistanceSquared(p, a + (ab * t)) <= half2)
                    px[(y * Size) + x] = colour;
            }
        }
    }

    private void Triangle(Span<uint> px, Vector2 a, Vector2 b, Vector2 c, uint colour)
    {
        var minX = Math.Max(0, (int)MathF.Floor(Math.Min(a.X, Math.Min(b.X, c.X))));
        var maxX = Math.Min(Size - 1, (int)MathF.Ceiling(Math.Max(a.X, Math.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(Math.Min(a.Y, Math.Min(b.Y, c.Y))));
        var maxY = Math.Min(Size - 1, (int)MathF.Ceiling(Math.Max(a.Y, Math.Max(b.Y, c.Y))));
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f)
            return;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var w0 = Edge(b, c, p) / area;
                var w1 = Edge(c, a, p) / area;
                if (w0 >= 0f && w1 >= 0f && w0 + w1 <= 1f)
                    px[(y * Size) + x] = colour;
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    /// <summary>0 outside the circle, 2 on the rim, 1 inside.</summary>
    private static byte[] BuildMask()
    {
        var m = new byte[Size * Size];
        const float Outer = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = x + 0.5f - Outer;
                var dy = y + 0.5f - Outer;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                m[(y * Size) + x] = d > Outer - 0.5f ? (byte)0 : d > Radius ? (byte)2 : (byte)1;
            }
        }

        return m;
    }
}
