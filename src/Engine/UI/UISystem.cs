using System.Numerics;

namespace Haulroad.Engine;

/// <summary>
/// The pointer side of the UI: the host reports the window size and pointer, and the system
/// hit-tests the topmost active raycast target, bubbling events up to the nearest handler.
/// </summary>
public static class UISystem
{
    private static UIModule M => Runtime.GetModule<UIModule>();

    /// <summary>Window size in pixels; at least 1×1.</summary>
    public static Vector2 ScreenSize
    {
        get => M.ScreenSize;
        set => M.ScreenSize = new Vector2(AtLeastOne(value.X), AtLeastOne(value.Y));
    }

    /// <summary>
    /// The player's UI size, 0.75 to 1.5 of the design size: the canvas shrinks by the same factor, so
    /// everything on it grows together and edge-anchored elements keep their edges.
    /// </summary>
    public static float UiScale
    {
        get => M.UiScale;
        set => M.UiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    public const float MinUiScale = 0.75f;

    public const float MaxUiScale = 1.5f;

    /// <summary>
    /// A larger UI never makes the canvas narrower than this (a 16:9 window at 150 %): the screens are laid
    /// out for at least this much width, so a squarer window gets only as much of the extra size as fits.
    /// </summary>
    public const float MinScaledCanvasWidth = 1280f;

    /// <summary>The UI size in force: <see cref="UiScale"/>, held back where the window is too square for all of it.</summary>
    public static float EffectiveUiScale
    {
        get
        {
            var wanted = M.UiScale;
            if (wanted <= 1f)
                return wanted;
            var fits = M.ScreenSize.X * Canvas.ReferenceResolution.Y / (M.ScreenSize.Y * MinScaledCanvasWidth);
            return Math.Max(1f, Math.Min(wanted, fits));
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public static float Scale => M.ScreenSize.Y / Canvas.ReferenceResolution.Y * EffectiveUiScale;

    /// <summary>The canvas in canvas units: 1080 high at the design size, as wide as the window's aspect gives.</summary>
    public static Vector2 CanvasSize => new(M.ScreenSize.X / Scale, Canvas.ReferenceResolution.Y / EffectiveUiScale);

    public static Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>The object under the pointer that catches it, or null.</summary>
    public static GameObject? HoveredObject => M.Hovered;

    /// <summary>True when the pointer is over a UI element (driving input under it is blocked) or holds one.</summary>
    public static bool IsPointerOverUI => M.Hovered is not null || M.Pressed is not null;

    public static void PointerMove(Vector2 screen) => M.Move(screen);

    public static void PointerDown(Vector2 screen) => M.Down(screen);

    public static void PointerUp(Vector2 screen) => M.Up(screen);

    /// <summary>The topmost raycast target at a canvas point.</summary>
    public static GameObject? HitTest(Vector2 canvasPoint) => M.HitTest(canvasPoint);

    /// <summary>Every drawable element of every live canvas in draw order (back to front).</summary>
    public static void CollectDrawList(List<Graphic> into) => M.Collect(into, null);

    // A minimised window reports 0×0 (and a broken one NaN): never let the scale reach zero.
    private static float AtLeastOne(float v) => float.IsFinite(v) ? Math.Max(1f, v) : 1f;
}

internal sealed class UIModule : EngineModule
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Graphic> scratch = [];
    private bool dirty;
    private bool pointerSeen;
    private Vector2 pressPos;
    private Vector2 lastPos;
    private Vector2 lastScreen;

    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public float UiScale { get; set; } = 1f;

    public GameObject? Hovered { get; private set; }

    public GameObject? Pressed { get; private set; }

    /// <summary>Counts the pointer's moves, so others can tell a moved pointer from UI that changed under a still one.</summary>
    public int Moves { get; private set; }

    public void AddCanvas(Canvas c)
    {
        canvases.Add(c);
        dirty = true;
    }

    public void RemoveCanvas(Canvas c) => canvases.Remove(c);

    public IReadOnlyList<Canvas> SortedCanvases()
    {
        if (dirty)
        {
            for (var i = 1; i < canvases.Count; i++)
            {
                var c = canvases[i];
                var j = i - 1;
                while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
                {
                    canvases[j + 1] = canvases[j];
                    j--;
                }

                canvases[j + 1] = c;
            }

            dirty = false;
        }

        return canvases;
    }

    public void Collect(List<Graphic> into, Func<Graphic, bool>? filter)
    {
        dirty = true;

        // Index loops: foreach over the read-only list interfaces would box an enumerator per object, every frame.
        var sorted = SortedCanvases();
        for (var i = 0; i < sorted.Count; i++)
            CollectFrom(sorted[i].GameObject, into, filter, true);
    }

    private static void CollectFrom(GameObject go, List<Graphic> into, Func<Graphic, bool>? filter, bool canvasRoot)
    {
        if (!go.ActiveSelf)
            return;
        var components = go.Components;
        if (!canvasRoot)
        {
            // A canvas inside another is drawn in its own sort order (and not at all while disabled), never twice.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas)
                    return;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Live: true } g && (filter is null || filter(g)))
                into.Add(g);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CollectFrom(children[i].GameObject, into, filter, false);
    }

    public GameObject? HitTest(Vector2 p)
    {
        scratch.Clear();
        Collect(scratch, static g => g.RaycastTarget);
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (g.RectTransform.CanvasRect.Contains(p))
                return g.GameObject;
        }

        return null;
    }

    /// <summary>
    /// The UI may change under a pointer that stands still (a panel hides, a scene loads after a click):
    /// hit-test again each frame so the hover, and with it the block on driving input, never goes stale.
    /// </summary>
    protected internal override void BeginFrame()
    {
        if (pointerSeen)
            Hovered = HitTest(UISystem.ScreenToCanvas(lastScreen));
    }

    // The handlers are called directly, not through a lambda: a closure per pointer event would be garbage every frame.
    public void Move(Vector2 screen)
    {
        Moves++;
        pointerSeen = true;
        lastScreen = screen;
        var p = UISystem.ScreenToCanvas(screen);
        var delta = p - lastPos;
        lastPos = p;
        Hovered = HitTest(p);
        if (Pressed is null || FindHandler<IDragHandler>(Pressed) is not { } drag)
            return;
        try
        {
            drag.OnDrag(new PointerEvent(p, delta, pressPos));
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }
    }

    public void Down(Vector2 screen)
    {
        pointerSeen = true;
        lastScreen = screen;
        var p = UISystem.ScreenToCanvas(screen);
        lastPos = p;
        pressPos = p;
        Hovered = HitTest(p);
        Pressed = Hovered;
        if (Pressed is null || FindHandler<IPointerDownHandler>(Pressed) is not { } h)
            return;
        try
        {
            h.OnPointerDown(new PointerEvent(p, Vector2.Zero, p));
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }
    }

    public void Up(Vector2 screen)
    {
        pointerSeen = true;
        lastScreen = screen;
        var p = UISystem.ScreenToCanvas(screen);
        var pressed = Pressed;
        Pressed = null;
        try
        {
            if (pressed is not null && FindHandler<IPointerUpHandler>(pressed) is { } h)
                h.OnPointerUp(new PointerEvent(p, p - lastPos, pressPos));
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }
        finally
        {
            lastPos = p;
            Hovered = HitTest(p);
        }
    }

    private static T? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T h && c is Behaviour { Live: true })
                    return h;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
                break;
        }

        return null;
    }
}
