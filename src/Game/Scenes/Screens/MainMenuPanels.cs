/*
 * Builds the main menu's panels under a given root and connects their buttons to the managers
 * passed in, which do the actual work. Each panel method returns the finished GameObject and,
 * where a coin count must change later, hands its text out through an out parameter. Nothing here
 * shows or hides a panel, so the caller decides what is visible. Each panel carries a FocusScope
 * for keyboard and pad; except on the loading panel, cancelling runs the same action as the
 * panel's exit, back, close or no button. Offsets grow to the right and downwards, so an element
 * on a bottom anchor is lifted by a negative y.
 */
using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using static Haulroad.Game.Scenes.Screens.PlayUiStyle;

namespace Haulroad.Game.Scenes.Screens;

/// <summary>
/// The main menu's panels on the 1920×1080 canvas. Everything stays within the middle 1400 units, the
/// width a 4:3 window shows, and clear of the bottom banner while a pop-up is open.
/// </summary>
internal static class MainMenuPanels
{
    /// <summary>
    /// Fully opaque, so a panel backed with it hides whatever is drawn beneath.
    /// </summary>
    private static readonly Color Backing = new(0.06f, 0.08f, 0.12f, 1f);
    private static readonly Color Coin = new(0.99f, 0.78f, 0.16f);

    /// <summary>
    /// The coin text starts at "0" and is not updated here; the caller must pass it on to whatever
    /// shows the balance.
    /// </summary>
    public static GameObject MainPanel(Transform root, ITMainMenuManager menu, out Text coins)
    {
        var panel = Ui.Fill(root, "ITMainMenuPanel");
        var t = panel.Transform;
        Ui.Label(t, "Title", "HAULROAD", 150f, Amber, r => r.Anchor(Ui.TopCentre, new Vector2(0, 130), new Vector2(1300, 180)), outline: true);
        Ui.Label(t, "Subtitle", "TRUCK TRANSPORT", 44f, Paper, r => r.Anchor(Ui.TopCentre, new Vector2(0, 300), new Vector2(1000, 60)));
        coins = CoinBadge(t);

        // Offsets are from the panel's centre to the button's centre. Play covers -95 to 55, the
        // row at 150 covers 95 to 205 and the row at 285 covers 240 to 330, so a taller button
        // eats into gaps of 40 and 35.
        var play = Ui.Button(t, "PlayButton", "PLAY", Green, r => r.Anchor(Ui.Centre, new Vector2(0, -20), new Vector2(560, 150)), menu.ITOnClickPlayButton, fontSize: 84f);
        RowOf(t, 150f, 110f, 40f, Blue,
            ("SettingsButton", "SETTINGS", menu.ITOnClickSettingButton),
            ("GetMoreCoinsButton", "GET COINS", menu.ITOnClickGetMoreCoinsButton),
            ("ExitButton", "EXIT", menu.ITOnClickExitButton));
        RowOf(t, 285f, 90f, 34f, Slate,
            ("RateUsButton", "RATE US", menu.ITOnClickRateUSButton),
            ("PrivacyPolicyButton", "PRIVACY", menu.ITOnClickPrivacyPolicyButton),
            ("MoreLevelsButton", "MORE LEVELS", menu.AddMoreLevelsInGame));

        // Confirming right after the panel opens presses Play, while cancelling asks to exit as
        // the EXIT button does.
        var scope = panel.AddComponent<FocusScope>();
        scope.FirstSelected = play;
        scope.Cancelled += menu.ITOnClickExitButton;
        return panel;
    }

    /// <summary>Three equal buttons side by side, centred under the Play button.</summary>
    private static void RowOf(Transform parent, float y, float height, float fontSize, Color colour, params (string Name, string Label, Action OnClick)[] buttons)
    {
        const float Width = 380f;
        const float Gap = 30f;
        for (var i = 0; i < buttons.Length; i++)
        {
            // Subtracting half of the last index centres the row for any count: three buttons land
            // at -410, 0 and 410, two at -205 and 205. Three span 1200 units; a fourth would make
            // 1610, more than the 1400 a 4:3 window shows.
            var x = (i - ((buttons.Length - 1) / 2f)) * (Width + Gap);
            var (name, label, onClick) = buttons[i];
            Ui.Button(parent, name, label, colour, r => r.Anchor(Ui.Centre, new Vector2(x, y), new Vector2(Width, height)), onClick, fontSize: fontSize);
        }
    }

    /// <summary>The coin count in the top-right corner; returns its number text for the wallet.</summary>
    private static Text CoinBadge(Transform parent)
    {
        // Radii of half the height, 48 of 96 here and 32 of 64 on the coin, give a pill and a
        // circle; change size and radius together.
        var badge = Ui.Box(parent, "CoinBadge", Hud, r => r.Anchor(Ui.TopRight, new Vector2(-40, 40), new Vector2(330, 96)), 48f);
        badge.GameObject.AddComponent<Gameplay.TopBannerDodge>();
        var coin = Ui.Box(badge.Transform, "Coin", Coin, r => r.Anchor(Ui.MiddleLeft, new Vector2(18, 0), new Vector2(64, 64)), 32f);
        Ui.Label(coin.Transform, "Mark", "$", 40f, new Color(0.55f, 0.36f, 0.02f), r => r.Stretch());
        return Ui.Label(badge.Transform, "Coins", "0", 52f, Paper, r => r.Anchor(Ui.MiddleRight, new Vector2(-28, 0), new Vector2(220, 80)), TextAlignment.Right);
    }

    /// <summary>
    /// Shared base of the mode and level panels. It adds neither a back button nor a FocusScope, so
    /// a new caller has to supply both.
    /// </summary>
    private static GameObject FullPanel(Transform root, string name, string title)
    {
        var panel = Ui.Box(root, name, Backing, r => r.Stretch());
        // Below the top banner, which sits over the middle of the top edge.
        Ui.Label(panel.Transform, "Title", title, 72f, Amber, r => r.Anchor(Ui.TopCentre, new Vector2(0, 130), new Vector2(1000, 100)), outline: true);
        Ui.Box(panel.Transform, "Rule", Amber.WithAlpha(0.6f), r => r.Anchor(Ui.TopCentre, new Vector2(0, 232), new Vector2(420, 6)), 3f).RaycastTarget = false;
        return panel.GameObject;
    }

    private static Button BackButton(Transform parent, Action onClick) =>
        Ui.Button(parent, "BackButton", "< BACK", Slate, r => r.Anchor(Ui.TopLeft, new Vector2(40, 50), new Vector2(250, 100)), onClick, fontSize: 40f);

    public static GameObject ModePanel(Transform root, ITModeSelection modes)
    {
        var panel = FullPanel(root, "ITModeSelectionPanel", "CHOOSE A MODE");
        var t = panel.Transform;
        BackButton(t, modes.ITShowPreviousPannel);

        // The whole card is one button, so the stripe drawn on it gives up its raycast to leave
        // the click to the card.
        var card = Ui.Button(t, "MissionsModeButton", "", Card, r => r.Anchor(Ui.Centre, new Vector2(0, 10), new Vector2(760, 460)),
            () => modes.ITSelectCurrentMode(MainMenuScene.PlayableMode));
        // The card draws its own texts, so the button's built-in label is switched off. This
        // depends on Ui.Button naming that child "Text"; under another name the lookup would fail
        // here.
        card.GameObject.Transform.Find("Text")!.GameObject.SetActive(false);
        var ct = card.Transform;
        Ui.Box(ct, "Stripe", Amber, r => r.Anchor(Ui.TopCentre, new Vector2(0, 0), new Vector2(760, 14)), 7f).RaycastTarget = false;
        // At scale 1.2 the picture is 204 high and ends 17 below the card's centre. The name
        // starts at 25, so a larger scale would run into it.
        MenuArt.Truck(ct, new Vector2(0, -85), 1.2f);
        Ui.Label(ct, "Name", "MISSIONS", 72f, Paper, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -115), new Vector2(700, 90)));
        Ui.Label(ct, "About", "15 transport missions on four maps", 34f, Muted, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -55), new Vector2(700, 60)));

        var scope = panel.AddComponent<FocusScope>();
        scope.FirstSelected = card;
        scope.Cancelled += modes.ITShowPreviousPannel;
        return panel;
    }

    public static GameObject LevelPanel(Transform root, ITLevelsSelection levels, out Text coins)
    {
        var panel = FullPanel(root, "ITLevelSelectionPanel", "CHOOSE A LEVEL");
        var t = panel.Transform;
        BackButton(t, levels.ITBackFromLevelSelection);
        coins = CoinBadge(t);

        const int Columns = 5;
        var grid = Ui.Group(t, "Levels", r => r.Anchor(Ui.Centre, new Vector2(0, 60), new Vector2(1250, 560)));
        // Slot i holds level i + 1, and ITLevelsSelection receives the array in that order.
        var buttons = new GameObject[ProfileKeys.LevelCount];
        for (var i = 0; i < ProfileKeys.LevelCount; i++)
        {
            // Declared inside the loop so that each click handler captures its own number.
            // Capturing i instead would leave every handler with the loop's final value.
            var level = i + 1;
            // The remainder gives the column and the whole quotient the row: i = 7, level 8, sits
            // in column 2 of row 1 at (510, 190). Five columns end at 4 * 255 + 230 = 1250,
            // exactly the grid's width, and three rows end at 550 of its 560.
            var position = new Vector2((i % Columns) * 255, (i / Columns) * 190);
            var button = Ui.Button(grid.Transform, ProfileKeys.LevelNames[i], level.ToString(CultureInfo.InvariantCulture), Blue,
                r => r.Anchor(Ui.TopLeft, position, new Vector2(230, 170)), () => levels.OnLevelButtonClick(level), fontSize: 80f);
            LevelMarks(button.Transform, level);
            buttons[i] = button.GameObject;
        }

        levels.Levels = buttons;
        Ui.Button(t, "UnlockAllButton", "UNLOCK ALL LEVELS", Slate, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -50), new Vector2(520, 90)), levels.UnlockAllLevels, fontSize: 36f);

        // No first selection is set on this scope, unlike the other panels with buttons; the
        // LevelListFocus added next is given the level selection instead.
        panel.AddComponent<FocusScope>().Cancelled += levels.ITBackFromLevelSelection;
        panel.AddComponent<LevelListFocus>().Selection = levels;
        return panel;
    }

    /// <summary>The three children a level button carries: its lock, the current-level marker and the completed mark.</summary>
    private static void LevelMarks(Transform button, int level)
    {
        // The edges and the NEXT tag share this group, so switching one child shows or hides the
        // whole marker. The three marks take their names from ITLevelsSelection's constants, and
        // all are left active here.
        var glow = Ui.Group(button, ITLevelsSelection.GlowChild, r => r.Stretch());
        foreach (var (min, max, size) in new[]
        {
            (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 10)),
            (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 10)),
            (new Vector2(0, 0), new Vector2(0, 1), new Vector2(10, 0)),
            (new Vector2(1, 0), new Vector2(1, 1), new Vector2(10, 0)),
        })
        {
            var edge = Ui.Box(glow.Transform, "Edge", Amber, r =>
            {
                r.AnchorMin = min;
                r.AnchorMax = max;
                // On the axis where both anchors agree, the pivot takes the anchor's value, so the
                // bar grows inwards from the border. The top edge, (0, 0) to (1, 0), gets pivot
                // (0.5, 0) and size (0, 10): full width, 10 units down into the button.
                r.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
                r.AnchoredPosition = Vector2.Zero;
                r.SizeDelta = size;
            });
            edge.RaycastTarget = false;
        }

        // Inside the top edge, where the focus ring drawn just outside cannot cover it.
        var tag = Ui.Box(glow.Transform, "NextTag", Amber, r => r.Anchor(Ui.TopCentre, new Vector2(0, 12), new Vector2(110, 34)), 10f);
        tag.RaycastTarget = false;
        Ui.Label(tag.Transform, "Label", "NEXT", 24f, Ink, r => r.Stretch());

        var done = Ui.Box(button, ITLevelsSelection.CompletedChild, Green, r => r.Anchor(Ui.BottomCentre, new Vector2(0, -10), new Vector2(170, 40)), 12f);
        done.RaycastTarget = false;
        Ui.Label(done.Transform, "Label", "DONE", 26f, Paper, r => r.Stretch());

        // Created last to lie over the button's number and the other marks, which is why the
        // number is repeated on it. With its raycast off, a click on a locked level still reaches
        // the button and OnLevelButtonClick.
        var lockCover = Ui.Box(button, ITLevelsSelection.LockChild, new Color(0.1f, 0.12f, 0.17f, 0.96f), r => r.Stretch(), 22f);
        lockCover.RaycastTarget = false;
        MenuArt.Padlock(lockCover.Transform);
        Ui.Label(lockCover.Transform, "Number", level.ToString(CultureInfo.InvariantCulture), 30f, Muted.WithAlpha(0.7f), r => r.Anchor(Ui.BottomCentre, new Vector2(0, -8), new Vector2(200, 40)));
    }

    public static GameObject GetMoreCoinsPanel(Transform root, ITCoinManager wallet, out Text balance)
    {
        var (panel, card) = Ui.Dialog(root, "ITGetMoreCoinsPanel", new Vector2(920, 560), "GET MORE COINS", Amber);
        // Makes the card itself catch the pointer, so a click between its buttons lands on the
        // card and not on what lies behind.
        card.GetComponent<Image>()!.RaycastTarget = true;
        Ui.Label(card, "BalanceLabel", "YOUR COINS", 32f, Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 135), new Vector2(600, 44)));
        balance = Ui.Label(card, "Balance", "0", 60f, Coin, r => r.Anchor(Ui.TopCentre, new Vector2(0, 180), new Vector2(600, 76)));
        // The 500 here and on the button is only text and is not passed to the wallet, so both
        // must be kept in step with the reward paid.
        Ui.Label(card, "Offer", "Watch a short video to earn 500 coins.", 36f, Paper, r => r.Anchor(Ui.TopCentre, new Vector2(0, 272), new Vector2(820, 56)));
        var watch = Ui.Button(card, "WatchVideoButton", "WATCH VIDEO  +500", Green, r => r.Anchor(Ui.TopCentre, new Vector2(0, 360), new Vector2(560, 120)), wallet.ITShowRewardedVideoAd, fontSize: 44f);
        var close = Ui.Button(card, "CloseButton", "X", Red, r => r.Anchor(Ui.TopRight, new Vector2(-24, 24), new Vector2(90, 90)), wallet.ITHideVideoPopUp, fontSize: 48f);
        _ = close;
        Ui.FitDialog(panel);
        var scope = panel.AddComponent<FocusScope>();
        scope.FirstSelected = watch;
        scope.Cancelled += wallet.ITHideVideoPopUp;
        return panel;
    }

    public static GameObject ExitPanel(Transform root, ITExitPannel exit)
    {
        var (panel, card) = Ui.Dialog(root, "ITExitPanel", new Vector2(900, 520), "EXIT GAME?", Amber);
        card.GetComponent<Image>()!.RaycastTarget = true;
        Ui.Label(card, "Question", "Do you really want to leave Haulroad?", 40f, Paper, r => r.Anchor(Ui.TopCentre, new Vector2(0, 150), new Vector2(820, 60)));
        var yes = Ui.Button(card, "YesButton", "YES", Red, r => r.Anchor(Ui.TopCentre, new Vector2(-190, 280), new Vector2(320, 120)), exit.ITPOnClickYesButton, fontSize: 52f);
        var no = Ui.Button(card, "NoButton", "NO", Green, r => r.Anchor(Ui.TopCentre, new Vector2(190, 280), new Vector2(320, 120)), exit.ITPOnClickNoButton, fontSize: 52f);
        // The offset (20, -20) pushes the badge out over the button's top-right corner, clear of
        // the word YES.
        var badge = Ui.Box(yes.Transform, "Countdown", Paper, r => r.Anchor(Ui.TopRight, new Vector2(20, -20), new Vector2(64, 64)), 32f);
        badge.RaycastTarget = false;
        var countdown = Ui.Label(badge.Transform, "Seconds", "5", 40f, Ink, r => r.Stretch());
        Ui.Label(card, "Hint", "YES unlocks after a short countdown", 28f, Muted, r => r.Anchor(Ui.TopCentre, new Vector2(0, 430), new Vector2(820, 44)));
        Ui.FitDialog(panel);

        // Both components receive the same countdown text, one along with the button and the other
        // along with the badge. The label's initial "5" has to match ITEnableTime, or the first
        // number shown would be wrong.
        var enable = panel.AddComponent<ITExitButtonEnable>();
        enable.ITYesButton = yes;
        enable.ITEnableTime = 5;
        enable.ITEnableTimeText = countdown;
        var shown = panel.AddComponent<CountdownBadge>();
        shown.Badge = badge.GameObject;
        shown.Seconds = countdown;

        var scope = panel.AddComponent<FocusScope>();
        // NO is selected first and is also what cancelling does, so a stray confirm or cancel
        // keeps the player in the game.
        scope.FirstSelected = no;
        scope.Cancelled += exit.ITPOnClickNoButton;
        return panel;
    }

    public static GameObject LoadingPanel(Transform root)
    {
        var panel = Ui.Box(root, "ITLoadingPanel", Backing, r => r.Stretch());
        var t = panel.Transform;
        MenuArt.Road(t);
        MenuArt.Truck(t, new Vector2(0, -170), 1.6f);
        Ui.Label(t, "Title", "LOADING", 90f, Amber, r => r.Anchor(Ui.Centre, new Vector2(0, 10), new Vector2(900, 120)), outline: true);
        var track = Ui.Box(t, "ProgressTrack", new Color(0.16f, 0.2f, 0.28f), r => r.Anchor(Ui.Centre, new Vector2(0, 120), new Vector2(900, 36)), 18f);
        // Stretched over the whole track; the horizontal fill amount, from 0 to 1, decides how
        // much of it shows. It starts empty and is handed to LoadingProgress below.
        var fill = Ui.Box(track.Transform, "ProgressFill", Amber, r => r.Stretch(), 18f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        Ui.Label(t, "Tip", "Tip: follow the arrow, and mind the barriers.", 34f, Muted, r => r.Anchor(Ui.Centre, new Vector2(0, 200), new Vector2(1200, 60)));
        panel.GameObject.AddComponent<LoadingProgress>().Fill = fill;
        // Navigable by nothing, it holds the keyboard back from the panels under it while it shows.
        panel.GameObject.AddComponent<FocusScope>();
        return panel.GameObject;
    }
}
