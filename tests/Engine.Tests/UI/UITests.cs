/*
 * Builds canvases, images, buttons and sliders in code, then asks UISystem what lies under a point
 * or drives it with pointer calls. Hit-testing, hover, clicks, slider events and rectangle layout
 * are checked one at a time, with tables for the cases that differ by a single change or by
 * numbers. UISystem is static and works on the live objects, so a test changes an object and asks
 * again. Hover is only looked at again after a Runtime.Step when the UI changed and the pointer
 * did not. y grows downwards, as the layout table shows.
 */
using System.Numerics;
using Xunit;

namespace Haulroad.Engine.Tests.UI;

/// <summary>Hit-testing, buttons, sliders and layout of the UI model, on a 1920×1080 window unless a case says otherwise.</summary>
public sealed class UITests : EngineTest
{
    private static Canvas MakeCanvas(string name, int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = order;
        return canvas;
    }

    /// <summary>A 200×100 image centred on the canvas point.</summary>
    private static Image MakeImage(string name, Transform parent, Vector2 centre)
    {
        var go = new GameObject(name, parent);
        // The pivot of (0.5, 0.5) makes the position the centre: (500, 500) covers 400–600 by
        // 450–550.
        go.AddComponent<RectTransform>().Anchor(Vector2.Zero, centre, new Vector2(200, 100), new Vector2(0.5f, 0.5f));
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// The names are keys into the switch in the test. One without a branch changes nothing, which
    /// "nothing changed" relies on.
    /// </summary>
    public static TheoryData<string, string?> HitCases => new()
    {
        { "nothing changed", "top" },
        { "top deactivated", "bottom" },
        { "top's parent deactivated", "bottom" },
        { "top image disabled", "bottom" },
        { "top not a raycast target", "bottom" },
        { "top canvas disabled", "bottom" },
        { "bottom canvas sorted above", "bottom" },
        { "both hidden", null },
        { "top inside a disabled nested canvas", "bottom" },
        { "top inside a nested canvas sorted below", "bottom" },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Hit_testing_picks_the_topmost_live_raycast_target(string change, string? expected)
    {
        var low = MakeCanvas("low");
        var high = MakeCanvas("high", 1);
        var bottom = MakeImage("bottom", low.Transform, new Vector2(500, 500));
        var group = new GameObject("group", high.Transform);
        group.AddComponent<RectTransform>().Stretch();
        // Covers 420–620 by 460–560, so the probe at (510, 505) lies in both images and only order
        // and state decide between them.
        var top = MakeImage("top", group.Transform, new Vector2(520, 510));
        switch (change)
        {
            case "top deactivated": top.GameObject.SetActive(false); break;
            case "top's parent deactivated": group.SetActive(false); break;
            case "top image disabled": top.Enabled = false; break;
            case "top not a raycast target": top.RaycastTarget = false; break;
            case "top canvas disabled": high.Enabled = false; break;
            // 2 beats the 1 of the high canvas.
            case "bottom canvas sorted above": low.SortOrder = 2; break;
            case "both hidden": group.SetActive(false); bottom.Enabled = false; break;
            case "top inside a disabled nested canvas": group.AddComponent<Canvas>().Enabled = false; break;
            // A nested canvas sorts by its own order: -1 puts top below the low canvas at 0,
            // although its parent stands at 1.
            case "top inside a nested canvas sorted below": group.AddComponent<Canvas>().SortOrder = -1; break;
        }

        Assert.Equal(expected, UISystem.HitTest(new Vector2(510, 505))?.Name);
        var drawn = new List<Graphic>();
        UISystem.CollectDrawList(drawn);
        // An image inside a nested canvas has two canvases above it and must still be listed once.
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        // A point outside both images hits nothing, so the stretched canvas and group do not count
        // as targets.
        Assert.Null(UISystem.HitTest(new Vector2(1500, 900)));
    }

    [Fact]
    public void The_hover_follows_ui_that_changes_under_a_pointer_standing_still()
    {
        var canvas = MakeCanvas("c");
        var panel = MakeImage("panel", canvas.Transform, new Vector2(960, 540));
        UISystem.PointerMove(new Vector2(960, 540));
        Assert.True(UISystem.IsPointerOverUI);

        // The pointer is not moved again; the frame alone has to refresh the hover.
        panel.GameObject.SetActive(false);
        Runtime.Step(Frame);
        Assert.False(UISystem.IsPointerOverUI);

        panel.GameObject.SetActive(true);
        Runtime.Step(Frame);
        Assert.Same(panel.GameObject, UISystem.HoveredObject);
        // A destroyed object must not linger as the hovered one; two frames are allowed for it to
        // go.
        EngineObject.Destroy(panel.GameObject);
        Runtime.Step(Frame);
        Runtime.Step(Frame);
        Assert.Null(UISystem.HoveredObject);
    }

    [Fact]
    public void A_button_clicks_only_when_interactable_enabled_and_active_by_code_and_by_pointer()
    {
        var canvas = MakeCanvas("c");
        var image = MakeImage("b", canvas.Transform, new Vector2(300, 300));
        var button = image.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        var at = new Vector2(300, 300);

        // Press and release at the same point, which is what counts as a click.
        void PointerClick()
        {
            UISystem.PointerDown(at);
            UISystem.PointerUp(at);
        }

        Assert.True(button.Click());
        PointerClick();
        // One click by code and one by pointer. The total must still be 2 after the refusals
        // below.
        Assert.Equal(2, clicks);

        // Each block is lifted before the next is applied, so every refusal has one cause.
        button.Interactable = false;
        Assert.False(button.Click());
        PointerClick();
        button.Interactable = true;
        button.Enabled = false;
        Assert.False(button.Click());
        PointerClick();
        button.Enabled = true;
        canvas.GameObject.SetActive(false);
        Assert.False(button.Click());
        PointerClick();
        Assert.Equal(2, clicks);

        // Pressed, then dragged off before the release: no click.
        canvas.GameObject.SetActive(true);
        // Starts on the button, so only the place of the release can prevent the click.
        UISystem.PointerDown(at);
        UISystem.PointerMove(new Vector2(1500, 900));
        UISystem.PointerUp(new Vector2(1500, 900));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_slider_reports_every_change_by_code_or_pointer_but_not_an_unchanged_or_silent_set()
    {
        var canvas = MakeCanvas("c");
        var go = new GameObject("s", canvas.Transform);
        // Covers x 100–500 and y 100–140.
        go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40), Vector2.Zero);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;

        // Of these sets, 0.25 is reported once, 7 is clamped and reported as 1, and NaN becomes 0.
        // The two silent sets go to 0.5 and back to 0 without a report.
        slider.Value = 0.25f;
        slider.Value = 0.25f;
        slider.Value = 7f;
        slider.Value = float.NaN;
        slider.SetValueWithoutNotify(0.5f);
        slider.SetValueWithoutNotify(float.NaN);
        Assert.Equal(0f, slider.Value);
        // x 400 is 300 units into a slider 400 wide, which gives 0.75. The release at the same
        // point adds no second report.
        UISystem.PointerDown(new Vector2(400, 120));
        UISystem.PointerUp(new Vector2(400, 120));
        Assert.Equal([0.25f, 1f, 0f, 0.75f], seen);
    }

    /// <summary>
    /// First row: stretched over 1000 with a size delta of -20 the width is 980, and the centre
    /// pivot splits the gap, so x is 100 + 10 = 110. Third row: anchored to the bottom edge at y
    /// 550 and moved by -10, with the pivot at its own bottom and a height of 60, y is 550 - 10 -
    /// 60 = 480.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> LayoutCases => new()
    {
        // anchor min, anchor max, pivot, position, size delta → rect in a 1000×500 parent at (100, 50)
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(110, 60, 980, 480) },
        { new(0, 0), new(1, 1), new(0, 0), new(5, 5), new(-20, -20), new Rect(105, 55, 980, 480) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 60), new Rect(100, 480, 1000, 60) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(200, 100), new Rect(890, 60, 200, 100) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), Vector2.Zero, new(80, 40), new Rect(600, 260, 80, 40) },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Rects_follow_their_anchors_pivot_position_and_size(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        var canvas = MakeCanvas("c");
        var parent = new GameObject("parent", canvas.Transform);
        parent.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(100, 50), new Vector2(1000, 500), Vector2.Zero);
        var child = new GameObject("child", parent.Transform).AddComponent<RectTransform>();
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = size;

        var r = child.CanvasRect;
        // Rounded to three decimals, so float error in the anchor arithmetic does not fail an
        // exact comparison.
        Assert.Equal(expected, new Rect(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
    }

    /// <summary>
    /// Covers a one-pixel window, an empty one, and sizes with NaN or infinity in one direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 720f)]
    [InlineData(1280f, float.PositiveInfinity)]
    public void A_tiny_or_broken_window_size_never_divides_by_zero(float width, float height)
    {
        var canvas = MakeCanvas("c");
        // Stretch replaces the centred placement, so the image fills the canvas whatever size
        // comes out.
        MakeImage("full", canvas.Transform, new Vector2(960, 540)).RectTransform.Stretch();
        UISystem.ScreenSize = new Vector2(width, height);

        Assert.True(float.IsFinite(UISystem.Scale) && UISystem.Scale > 0f);
        var size = UISystem.CanvasSize;
        Assert.True(float.IsFinite(size.X) && float.IsFinite(size.Y) && size.X > 0f);
        var p = UISystem.ScreenToCanvas(new Vector2(0.5f, 0.5f));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        UISystem.PointerMove(new Vector2(0.5f, 0.5f));
        // Even with no usable window size, a pointer near the corner must still find the image
        // that fills the canvas.
        Assert.Equal("full", UISystem.HoveredObject?.Name);
        // A whole frame must also run without throwing at this size.
        Runtime.Step(Frame);
    }
}
