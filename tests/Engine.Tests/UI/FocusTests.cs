/*
 * Builds small panels of buttons and sliders, sends NavCommands through UINavigation and checks
 * which element has the focus and which buttons were pressed. The helpers make a canvas, a panel
 * with a FocusScope and buttons that log their name to the pressed list when clicked. UINavigation
 * and UISystem are static, so the tests address them directly and find elements by object name.
 * Tests run a frame with Steps once the layout is built, before they rely on the focus. Positions
 * are canvas units with y growing downwards, so "down" means a larger y.
 */
using System.Numerics;
using Xunit;

namespace Haulroad.Engine.Tests.UI;

/// <summary>Keyboard and gamepad focus: which panel takes commands, how the focus moves, what a press does.</summary>
public sealed class FocusTests : EngineTest
{
    /// <summary>
    /// Button names in click order. xUnit creates a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> pressed = [];

    private static GameObject Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = order;
        return go;
    }

    /// <summary>
    /// The FocusScope is what lets a panel take commands; a button outside one is not reached.
    /// </summary>
    private static GameObject Panel(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<FocusScope>();
        return go;
    }

    /// <summary>
    /// Anchor and pivot are zero, so x and y give the top left corner of a 100×60 button: x 300
    /// covers 300 to 400.
    /// </summary>
    private Button Button(Transform parent, string name, float x, float y)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(100, 60), Vector2.Zero);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick += () => pressed.Add(name);
        return b;
    }

    /// <summary>
    /// "-" stands for no focus, so a failed comparison shows a readable value.
    /// </summary>
    private static string Focused => UINavigation.Focused?.GameObject.Name ?? "-";

    /// <summary>A 3×3 grid of buttons "r0c0".."r2c2", 200 units apart, with the middle-right one locked.</summary>
    private FocusScope Grid()
    {
        var panel = Panel(Canvas().Transform, "Grid");
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
                Button(panel.Transform, $"r{r}c{c}", 100 + (c * 200), 100 + (r * 200));
        }

        // Locked before the first frame, so the focus never meets this button in its usable state.
        panel.Transform.Find("r1c2")!.GameObject.GetComponent<Button>()!.Interactable = false;
        Steps(1);
        return panel.GetComponent<FocusScope>()!;
    }

    /// <summary>
    /// With no moves the focus already stands on r0c0. A third Right at the edge stays on r0c2, yet
    /// Send must still return true. Next runs along a row and on to the following one (r0c1, r0c2,
    /// r1c0), and Previous from the first button wraps round to r2c2.
    /// </summary>
    public static TheoryData<NavCommand[], string> Moves() => new()
    {
        { [], "r0c0" },
        { [NavCommand.Right, NavCommand.Right], "r0c2" },
        { [NavCommand.Right, NavCommand.Right, NavCommand.Right], "r0c2" },
        { [NavCommand.Down, NavCommand.Right], "r1c1" },
        // The locked button is passed over: down from the top right goes to the bottom right.
        { [NavCommand.Right, NavCommand.Right, NavCommand.Down], "r2c2" },
        { [NavCommand.Down, NavCommand.Down, NavCommand.Up, NavCommand.Left], "r1c0" },
        { [NavCommand.Next, NavCommand.Next, NavCommand.Next], "r1c0" },
        { [NavCommand.Previous], "r2c2" },
        { [NavCommand.Previous, NavCommand.Next], "r0c0" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Directions_move_to_the_nearest_element_ahead_and_Tab_walks_the_layout_order_round(NavCommand[] moves, string expected)
    {
        Grid();
        foreach (var m in moves)
            Assert.True(UINavigation.Send(m));
        Assert.Equal(expected, Focused);
    }

    /// <summary>
    /// A row of tabs 300 apart over a row of buttons that sit close under them, each button nearer by
    /// the centres than the next tab: tab T1..T4 at y 0, buttons B2 under T2's left half, B3 under
    /// T3's right half, nothing under T4.
    /// </summary>
    private void TabsOverButtons()
    {
        // Tabs cover x 0–100, 300–400, 600–700 and 900–1000 at y 0–60; B2 covers 250–350 and B3
        // 650–750 at y 90–150. From T3 the centre of B3 is about 103 units away and that of T4 is
        // 300, so distance alone would choose wrongly for Right.
        var panel = Panel(Canvas().Transform, "Settings");
        for (var i = 0; i < 4; i++)
            Button(panel.Transform, $"T{i + 1}", i * 300, 0);
        Button(panel.Transform, "B2", 250, 90);
        Button(panel.Transform, "B3", 650, 90);
        Steps(1);
    }

    /// <summary>
    /// T3 and B3 share x 650–700, and B2 and T2 share 300–350, which is what puts them in one
    /// column. T4 shares no column with a button, so Down falls back to B3, the nearer of the two.
    /// </summary>
    public static TheoryData<string, NavCommand, string> RowMoves() => new()
    {
        // Along the row, the next tab wins over a button just below that is nearer by the centres.
        { "T3", NavCommand.Right, "T4" },
        { "T2", NavCommand.Left, "T1" },
        { "B2", NavCommand.Right, "B3" },
        // Down and up keep to the column the focus stands in.
        { "T3", NavCommand.Down, "B3" },
        { "B2", NavCommand.Up, "T2" },
        // With nothing in line, the nearest element ahead still takes the focus.
        { "T4", NavCommand.Down, "B3" },
        { "B3", NavCommand.Right, "T4" },
    };

    [Theory]
    [MemberData(nameof(RowMoves))]
    public void A_direction_prefers_the_element_in_line_with_the_focus(string start, NavCommand move, string expected)
    {
        TabsOverButtons();
        // Sets the start directly, so a failure points at the one move under test.
        Assert.True(UINavigation.Focus(GameObject.Find(start)!.GetComponent<Button>()!));
        Assert.True(UINavigation.Send(move));
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Submit_presses_the_focused_button_through_its_click_and_Cancel_raises_the_scope()
    {
        var scope = Grid();
        var cancelled = 0;
        scope.Cancelled += () => cancelled++;
        // Moves off the default r0c0 first, so the press shows that Submit follows the focus.
        // Cancel must add nothing to pressed.
        UINavigation.Send(NavCommand.Down);
        UINavigation.Send(NavCommand.Submit);
        UINavigation.Send(NavCommand.Cancel);
        Assert.Equal(["r1c0"], pressed);
        Assert.Equal(1, cancelled);
    }

    [Fact]
    public void A_panel_opened_over_another_takes_the_commands_and_hands_the_remembered_focus_back_when_it_closes()
    {
        var canvas = Canvas();
        var below = Panel(canvas.Transform, "Below");
        Button(below.Transform, "A", 0, 0);
        Button(below.Transform, "B", 200, 0);
        var over = Panel(canvas.Transform, "Over");
        var ok = Button(over.Transform, "Ok", 0, 300);
        Button(over.Transform, "Cancel", 200, 300);
        // Names the button that gets the focus each time this panel opens.
        over.GetComponent<FocusScope>()!.FirstSelected = ok;
        // Closed before the first frame, so Below has the focus to begin with.
        over.SetActive(false);
        Steps(1);
        UINavigation.Send(NavCommand.Right);
        Assert.Equal("B", Focused);

        over.SetActive(true);
        // Checked without a frame in between: opening or closing a panel moves the focus at once.
        Assert.Same(over.GetComponent<FocusScope>(), UINavigation.ActiveScope);
        Assert.Equal("Ok", Focused);
        // Leaves Ok on purpose, so the reopening at the end can tell "first choice" from "where it
        // was left".
        UINavigation.Send(NavCommand.Right);
        Assert.Equal("Cancel", Focused);

        over.SetActive(false);
        Assert.Equal("B", Focused);

        // Opened again, a closed panel starts from its first choice, not where it was left.
        over.SetActive(true);
        Assert.Equal("Ok", Focused);
    }

    [Fact]
    public void A_higher_canvas_wins_whatever_opened_last_and_an_empty_scope_holds_commands_back()
    {
        // Top holds no buttons and is created first; Low opens later but on a lower canvas, so
        // only the sort order can make Top win.
        var top = Panel(Canvas("Top", 10).Transform, "Top");
        var low = Panel(Canvas("Low", 0).Transform, "Low");
        Button(low.Transform, "LowButton", 0, 0);
        Steps(1);
        Assert.Same(top.GetComponent<FocusScope>(), UINavigation.ActiveScope);
        // True means the command was taken. The empty scope swallows it, so it does not fall
        // through to the panel behind.
        Assert.True(UINavigation.Send(NavCommand.Submit));
        Assert.Empty(pressed);
        Assert.Equal("-", Focused);

        top.SetActive(false);
        UINavigation.Send(NavCommand.Submit);
        Assert.Equal(["LowButton"], pressed);
    }

    [Fact]
    public void Without_a_navigable_panel_no_command_is_taken()
    {
        var canvas = Canvas();
        Button(canvas.Transform, "Loose", 0, 0);
        Steps(1);
        // False tells the caller that nobody took the command, unlike the empty scope above.
        Assert.False(UINavigation.Send(NavCommand.Submit));
        Assert.Empty(pressed);
    }

    [Fact]
    public void A_focused_slider_is_nudged_by_left_and_right_and_up_and_down_leave_it()
    {
        var panel = Panel(Canvas().Transform, "Sound");
        var go = new GameObject("Volume", panel.Transform);
        go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40), Vector2.Zero);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        // Set before the handler is attached, so seen holds only what the commands cause.
        slider.Value = 0.5f;
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;
        Button(panel.Transform, "Close", 100, 300);
        Steps(1);

        UINavigation.Send(NavCommand.Right);
        UINavigation.Send(NavCommand.Right);
        UINavigation.Send(NavCommand.Left);
        // Each nudge is 0.05: 0.5 goes to 0.55, 0.6 and back to 0.55. Rounding hides the float
        // error of the sums.
        Assert.Equal([0.55f, 0.6f, 0.55f], seen.Select(v => MathF.Round(v, 3)));
        // Nine nudges would reach 1 from 0.55. The rest must stop exactly there and must not push
        // the focus off the slider.
        for (var i = 0; i < 30; i++)
            UINavigation.Send(NavCommand.Right);
        Assert.Equal(1f, slider.Value);
        UINavigation.Send(NavCommand.Down);
        Assert.Equal("Close", Focused);
    }

    [Fact]
    public void The_pointer_moving_onto_an_element_focuses_it_and_the_ring_goes_with_the_focus()
    {
        Grid();
        var target = GameObject.Find("r2c1")!.GetComponent<RectTransform>()!.CanvasRect;
        // CanvasRect is in canvas units and PointerMove takes screen units, hence the conversion.
        UISystem.PointerMove(UISystem.CanvasToScreen(new Vector2(target.X + 10, target.Y + 10)));
        Steps(1);
        Assert.Equal("r2c1", Focused);
        // The ring is a child of the focused element, so looking for it under a button tells
        // whether that button has it.
        var ring = GameObject.Find("r2c1")!.Transform.Find(UINavigation.RingName);
        Assert.NotNull(ring);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        // The ring catches no pointer: what is under it is still hit.
        Assert.Equal("r2c1", UISystem.HitTest(new Vector2(target.X + 2, target.Y + 2))!.Name);

        UINavigation.Send(NavCommand.Up);
        Steps(1);
        // There is one ring to follow: it must appear under the new button and be gone from the
        // old one.
        Assert.NotNull(GameObject.Find("r1c1")!.Transform.Find(UINavigation.RingName));
        Assert.Null(GameObject.Find("r2c1")!.Transform.Find(UINavigation.RingName));
    }

    [Fact]
    public void A_panel_closing_over_a_still_pointer_leaves_the_focus_where_the_keyboard_put_it()
    {
        var canvas = Canvas();
        var below = Panel(canvas.Transform, "Below");
        Button(below.Transform, "A", 0, 0);
        Button(below.Transform, "B", 200, 0);
        var over = Panel(canvas.Transform, "Over");
        // A full-panel image: while open it is what the pointer is over.
        over.AddComponent<Image>();
        Button(over.Transform, "Close", 600, 600);
        over.SetActive(false);
        Steps(1);
        // (20, 20) lies inside A, which covers 0–100 by 0–60. The pointer does not move again in
        // this test.
        UISystem.PointerMove(UISystem.CanvasToScreen(new Vector2(20, 20)));
        Steps(1);
        Assert.Equal("A", Focused);
        // Now the keyboard has the focus on B while the pointer still rests on A.
        UINavigation.Send(NavCommand.Right);

        // Opening and closing changes what lies under the pointer from A to the panel and back to
        // A. Only a real movement may take the focus, so that change must not return it to A.
        over.SetActive(true);
        Steps(2);
        over.SetActive(false);
        Steps(2);
        Assert.Equal("B", Focused);
    }

    [Fact]
    public void A_focused_button_that_goes_away_hands_the_focus_to_the_first_one_left()
    {
        Grid();
        UINavigation.Send(NavCommand.Down);
        Assert.Equal("r1c0", Focused);
        GameObject.Find("r1c0")!.SetActive(false);
        // No frame runs after the button is hidden, so the focus has to be right as soon as it is
        // asked for.
        Assert.Equal("r0c0", Focused);
    }
}
