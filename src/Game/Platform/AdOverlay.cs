/*
 * Builds the visible parts of the local ad network's test ads out of plain UI elements.
 * CreateBanner lays out one banner and hands it to the caller, while the full-screen creative is
 * held here and only one exists at a time. ShowFullScreen builds that creative, UpdateFullScreen
 * refreshes a rewarded one as its time runs down, and HideFullScreen removes it and forgets its
 * parts. Everything hangs from a canvas made on first use. Clicks and closing are passed to the ad
 * object, which holds the state shown here. Anchors and offsets count Y downwards, so 0 is the top
 * edge and a negative Y offset lifts an element.
 */
using System.Globalization;
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Scenes.Screens;

namespace Haulroad.Game.Platform;

/// <summary>
/// The ad network's top layer: a canvas above every game canvas, kept across scene loads, holding
/// the banner views and the full-screen creative.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 30000;

    /// <summary>Canvas units per density-independent point: a 1080-unit-high canvas is a 480-point-high phone in landscape.</summary>
    public const float UnitsPerPoint = 1080f / 480f;

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.07f, 0.94f);
    private static readonly Color Card = new(0.1f, 0.13f, 0.2f);
    private static readonly Color Accent = new(0.98f, 0.72f, 0.1f);
    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    private static readonly Color Muted = new(0.66f, 0.72f, 0.82f);

    /// <summary>
    /// Either object can be destroyed by the engine while the reference stays non-null, so both are
    /// tested with IsAlive and not only against null.
    /// </summary>
    private GameObject? root;
    private GameObject? fullScreen;
    /// <summary>
    /// Parts of the current creative that change while it shows. The countdown and progress bar
    /// stay null for an interstitial; all three are cleared in HideFullScreen.
    /// </summary>
    private Text? countdown;
    private Image? progress;
    private Text? closeLabel;

    private Transform Root
    {
        get
        {
            // Also true after the canvas was destroyed. Only an empty canvas is made again then;
            // banners that hung from the old one are not rebuilt here.
            if (!EngineObject.IsAlive(root))
            {
                root = new GameObject("AdNetworkOverlay");
                root.AddComponent<Canvas>().SortOrder = SortOrder;
                EngineObject.DontDestroyOnLoad(root);
            }

            return root!.Transform;
        }
    }

    /// <summary>The size in canvas units a banner of this size takes on a canvas of this size.</summary>
    public static Vector2 BannerCanvasSize(AdSize size, Vector2 canvas)
    {
        // On a 1080-unit-high canvas the height is 480 points x 0.15 = 72 points, or 162 units.
        // The clamp keeps the result between 112.5 and 202.5 units whatever the canvas height.
        if (size.IsAnchoredAdaptive)
        {
            // The anchored adaptive height: about 15 % of the screen's height, between 50 and 90 points.
            var heightPoints = Math.Clamp(MathF.Round(canvas.Y / UnitsPerPoint * 0.15f), 50f, 90f);
            var width = size.Width == AdSize.FullWidth ? canvas.X : size.Width * UnitsPerPoint;
            return new Vector2(width, heightPoints * UnitsPerPoint);
        }

        // Fixed sizes are in points: 320 x 50 becomes 720 x 112.5 units, regardless of the canvas.
        return new Vector2(size.Width, size.Height) * UnitsPerPoint;
    }

    /// <summary>
    /// The canvas size is read once, so the height and the inner layout stay as computed here even
    /// if the window changes later. No reference is kept: the caller shows the banner and disposes
    /// of it.
    /// </summary>
    public GameObject CreateBanner(LocalBannerView view)
    {
        var canvas = UISystem.CanvasSize;
        var size = BannerCanvasSize(view.Size, canvas);
        var go = new GameObject($"Banner {view.AdUnitId}", Root);
        var rt = go.AddComponent<RectTransform>();
        var anchor = view.Position switch
        {
            AdPosition.Top => new Vector2(0.5f, 0f),
            AdPosition.TopRight => new Vector2(1f, 0f),
            AdPosition.TopLeft => new Vector2(0f, 0f),
            AdPosition.Bottom => new Vector2(0.5f, 1f),
            AdPosition.BottomRight => new Vector2(1f, 1f),
            AdPosition.BottomLeft => new Vector2(0f, 1f),
            _ => new Vector2(0.5f, 0.5f),
        };
        if (view.Size.IsAnchoredAdaptive && view.Size.Width == AdSize.FullWidth)
        {
            // Follows the window's width.
            rt.AnchorMin = new Vector2(0f, anchor.Y);
            rt.AnchorMax = new Vector2(1f, anchor.Y);
            // With the pivot equal to the anchor, a zero offset puts the banner flush against its
            // screen edge instead of half outside it.
            rt.Pivot = anchor;
            rt.AnchoredPosition = Vector2.Zero;
            // The anchors already span the full width, so SizeDelta adds 0 to it; only the height
            // is a real size.
            rt.SizeDelta = new Vector2(0f, size.Y);
        }
        else
        {
            rt.Anchor(anchor, Vector2.Zero, size);
        }

        // This fills the whole banner; the inner panel's inset of 4 leaves it visible as a thin
        // border.
        go.AddComponent<Image>().Color = Accent;
        var inner = Panel(go.Transform, "Inner", Card, inset: 4f);
        var tall = size.Y >= 200f;
        // Keeps the icon inside short banners and caps it in high ones: a height of 112.5 gives
        // 88.5, while 562.5 gives the cap of 180.
        var iconSize = Math.Min(size.Y - 24f, tall ? 180f : 160f);
        var icon = Ui.Box(inner, "Icon", new Color(0.2f, 0.55f, 0.95f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(iconSize, iconSize), new Vector2(0f, 0.5f));
        icon.CornerRadius = iconSize * 0.18f;
        Ui.Label(icon.Transform, "Glyph", "AD", iconSize * 0.42f, Ink, TextAlignment.Center).Stretch();

        // The icon's own offset of 14, its width, and a gap of 18.
        var textLeft = iconSize + 32f;
        var badge = Ui.Box(inner, "Badge", Accent, new Vector2(1f, 0f), new Vector2(-10f, 8f), new Vector2(96f, 30f), new Vector2(1f, 0f));
        badge.CornerRadius = 6f;
        Ui.Label(badge.Transform, "BadgeText", "TEST AD", 18f, new Color(0.1f, 0.08f, 0f), TextAlignment.Center).Stretch();

        var title = tall ? 44f : Math.Clamp(size.Y * 0.34f, 24f, 44f);
        var titleRect = Ui.Label(inner, "Title", "Haulroad Test Banner", title, Ink, TextAlignment.Left);
        titleRect.GameObject.GetComponent<Text>()!.Wrap = false;
        titleRect.AnchorMin = new Vector2(0f, 0f);
        // The title ends where the size line begins, so this split must match the AnchorMin of the
        // size line below.
        titleRect.AnchorMax = new Vector2(1f, tall ? 0.5f : 0.62f);
        titleRect.Pivot = Vector2.Zero;
        titleRect.AnchoredPosition = new Vector2(textLeft, 0f);
        // The text starts at textLeft and stops 110 short of the right edge, clearing the badge,
        // which takes 96 plus its margin of 10.
        titleRect.SizeDelta = new Vector2(-textLeft - 110f, 0f);

        var sub = Ui.Label(inner, "Size", SizeLabel(view.Size), title * 0.62f, Muted, TextAlignment.TopLeft);
        sub.AnchorMin = new Vector2(0f, tall ? 0.5f : 0.62f);
        sub.AnchorMax = new Vector2(1f, 1f);
        sub.Pivot = Vector2.Zero;
        sub.AnchoredPosition = new Vector2(textLeft, 0f);
        sub.SizeDelta = new Vector2(-textLeft - 12f, 0f);

        // Handed over hidden, so nothing appears until the caller activates it.
        go.SetActive(false);
        return go;
    }

    private static string SizeLabel(AdSize size) => size.IsAnchoredAdaptive
        ? "Local ad network - adaptive, full width"
        : string.Create(CultureInfo.InvariantCulture, $"Local ad network - {size.Width} x {size.Height}");

    /// <summary>
    /// Any earlier creative is removed first, because the fields can track only one. Rewarded ads
    /// get a progress bar and countdown, others a LEARN MORE button.
    /// </summary>
    public void ShowFullScreen(LocalFullScreenAd ad)
    {
        HideFullScreen();
        var go = new GameObject(ad.IsRewarded ? "RewardedAdCreative" : "InterstitialAdCreative", Root);
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Image>().Color = Backdrop;
        fullScreen = go;

        var card = Ui.Box(go.Transform, "Card", Card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180f, 700f));
        card.CornerRadius = 28f;

        var hero = Ui.Box(card.Transform, "Hero", ad.IsRewarded ? new Color(0.13f, 0.45f, 0.3f) : new Color(0.16f, 0.34f, 0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1100f, 330f), new Vector2(0.5f, 0f));
        hero.CornerRadius = 20f;
        var road = Ui.Box(hero.Transform, "Road", new Color(0.16f, 0.17f, 0.19f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1100f, 90f), new Vector2(0.5f, 1f));
        // Six lane marks, 185 apart: the first starts at 40 and the last at 965, ending at 1075 on
        // a road 1100 wide.
        for (var i = 0; i < 6; i++)
            Ui.Box(road.Transform, $"Mark{i}", new Color(0.95f, 0.9f, 0.6f), new Vector2(0f, 0.5f), new Vector2(40f + (i * 185f), 0f), new Vector2(110f, 10f), new Vector2(0f, 0.5f));
        Truck(hero.Transform);
        Ui.Label(hero.Transform, "HeroText", ad.IsRewarded ? "Watch to earn your reward" : "Haulroad Test Interstitial", 56f, Ink, TextAlignment.Center)
            .Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1000f, 80f), new Vector2(0.5f, 0f));

        var badge = Ui.Box(card.Transform, "Badge", Accent, new Vector2(0f, 0f), new Vector2(40f, -18f), new Vector2(150f, 40f), new Vector2(0f, 0f));
        badge.CornerRadius = 8f;
        Ui.Label(badge.Transform, "BadgeText", ad.IsRewarded ? "REWARDED" : "TEST AD", 22f, new Color(0.1f, 0.08f, 0f), TextAlignment.Center).Stretch();

        var body = ad.IsRewarded
            ? "A test video from the game's local ad network. Watch it to the end to be paid; closing it early pays nothing."
            : "A full-screen test creative from the game's local ad network. Close it to carry on.";
        Ui.Label(card.Transform, "Body", body, 32f, Muted, TextAlignment.Top)
            .Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(1060f, 110f), new Vector2(0.5f, 0f));

        if (ad.IsRewarded)
        {
            var track = Ui.Box(card.Transform, "Progress", new Color(0.2f, 0.24f, 0.32f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 26f), new Vector2(0.5f, 1f));
            track.CornerRadius = 13f;
            // Stretched over the whole track; the visible part is set through FillAmount, not by
            // resizing.
            var fill = Ui.Box(track.Transform, "Fill", Accent, new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero);
            fill.GetComponent<RectTransform>()!.Stretch();
            progress = fill;
            progress.FillMethod = FillMethod.Horizontal;
            progress.FillAmount = 0f;
            progress.CornerRadius = 13f;
            countdown = Ui.Label(card.Transform, "Countdown", "", 40f, Ink, TextAlignment.Center)
                .Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(1000f, 56f), new Vector2(0.5f, 1f))
                .GameObject.GetComponent<Text>();
        }
        else
        {
            var more = Button(card.Transform, "LearnMore", "LEARN MORE", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(360f, 80f), new Color(0.2f, 0.5f, 0.95f), out _);
            more.OnClick += ad.Click;
        }

        // Wider for rewarded ads because the label changes to the longer "SKIP - NO REWARD", and
        // it cannot wrap.
        var close = Button(go.Transform, "CloseButton", ad.IsRewarded ? "CLOSE" : "X", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(ad.IsRewarded ? 420f : 96f, 96f), new Color(0.85f, 0.2f, 0.2f), out closeLabel, new Vector2(1f, 0f));
        // Closing goes through the ad, for this button and for the scope's cancel alike; the
        // creative itself disappears only when HideFullScreen is called.
        close.OnClick += ad.Close;
        // Above every panel, it takes the keyboard and pad while it shows: Esc or the pad's back button closes it.
        var scope = go.AddComponent<FocusScope>();
        scope.FirstSelected = close;
        scope.Cancelled += ad.Close;
        // Fills in the countdown and close label at once, so the empty and provisional texts set
        // above are not left showing.
        UpdateFullScreen(ad);
    }

    /// <summary>
    /// There is no timer here, so the display moves only when this is called. Pass the ad given to
    /// ShowFullScreen, since the texts are written to whatever creative is up. Returns without
    /// effect for an interstitial or when nothing is shown.
    /// </summary>
    public void UpdateFullScreen(LocalFullScreenAd ad)
    {
        if (!ad.IsRewarded || !EngineObject.IsAlive(fullScreen))
            return;
        var left = ad.SecondsLeft;
        // The bar grows as time runs out: with a quarter of the video left it stands at 0.75. A
        // paid reward forces it full.
        if (progress is not null)
            progress.FillAmount = ad.RewardPaid ? 1f : 1f - (left / LocalAdNetwork.RewardedVideoSeconds);
        // Rounded up, so 4.2 seconds left reads 5 and the count does not show 0 while time
        // remains.
        if (countdown is not null)
            countdown.Value = ad.RewardPaid ? "Reward earned!" : $"Reward in {Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)} s";
        if (closeLabel is not null)
            closeLabel.Value = ad.RewardPaid ? "CLOSE" : "SKIP - NO REWARD";
    }

    /// <summary>
    /// Can be called with nothing showing; it then only clears the fields.
    /// </summary>
    public void HideFullScreen()
    {
        if (EngineObject.IsAlive(fullScreen))
        {
            // Hides it immediately, as a destroyed object can stay pending for a while.
            fullScreen!.SetActive(false);
            EngineObject.Destroy(fullScreen);
        }

        fullScreen = null;
        // Dropped with their creative, so a later update cannot write to removed elements.
        countdown = null;
        progress = null;
        closeLabel = null;
    }

    /// <summary>The full-screen creative's element, or null.</summary>
    public GameObject? FullScreen => EngineObject.IsAlive(fullScreen) ? fullScreen : null;

    private static void Truck(Transform parent)
    {
        var trailer = Ui.Box(parent, "Trailer", new Color(0.92f, 0.93f, 0.95f), new Vector2(0.5f, 1f), new Vector2(-90f, -70f), new Vector2(380f, 150f), new Vector2(0.5f, 1f));
        trailer.CornerRadius = 8f;
        var cab = Ui.Box(parent, "Cab", new Color(0.9f, 0.25f, 0.2f), new Vector2(0.5f, 1f), new Vector2(170f, -70f), new Vector2(130f, 120f), new Vector2(0.5f, 1f));
        cab.CornerRadius = 12f;
        Ui.Box(cab.Transform, "Window", new Color(0.6f, 0.8f, 0.95f), new Vector2(1f, 0f), new Vector2(-12f, 14f), new Vector2(54f, 44f), new Vector2(1f, 0f));
        // Three wheels sit under the trailer and one under the cab. Their bottoms are 42 above the
        // hero's lower edge, within the road's 90, and they reach 98, overlapping the bodies that
        // start at 70.
        foreach (var x in new[] { -220f, -160f, 20f, 180f })
        {
            var wheel = Ui.Box(parent, "Wheel", new Color(0.08f, 0.08f, 0.09f), new Vector2(0.5f, 1f), new Vector2(x, -42f), new Vector2(56f, 56f), new Vector2(0.5f, 1f));
            wheel.CornerRadius = 28f;
        }
    }

    private static Transform Panel(Transform parent, string name, Color color, float inset)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(inset);
        go.AddComponent<Image>().Color = color;
        return go.Transform;
    }

    /// <summary>
    /// Wraps Ui.Button and also returns its text, which the close button needs for later changes.
    /// It relies on Ui.Button naming the text child "Label"; a different name would make the lookup
    /// throw.
    /// </summary>
    private static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, out Text? text, Vector2? pivot = null)
    {
        var button = Ui.Button(parent, name, label, 34f, color, anchor, position, size, pivot);
        text = button.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        text!.Wrap = false;
        return button;
    }
}
