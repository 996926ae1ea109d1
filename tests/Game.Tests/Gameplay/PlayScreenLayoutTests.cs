/*
 * Starts the play scene at a given window size and UI scale, then compares the rectangles that UI
 * elements take up on the canvas. Each test sets the static scale and screen size first, steps
 * frames until the OK button is interactable, and only then measures, since a rectangle is worth
 * checking only once the layout has followed those settings. One test walks both touch control
 * schemes without a banner; the other two start with ads and hold the HUD and the cards against
 * banners. Canvas Y grows downwards, so the top of a bottom banner is the canvas height minus the
 * banner's height.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

/// <summary>The play screen stays readable in any window: HUD elements never overlap, nothing leaves the window.</summary>
public sealed class PlayScreenLayoutTests
{
    /// <summary>
    /// These are expected under both control schemes, so a test adds the controls of the scheme it
    /// measures. The names are looked up in the scene, and renaming an object there breaks the
    /// lookup.
    /// </summary>
    private static readonly string[] HudElements =
        ["PauseButton", "ITHitBar", "TimePanel", "GoalPanel", "ITChangeCameraButton", "ControlToggleButton", "Speedometer", "HornButton"];

    private static readonly string[] TouchButtons = ["TouchButtons/Left", "TouchButtons/Right", "TouchButtons/Brake", "TouchButtons/Gas"];

    private static readonly string[] WheelControls = ["SteeringWheel/Wheel", "SteeringWheel/Brake", "SteeringWheel/Gas"];

    /// <summary>
    /// The sizes cover wide, 4:3, portrait and very small windows. 75 and 150 are the ends of the
    /// range to which the play screen clamps its scale.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1920, 1080, 100)]
    [InlineData(2560, 1080, 100)]
    [InlineData(1024, 768, 100)]
    [InlineData(720, 900, 100)]
    [InlineData(640, 360, 100)]
    [InlineData(320, 180, 100)]
    [InlineData(1280, 720, 75)]
    [InlineData(1280, 720, 125)]
    [InlineData(1280, 720, 150)]
    [InlineData(2560, 1080, 150)]
    [InlineData(1024, 768, 125)]
    [InlineData(1024, 768, 150)]
    public void No_two_HUD_elements_overlap_and_every_one_lies_inside_the_window(int width, int height, int uiScale)
    {
        using var h = BarePlayScene.Start(5);
        Haulroad.Game.Menus.PlayerOptions.UiScalePercent = uiScale;
        // The percentage has to be set before this call, which puts it into effect with the play
        // screen's limits rather than the menus'.
        Haulroad.Game.Menus.PlayerOptions.ApplyUiScale(playScreen: true);
        UISystem.ScreenSize = new Vector2(width, height);
        h.StepUntil(() => GameManager.Instance!.ITOkButton!.Interactable, 600, "OK");
        // Checked before OK is clicked, while the instruction is still the dialog the player has
        // to answer.
        AssertDialogFits(GameManager.Instance!.ITLevelInstructionPannel!);
        h.Click(GameManager.Instance.ITOkButton!);

        foreach (var scheme in new[] { MobileControlType.TouchButtons, MobileControlType.SteeringWheel })
        {
            MobileControls.ControlType = scheme;
            // A frame has to pass after the scheme changes, or the rectangles could still be those
            // of the previous scheme.
            h.Step();
            var names = HudElements.Concat(scheme == MobileControlType.TouchButtons ? TouchButtons : WheelControls).ToList();
            var rects = names.Select(n => (Name: n, Rect: h.Find<RectTransform>(n).CanvasRect)).ToList();
            var canvas = UISystem.CanvasSize;
            // Bounds are exact here, with no tolerance: an element may touch the canvas edge but
            // not pass it.
            foreach (var (name, r) in rects)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= canvas.X && r.YMax <= canvas.Y, $"{name} {r} lies outside the {canvas} canvas");
            for (var i = 0; i < rects.Count; i++)
            {
                // Starting at i + 1 compares each pair once and never an element with itself: 12
                // names with the touch buttons give 66 pairs, 11 with the wheel give 55.
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name} at {width}x{height}, UI {uiScale}% ({scheme})");
            }
        }

        // The card is switched on directly, so its layout is tested without driving the level to
        // its end.
        GameManager.Instance.ITLevelCompletePannel!.SetActive(true);
        h.Step();
        AssertDialogFits(GameManager.Instance.ITLevelCompletePannel);
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(800, 600, 100)]
    [InlineData(1024, 768, 100)]
    [InlineData(2560, 1080, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(800, 600, 150)]
    [InlineData(1024, 768, 150)]
    public void The_main_menus_banner_left_up_over_a_level_covers_no_HUD_element_and_no_outcome_card(int width, int height, int uiScale)
    {
        using var h = BarePlayScene.Start(5, ads: true);
        Haulroad.Game.Menus.PlayerOptions.UiScalePercent = uiScale;
        Haulroad.Game.Menus.PlayerOptions.ApplyUiScale(playScreen: true);
        UISystem.ScreenSize = new Vector2(width, height);
        h.StepUntil(() => GameManager.Instance!.ITOkButton!.Interactable, 600, "OK");
        h.Click(GameManager.Instance!.ITOkButton!);
        // As the main menu leaves it: shown, and never hidden by the game.
        AdsManager.Instance.ShowBanner_Admob(0);
        // The type pattern also fails on null, so the wait goes on until a local banner view
        // exists and is on screen.
        h.StepUntil(() => AdsManager.Instance.bannerAd_Admob[0].BannerAdView is LocalBannerView { IsOnScreen: true }, 600, "the top banner");
        // One more frame lets the layout respond to the banner before anything is measured.
        h.Step();

        var banner = h.Find<RectTransform>("Banner " + AdsManager.Instance.bannerAd_Admob[0].BannerAdId_Admob).CanvasRect;
        var rects = HudElements.Concat(TouchButtons).Select(n => (Name: n, Rect: h.Find<RectTransform>(n).CanvasRect)).ToList();
        // The hit line is a passing message over the screen: it only has to clear the banner.
        foreach (var (name, r) in rects.Append(("BarrierHitCue/Backing", h.Find<RectTransform>("BarrierHitCue/Backing").CanvasRect)))
            Assert.False(Overlap(r, banner), $"the top banner {banner} covers {name} {r} at {width}x{height}");
        // The pairs are compared again because making room for the banner could push elements into
        // one another.
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name} at {width}x{height} under the top banner");
        }

        // The outcome cards stand whole between the top banner and the panel banner below them; a large UI in a
        // short window shrinks them to the room there is, with everything on them still on the card.
        foreach (var panel in new[] { GameManager.Instance.ITLevelCompletePannel!, GameManager.Instance.ITLevelFailPannel! })
        {
            panel.SetActive(true);
            h.Step();
            // The card bounds its own contents, while its sibling CardEdge is what gets compared
            // with the banners.
            var cardRect = panel.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!;
            var card = cardRect.CanvasRect;
            var edge = panel.Transform.Find("CardEdge")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            // Turns a height into a Y position: on a canvas 1080 high, a banner of 100 starts at
            // 980, and the card edge may reach 980 but not pass it.
            var bottomBanner = UISystem.CanvasSize.Y - panel.GetComponent<BannerRoom>()!.BannerHeight();
            Assert.False(Overlap(edge, banner), $"the top banner {banner} covers the {panel.Name} card {edge} at {width}x{height}, UI {uiScale}%");
            Assert.True(edge.YMax <= bottomBanner, $"the {panel.Name} card {edge} reaches under the bottom banner at {bottomBanner} ({width}x{height}, UI {uiScale}%)");
            foreach (var rt in cardRect.GameObject.GetComponentsInChildren<RectTransform>())
            {
                var r = rt.CanvasRect;
                // Half a canvas unit of slack absorbs rounding when a card is shrunk: on a card
                // from 200 to 800, a child may span 199.5 to 800.5. Only the vertical extent is
                // checked.
                Assert.True(r.Y >= card.Y - 0.5f && r.YMax <= card.YMax + 0.5f, $"{rt.GameObject.Name} {r} sticks out of the {panel.Name} card {card} ({width}x{height}, UI {uiScale}%)");
            }

            // Hidden again so that the next card is measured without this one on screen.
            panel.SetActive(false);
        }
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(800, 600, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(800, 600, 150)]
    public void The_instruction_and_pause_cards_stand_clear_of_the_banner_shown_under_them(int width, int height, int uiScale)
    {
        using var h = BarePlayScene.Start(3, ads: true);
        Haulroad.Game.Menus.PlayerOptions.UiScalePercent = uiScale;
        Haulroad.Game.Menus.PlayerOptions.ApplyUiScale(playScreen: true);
        UISystem.ScreenSize = new Vector2(width, height);
        h.StepUntil(() => GameManager.Instance!.ITOkButton!.Interactable, 600, "OK");
        // The instruction follows the loading panel, whose banner (slot 1) stays up under it.
        AssertClear(GameManager.Instance!.ITLevelInstructionPannel!);

        h.Click(GameManager.Instance.ITOkButton!);
        h.Click(h.Find<Button>("PauseButton"));
        // Pausing may bring up an interstitial first or go straight to the panel, so either one
        // ends this wait.
        h.StepUntil(() => ITPlayUI.Instance!.ITPausePanel!.ActiveSelf || GamePlatform.LocalAds!.Showing is not null, 600, "the interstitial or the pause panel");
        // Does nothing when no interstitial is showing; the next wait then returns without
        // stepping because the panel is already active.
        GamePlatform.LocalAds!.Showing?.Close();
        h.StepUntil(() => ITPlayUI.Instance!.ITPausePanel!.ActiveSelf, 600, "the pause panel");
        h.Step();
        AssertClear(ITPlayUI.Instance!.ITPausePanel!);

        void AssertClear(GameObject panel)
        {
            var edge = panel.Transform.Find("CardEdge")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
            // The banner's top is worked out from the size of slot 1 converted to canvas units, so
            // no banner object has to be found.
            var bannerTop = UISystem.CanvasSize.Y - AdOverlay.BannerCanvasSize(AdsManager.Instance.bannerAd_Admob[1].GetBannerAdSize(), UISystem.CanvasSize).Y;
            Assert.True(edge.YMax <= bannerTop, $"the banner from {bannerTop} down covers the {panel.Name} card {edge} at {width}x{height}, UI {uiScale}%");
            // Guards the other side: a card moved up to clear the banner must not leave the window
            // at the top.
            Assert.True(edge.Y >= 0f, $"the {panel.Name} card {edge} leaves the top of the window at {width}x{height}, UI {uiScale}%");
        }
    }

    /// <summary>
    /// Checks the card's parts for width only; a card that is too tall passes here.
    /// </summary>
    private static void AssertDialogFits(GameObject panel)
    {
        var canvas = UISystem.CanvasSize;
        foreach (var rt in panel.Transform.Find("Card")!.GameObject.GetComponentsInChildren<RectTransform>())
        {
            var r = rt.CanvasRect;
            Assert.True(r.X >= 0 && r.XMax <= canvas.X, $"{rt.GameObject.Name} of {panel.Name} {r} is cut off in a {canvas} canvas");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 100 and 100 to 150 give 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
