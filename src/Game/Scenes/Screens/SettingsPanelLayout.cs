/*
 * Builds the settings panel of the main menu and connects it to ITSettingManager. Build makes the
 * manager first, because the page builders write their controls into its slots and fields and bind
 * its methods; then come the card, the tabs and the four pages, and the panel is hidden last.
 * Tabs, glows and pages are matched by position: the tab at index 0 goes with glow slot 0 and page
 * slot 0 but reports itself as number 1. Volume changes travel from a slider to its percent label
 * and then to the manager.
 */
using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;

namespace Haulroad.Game.Scenes.Screens;

/// <summary>
/// The main menu's settings panel on the 1920x1080 canvas: three volume sliders, four quality
/// buttons, two control-scheme buttons, four tabs and a close button, wired to
/// <see cref="ITSettingManager"/>. The card leaves the bottom of the screen to banner slot 1.
/// </summary>
public static class SettingsPanelLayout
{
    private static readonly Color CardColor = new(0.1f, 0.13f, 0.2f);
    private static readonly Color HeaderColor = new(0.15f, 0.19f, 0.29f);
    private static readonly Color Accent = new(0.98f, 0.72f, 0.1f);
    private static readonly Color ButtonColor = new(0.2f, 0.26f, 0.38f);
    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    private static readonly Color Muted = new(0.68f, 0.74f, 0.84f);

    /// <summary>
    /// The order is fixed by the page builders, which fill slots 0 to 3 in this sequence. Moving a
    /// name without its slot would put the wrong page behind a tab.
    /// </summary>
    private static readonly string[] TabNames = ["SOUND", "GRAPHICS", "CONTROLS", "HELP"];

    /// <summary>
    /// Builds the panel (hidden) under <paramref name="canvas"/> and the always-active manager
    /// object beside it, which starts with the scene whether or not the panel is open.
    /// </summary>
    public static ITSettingManager Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // A sibling of the panel, not a child, so hiding the panel leaves the manager running.
        var managerObject = new GameObject(nameof(ITSettingManager), canvas);
        var manager = managerObject.AddComponent<ITSettingManager>();

        var panel = new GameObject("ITSettingPanel", canvas);
        panel.AddComponent<RectTransform>().Stretch();
        // The card covers nearly all of the menu: what shows around it is darkened nearly away, so the
        // menu's buttons do not read as part of the panel.
        var dim = panel.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.88f);
        manager.ITSettingPanel = panel;

        // The centre is raised by 70, so on a canvas 1080 high the card runs from 100 to 840 and
        // leaves 240 free below. UniformFit is later given 740 + 140 = 880, because an area
        // centred on the canvas has to be larger by twice the shift to contain the raised card.
        var card = Ui.Box(panel.Transform, "Card", CardColor, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(1300f, 740f), raycast: true);
        card.CornerRadius = 28f;
        var header = Ui.Box(card.Transform, "Header", HeaderColor, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1300f, 110f), new Vector2(0.5f, 0f));
        header.CornerRadius = 28f;
        Ui.Label(header.Transform, "Title", "SETTINGS", 60f, Ink).Anchor(new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(600f, 90f), new Vector2(0f, 0.5f))
            .GameObject.GetComponent<Text>()!.Alignment = TextAlignment.Left;
        var close = Ui.Button(header.Transform, "CloseButton", "X", 48f, new Color(0.85f, 0.22f, 0.2f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(84f, 84f), new Vector2(1f, 0.5f));
        close.OnClick += manager.ITHideSettingPannel;

        BuildTabs(card.Transform, manager);
        BuildSoundPage(card.Transform, manager);
        BuildGraphicsPage(card.Transform, manager);
        BuildControlsPage(card.Transform, manager);
        BuildHelpPage(card.Transform, manager);

        // A large UI size can leave less canvas than the card needs: it then shrinks as a whole.
        panel.AddComponent<UniformFit>().Capture(card.GameObject, new Vector2(1300f, 740f + 140f));
        // Hidden only once everything is in place; opening it later is a matter of switching the
        // manager's ITSettingPanel on.
        panel.SetActive(false);
        return manager;
    }

    private static void BuildTabs(Transform card, ITSettingManager manager)
    {
        for (var i = 0; i < TabNames.Length; i++)
        {
            // Gives centres at -450, -150, 150 and 450, symmetric about the middle of the card.
            var x = -450f + (i * 300f);
            // The marker is 288 by 88 and starts at 128, the tab 276 by 76 and starts at 134, so 6
            // units of accent show around it. It is made first so that the tab lies over it.
            var marker = Ui.Box(card, $"TabGlow{i + 1}", Accent, new Vector2(0.5f, 0f), new Vector2(x, 128f), new Vector2(288f, 88f), new Vector2(0.5f, 0f));
            marker.CornerRadius = 16f;
            manager.ITSettingPopUpGlow[i] = marker.GameObject;
            var tab = Ui.Button(card, $"Tab{i + 1}", TabNames[i], 34f, ButtonColor, new Vector2(0.5f, 0f), new Vector2(x, 134f), new Vector2(276f, 76f), new Vector2(0.5f, 0f));
            // A copy made afresh in each pass. The handlers would otherwise share the loop
            // variable, which is 4 by the time anyone clicks, and each tab would ask for number 5.
            var number = i + 1;
            tab.OnClick += () => manager.ITSelectCurrentPopUp(number);
        }
    }

    /// <summary>
    /// Makes one empty page and stores it in the manager's slot, counted from 0. All pages share
    /// the same rectangle, so they would overlap if more than one were active. It runs from 240 to
    /// 710, between the glows' lower edge at 216 and the card's end at 740.
    /// </summary>
    private static Transform Page(Transform card, ITSettingManager manager, int slot)
    {
        var page = new GameObject($"SettingPage{slot + 1}", card);
        page.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(1220f, 470f), new Vector2(0.5f, 0f));
        manager.ITSettingPopUp[slot] = page;
        return page.Transform;
    }

    private static void BuildSoundPage(Transform card, ITSettingManager manager)
    {
        var page = Page(card, manager, 0);
        // The rows start 150 apart, at 30, 180 and 330; with a height of 90 the last ends at 420,
        // inside the page's 470. The handlers take no value, and the manager gets each slider
        // through the field set here.
        manager.ITGernalVolumeSldier = SliderRow(page, "Overall volume", 30f, ProfileKeys.GeneralVolumeDefault, manager.ITSetGameGeneralVolume);
        manager.ITBgSoundSldier = SliderRow(page, "Music", 180f, ProfileKeys.MusicVolumeDefault, manager.SetGameBgVolume);
        manager.ITEffectSoundSldier = SliderRow(page, "Effects", 330f, ProfileKeys.EffectVolumeDefault, manager.SetEffectVolume);
    }

    /// <summary>A labelled slider. Its start value is the stored default, so a fresh install writes no volume key.</summary>
    private static Slider SliderRow(Transform page, string label, float y, float initial, Action handler)
    {
        Ui.Label(page, label, label, 40f, Ink, TextAlignment.Left).Anchor(new Vector2(0f, 0f), new Vector2(40f, y), new Vector2(360f, 90f), Vector2.Zero);
        var go = new GameObject(label + " Slider", page);
        // The slider is 40 high and the label 90, so moving it down by 25 puts both centres at y +
        // 45.
        go.AddComponent<RectTransform>().Anchor(new Vector2(0f, 0f), new Vector2(420f, y + 25f), new Vector2(600f, 40f), Vector2.Zero);
        // The image makes the slider drawn and hit by the pointer.
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.FillColor = Accent;
        // Set before the change handler is attached, so filling in the start value cannot call the
        // manager.
        slider.Value = initial;
        var percent = Ui.Label(page, label + " Value", Percent(initial), 38f, Muted, TextAlignment.Right);
        percent.Anchor(new Vector2(0f, 0f), new Vector2(1040f, y), new Vector2(140f, 90f), Vector2.Zero);
        var percentText = percent.GameObject.GetComponent<Text>()!;
        slider.OnValueChanged += v =>
        {
            percentText.Value = Percent(v);
            handler();
        };
        return slider;
    }

    /// <summary>
    /// Rounds to a whole number, with halves going to the even one: 0.625 gives 62.5 and shows
    /// "62%", while 0.375 gives 37.5 and shows "38%". The value is not clamped.
    /// </summary>
    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static void BuildGraphicsPage(Transform card, ITSettingManager manager)
    {
        var page = Page(card, manager, 1);
        Ui.Label(page, "Hint", "Graphics quality: higher levels add shadows and detail.", 34f, Muted)
            .Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1200f, 60f), new Vector2(0.5f, 0f));
        string[] names = ["LOW", "MEDIUM", "HIGH", "ULTRA"];
        var markers = new GameObject[4];
        for (var q = 0; q < 4; q++)
        {
            // Centres the four buttons at -435, -145, 145 and 435. Each glow reaches 10 units past
            // its button on every side.
            var x = -435f + (q * 290f);
            var marker = Ui.Box(page, names[q] + "Glow", Accent, new Vector2(0.5f, 0f), new Vector2(x, 134f), new Vector2(266f, 206f), new Vector2(0.5f, 0f));
            marker.CornerRadius = 22f;
            markers[q] = marker.GameObject;
            var button = Ui.Button(page, names[q], names[q], 40f, ButtonColor, new Vector2(0.5f, 0f), new Vector2(x, 144f), new Vector2(246f, 186f), new Vector2(0.5f, 0f));
            // Bars that grow with the level, as a picture of "more".
            for (var b = 0; b <= q; b++)
                Ui.Box(button.Transform, $"Bar{b}", Accent.WithAlpha(0.9f), new Vector2(0.5f, 1f), new Vector2(-45f + (b * 30f), -22f), new Vector2(20f, 20f + (b * 14f)), new Vector2(0.5f, 1f));
            // Copied for the same reason as the tab number: a shared q would be 4 for all the
            // buttons. Levels count from 0 here, whereas tabs count from 1.
            var level = q;
            button.OnClick += () => manager.ITSetQuality(level);
        }

        // Starts 40 below the glows, which end at 134 + 206 = 340.
        ControlsPageLayout.BuildDisplayOptions(page, 380f);
        // The manager has a separate field for each level, so the array filled in the loop is
        // spread over them by index, in the order of the names.
        manager.ITLowGlow = markers[0];
        manager.ITMediumGlow = markers[1];
        manager.ITHighGlow = markers[2];
        manager.ITUltraGlow = markers[3];
    }

    private static void BuildControlsPage(Transform card, ITSettingManager manager) =>
        ControlsPageLayout.Build(Page(card, manager, 2), manager);

    private static void BuildHelpPage(Transform card, ITSettingManager manager)
    {
        var page = Page(card, manager, 3);
        const string help =
            "Drive each load to its destination before the clock runs out: follow the arrow, " +
            "mind the barriers and keep out of the water.\n\n" +
            "Finishing a level pays its coins and unlocks the next one. " +
            "A rewarded video can double the coins or give sixty more seconds.";
        Ui.Label(page, "HelpText", help, 38f, Ink, TextAlignment.TopLeft)
            .Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1120f, 420f), new Vector2(0.5f, 0f));
    }
}
