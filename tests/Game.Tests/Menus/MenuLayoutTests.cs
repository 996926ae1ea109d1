/*
 * Lays out each main-menu panel at several window sizes and UI scales and checks the buttons'
 * rectangles. Panels supplies the combinations; the test sets the window before opening the menu,
 * switches the panel on directly and passes it to CheckButtons, once per tab where there are tabs.
 * Only buttons are measured, in canvas units.
 */
using System.Numerics;
using Haulroad.Engine;
using Xunit;
using static Haulroad.Game.Tests.Menus.MenuFixture;

namespace Haulroad.Game.Tests.Menus;

/// <summary>Every panel of the main menu laid out in a wide and in a 4:3 window, and at the smallest UI size (the menus never go above 100 %): all of it on screen, no button over another.</summary>
public sealed class MenuLayoutTests
{
    public static TheoryData<int, int, float, string> Panels()
    {
        var data = new TheoryData<int, int, float, string>();
        // Three windows times seven panels give 21 cases.
        foreach (var (w, h, ui) in new[] { (1280, 720, 1f), (800, 600, 1f), (1280, 720, UISystem.MinUiScale) })
        {
            foreach (var panel in new[] { "ITMainMenuPanel", "ITModeSelectionPanel", "ITLevelSelectionPanel", "ITGetMoreCoinsPanel", "ITSettingPanel", "ITExitPanel", "ITLoadingPanel" })
                data.Add(w, h, ui, panel);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_fits_the_window_and_its_buttons_do_not_overlap(int width, int height, float uiSize, string panelName)
    {
        using var h = Fresh();
        UISystem.ScreenSize = new Vector2(width, height);
        UISystem.UiScale = uiSize;
        OpenMenu(h);
        var panel = h.Find(panelName);
        // Switched on without its opening button, the panel may lie over others; that does no
        // harm, since CheckButtons looks only inside it.
        panel.SetActive(true);
        var tabs = panel.GetComponentsInChildren<Button>().Where(b => b.GameObject.Name.StartsWith("Tab", StringComparison.Ordinal)).ToList();
        if (tabs.Count == 0)
        {
            h.Step(2);
            CheckButtons(panel, panelName);
        }

        // The settings panel: every tab's page in turn.
        foreach (var tab in tabs)
        {
            h.Click(tab);
            h.Step(2);
            CheckButtons(panel, panelName + " " + tab.GameObject.Name);
        }
    }

    private static void CheckButtons(GameObject panel, string panelName)
    {
        var canvas = UISystem.CanvasSize;
        // Buttons on hidden pages are left out, since pages that share a place would otherwise be
        // reported as overlapping.
        var rects = panel.GetComponentsInChildren<Button>()
            .Where(b => b.IsActiveAndEnabled)
            .Select(b => (b.GameObject.Name, Rect: b.GameObject.GetComponent<RectTransform>()!.CanvasRect))
            .ToList();
        // An empty list would pass the checks below without testing anything, so only the loading
        // panel may have no buttons.
        Assert.True(rects.Count > 0 || panelName == "ITLoadingPanel", $"{panelName} has no button");
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= canvas.X && r.Y + r.Height <= canvas.Y, $"{name} at {r} leaves the {canvas} canvas");
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                // Each pair is compared once, and edges that merely touch do not count as an
                // overlap.
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{rects[i].Name} overlaps {rects[j].Name}");
            }
        }
    }
}
