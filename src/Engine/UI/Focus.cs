using System.Numerics;

namespace Haulroad.Engine;

/// <summary>What the keyboard or a gamepad asks of the UI: move the focus, press it, or back out.</summary>
public enum NavCommand
{
    Up,
    Down,
    Left,
    Right,

    /// <summary>The next element in layout order (Tab), wrapping round.</summary>
    Next,

    /// <summary>The previous element in layout order (Shift+Tab), wrapping round.</summary>
    Previous,

    /// <summary>Presses the focused button (Enter, Space, the pad's confirm button).</summary>
    Submit,

    /// <summary>Closes the open panel or goes back a screen (Esc, the pad's back button).</summary>
    Cancel,
}

/// <summary>
/// Marks a panel whose buttons and sliders the keyboard and gamepad can reach. Rules:
/// <list type="bullet">
/// <item>Only the top scope takes commands: the one on the highest canvas sort order, and of those the
/// one that became active last. A panel opened over another therefore takes over, and hands back when it closes.</item>
/// <item>A scope owns the focusable elements below it, except those under a scope of their own.</item>
/// <item>Focusable: an active, enabled, interactable <see cref="Button"/> or <see cref="Slider"/>.</item>
/// <item>An empty scope (a loading panel) holds every command back from the panels under it.</item>
/// </list>
/// </summary>
public sealed class FocusScope : Behaviour
{
    internal long Serial;
    internal Behaviour? Remembered;

    /// <summary>The element focused when the scope first takes over; null for the first in layout order.</summary>
    public Behaviour? FirstSelected { get; set; }

    /// <summary>Raised by <see cref="NavCommand.Cancel"/> while this is the top scope.</summary>
    public event Action? Cancelled;

    internal void RaiseCancelled() => Cancelled?.Invoke();

    internal override void EngineEnable() => UINavigation.M.Push(this);

    internal override void EngineDisable() => UINavigation.M.Remove(this);
}

/// <summary>
/// Keyboard and gamepad navigation of the UI. The host turns keys and pad buttons into
/// <see cref="NavCommand"/>s and sends them before the frame, as it does pointer events; a test sends
/// the same commands. The focused element wears a ring, and the pointer moving onto an element of the
/// top scope focuses it, so mouse and keyboard never disagree about what Enter would press. UI that
/// changes under a pointer standing still moves no focus.
/// </summary>
public static class UINavigation
{
    internal static FocusModule M => Runtime.GetModule<FocusModule>();

    /// <summary>Name of the ring object drawn around the focused element.</summary>
    public const string RingName = "FocusRing";

    /// <summary>The scope that takes commands now, or null when no panel is navigable.</summary>
    public static FocusScope? ActiveScope => M.Refresh();

    /// <summary>The focused button or slider of the top scope, or null.</summary>
    public static Behaviour? Focused
    {
        get
        {
            M.Refresh();
            return M.Focused;
        }
    }

    /// <summary>Handles one command now. Returns false when no scope took it.</summary>
    public static bool Send(NavCommand command) => M.Handle(command);

    /// <summary>Focuses an element of the top scope; false when it is not one of its focusable elements.</summary>
    public static bool Focus(Behaviour element) => M.TryFocus(element);

    /// <summary>The focusable elements of a scope in layout order (depth first).</summary>
    public static void CollectFocusables(FocusScope scope, List<Behaviour> into)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(into);
        FocusModule.Collect(scope.GameObject, into, true);
    }

    /// <summary>Whether an element can take the focus at all.</summary>
    public static bool IsFocusable(Behaviour? element) => element switch
    {
        Button b => b.CanClick,
        Slider s => s.Interactable && s.IsActiveAndEnabled,
        _ => false,
    };
}

internal sealed class FocusModule : EngineModule
{
    private const float RingWidth = 6f;
    private const float RingGap = 7f;
    // Cool white, apart from the warm markers the game's panels use for their own selections.
    private static readonly Color RingColor = new(0.72f, 0.93f, 1f);

    private readonly List<FocusScope> scopes = [];
    private readonly List<Behaviour> scratch = [];
    private long serial;
    private FocusScope? top;
    private GameObject? lastHovered;
    private int lastMoves;
    private GameObject? ring;

    public Behaviour? Focused { get; private set; }

    public void Push(FocusScope scope)
    {
        scope.Serial = ++serial;
        scopes.Add(scope);
    }

    /// <summary>A closed panel forgets its focus: it opens again on its first element.</summary>
    public void Remove(FocusScope scope)
    {
        scopes.Remove(scope);
        scope.Remembered = null;
    }

    /// <summary>Brings the top scope and its focus up to date with the UI as it is now; returns the top scope.</summary>
    public FocusScope? Refresh()
    {
        var now = FindTop();
        if (now != top)
        {
            // Covered, not closed: it gets its focus back when the panel over it goes.
            if (top is not null && top.Live)
                top.Remembered = Focused;
            top = now;
            Focused = null;
            if (now is not null)
                Focused = Owns(now, now.Remembered) ? now.Remembered : Owns(now, now.FirstSelected) ? now.FirstSelected : First(now);
        }
        else if (now is not null && !Owns(now, Focused))
        {
            Focused = First(now);
        }

        return now;
    }

    private FocusScope? FindTop()
    {
        FocusScope? best = null;
        var bestOrder = int.MinValue;
        for (var i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (!s.Live || s.IsDestroyed)
                continue;
            var order = CanvasOrder(s.Transform);
            if (best is null || order > bestOrder || (order == bestOrder && s.Serial > best.Serial))
            {
                best = s;
                bestOrder = order;
            }
        }

        return best;
    }

    private static int CanvasOrder(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { } c)
                return c.SortOrder;
        }

        return 0;
    }

    /// <summary>Whether the element is focusable and belongs to the scope (not to a scope nested in it).</summary>
    private static bool Owns(FocusScope scope, Behaviour? element)
    {
        if (!UINavigation.IsFocusable(element))
            return false;
        for (var p = element!.Transform; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<FocusScope>() is { } s)
                return s == scope;
        }

        return false;
    }

    private Behaviour? First(FocusScope scope)
    {
        scratch.Clear();
        Collect(scope.GameObject, scratch, true);
        return scratch.Count > 0 ? scratch[0] : null;
    }

    internal static void Collect(GameObject go, List<Behaviour> into, bool scopeRoot)
    {
        if (!go.ActiveSelf)
            return;
        if (!scopeRoot && go.GetComponent<FocusScope>() is not null)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b is Button || b is Slider) && UINavigation.IsFocusable(b))
            {
                into.Add(b);
                break;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].GameObject, into, false);
    }

    public bool TryFocus(Behaviour element)
    {
        var scope = Refresh();
        if (scope is null || !Owns(scope, element))
            return false;
        Focused = element;
        return true;
    }

    public bool Handle(NavCommand command)
    {
        var scope = Refresh();
        if (scope is null)
            return false;
        try
        {
            switch (command)
            {
                case NavCommand.Submit:
                    if (Focused is Button b)
                        b.Click();
                    break;
                case NavCommand.Cancel:
                    scope.RaiseCancelled();
                    break;
                case NavCommand.Next:
                case NavCommand.Previous:
                    Step(scope, command == NavCommand.Next ? 1 : -1);
                    break;
                default:
                    if (Focused is Slider slider && command is NavCommand.Left or NavCommand.Right)
                        Nudge(slider, command == NavCommand.Right ? 1 : -1);
                    else
                        Move(scope, Direction(command));
                    break;
            }
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }

        PlaceRing();
        return true;
    }

    /// <summary>A twentieth of the slider's range per press.</summary>
    private static void Nudge(Slider slider, int sign) => slider.Value += sign * (slider.MaxValue - slider.MinValue) / 20f;

    private static Vector2 Direction(NavCommand c) => c switch
    {
        NavCommand.Up => new Vector2(0, -1),
        NavCommand.Down => new Vector2(0, 1),
        NavCommand.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    private void Step(FocusScope scope, int delta)
    {
        scratch.Clear();
        Collect(scope.GameObject, scratch, true);
        if (scratch.Count == 0)
            return;
        var i = Focused is null ? -1 : scratch.IndexOf(Focused);
        Focused = i < 0 ? scratch[delta > 0 ? 0 : scratch.Count - 1] : scratch[(i + delta + scratch.Count) % scratch.Count];
    }

    /// <summary>
    /// The nearest element whose centre lies ahead in the direction; sideways distance counts double,
    /// so the element straight ahead wins over a nearer one off to the side. Elements in line with the
    /// focus (sharing part of its row for Left/Right, of its column for Up/Down) come first: a tab row
    /// steps along the tabs rather than down to a button that is nearer by the centres. No wrapping.
    /// </summary>
    private void Move(FocusScope scope, Vector2 dir)
    {
        scratch.Clear();
        Collect(scope.GameObject, scratch, true);
        if (Focused is null)
        {
            Focused = scratch.Count > 0 ? scratch[0] : null;
            return;
        }

        var from = Bounds(Focused);
        var horizontal = dir.Y == 0f;
        Behaviour? inLine = null, offLine = null;
        float inLineScore = float.MaxValue, offLineScore = float.MaxValue;
        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c == Focused)
                continue;
            var to = Bounds(c);
            var d = Centre(to) - Centre(from);
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f)
                continue;
            var side = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            var score = ahead + (2f * side);
            if (Overlap(from, to, horizontal))
            {
                if (score < inLineScore)
                    (inLineScore, inLine) = (score, c);
            }
            else if (score < offLineScore)
            {
                (offLineScore, offLine) = (score, c);
            }
        }

        if ((inLine ?? offLine) is { } best)
            Focused = best;
    }

    /// <summary>Whether the two rectangles share part of a row (horizontal moves) or of a column.</summary>
    private static bool Overlap(Rect a, Rect b, bool horizontal) => horizontal
        ? MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0f
        : MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0f;

    private static Rect Bounds(Behaviour b) => b.GameObject.GetComponent<RectTransform>()?.CanvasRect ?? default;

    private static Vector2 Centre(Rect r) => new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));

    /// <summary>Once a frame: follow the pointer onto an element of the top scope, and keep the ring on the focus.</summary>
    protected internal override void LateFrame()
    {
        var scope = Refresh();
        var hovered = UISystem.HoveredObject;
        var moves = Runtime.GetModule<UIModule>().Moves;
        if (hovered != lastHovered)
        {
            lastHovered = hovered;
            // Only a pointer that moved takes the focus: a panel closing over a still pointer must hand the
            // focus back to where the keyboard left it.
            if (scope is not null && hovered is not null && moves != lastMoves)
            {
                for (var t = hovered.Transform; t is not null; t = t.Parent)
                {
                    if (t.GameObject.GetComponent<Button>() is Behaviour b && Owns(scope, b))
                    {
                        Focused = b;
                        break;
                    }

                    if (t.GameObject.GetComponent<Slider>() is Behaviour s && Owns(scope, s))
                    {
                        Focused = s;
                        break;
                    }
                }
            }
        }

        lastMoves = moves;
        PlaceRing();
    }

    private void PlaceRing()
    {
        if (Focused is null || Runtime.IsBuildingScene)
        {
            if (ring is not null && !ring.IsDestroyed && ring.ActiveSelf)
                ring.SetActive(false);
            return;
        }

        if (ring is null || ring.IsDestroyed)
            ring = BuildRing();
        var target = Focused.Transform;
        if (ring.Transform.Parent != target)
            ring.Transform.SetParent(target, false);
        else if (target.ChildCount > 0 && target.GetChild(target.ChildCount - 1) != ring.Transform)
            ring.Transform.SetAsLastSibling();
        if (!ring.ActiveSelf)
            ring.SetActive(true);
    }

    /// <summary>Four bars just outside the element's edges; drawn after the element's own children, caught by no pointer.</summary>
    private static GameObject BuildRing()
    {
        var go = new GameObject(UINavigation.RingName);
        go.AddComponent<RectTransform>().Stretch(-RingGap);
        Bar(go.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, RingWidth));
        Bar(go.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, RingWidth));
        Bar(go.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0f, 0.5f), new Vector2(RingWidth, 0));
        Bar(go.Transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1f, 0.5f), new Vector2(RingWidth, 0));
        return go;
    }

    private static void Bar(Transform parent, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var go = new GameObject("Edge", parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.Color = RingColor;
        image.RaycastTarget = false;
    }
}
