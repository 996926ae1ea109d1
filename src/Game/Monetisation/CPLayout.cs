using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Scenes.Screens;

namespace Haulroad.Game.Monetisation;

/// <summary>
/// Builds the cross-promotion displays as a scene holds them: the full-screen pop-up on a canvas of
/// its own, and banner buttons placed by the scene.
/// </summary>
public static class CPLayout
{
    /// <summary>Above the menu's canvases and its panels, below the ad service's notice and the ad network's layer.</summary>
    public const int PopUpSortOrder = 15000;

    /// <summary>Square icon banners.</summary>
    public static readonly Vector2 IconSize = new(210f, 210f);

    /// <summary>Rectangle banners, the 6 : 5 shape of the common medium rectangle.</summary>
    public static readonly Vector2 RectSize = new(300f, 250f);

    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.86f);
    private static readonly Color Frame = new(0.1f, 0.13f, 0.2f);
    private static readonly Color Accent = new(0.98f, 0.72f, 0.1f);
    private static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    private static readonly Color Muted = new(0.66f, 0.72f, 0.82f);
    private static readonly Color CloseDisc = new(0.06f, 0.07f, 0.1f, 0.92f);

    /// <summary>Adds the pop-up as a root object of the scene being built and returns its component.</summary>
    public static CPInterstitialAd AddPopUp(string name = "CPInterstitialAd")
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortOrder = PopUpSortOrder;
        var ad = root.AddComponent<CPInterstitialAd>();

        var bg = new GameObject("BgImage", root.Transform);
        bg.AddComponent<RectTransform>().Stretch();
        var bgImage = bg.AddComponent<Image>();
        bgImage.Color = Backdrop;

        // The backdrop catches the pointer while it shows, so the menu under it cannot be pressed.
        bgImage.RaycastTarget = true;

        var holder = new GameObject("AdHolder", root.Transform);
        // Below the menu's top banner slot (112 units high) with the close mark poking out above the frame.
        holder.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 45f), new Vector2(1400f, 830f));
        var frame = Ui.Box(holder.Transform, "Frame", Frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400f, 830f));
        frame.CornerRadius = 26f;
        var tag = Ui.Box(holder.Transform, "Tag", Accent, new Vector2(0f, 1f), new Vector2(40f, -26f), new Vector2(220f, 48f), new Vector2(0f, 1f));
        tag.CornerRadius = 12f;
        Ui.Label(tag.Transform, "Label", "MORE GAMES", 28f, new Color(0.08f, 0.08f, 0.1f)).Stretch();
        Ui.Label(holder.Transform, "Hint", "Tap the picture to see it in the store", 30f, Muted, TextAlignment.Right)
            .Anchor(new Vector2(1f, 1f), new Vector2(-40f, -26f), new Vector2(900f, 48f), new Vector2(1f, 1f));

        var picture = Ui.Box(holder.Transform, "AdImage", Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1320f, 690f), raycast: true);
        picture.PreserveAspect = true;
        var pictureButton = picture.GameObject.AddComponent<Button>();
        pictureButton.TargetGraphic = picture;

        var closeArea = new GameObject("AdCloseBtn", holder.Transform);
        // Poking out of the frame's top-right corner, clear of the picture.
        closeArea.AddComponent<RectTransform>().Anchor(new Vector2(1f, 0f), new Vector2(44f, -44f), new Vector2(120f, 120f), new Vector2(1f, 0f));
        var closeHit = closeArea.AddComponent<Image>();
        closeHit.Color = new Color(0f, 0f, 0f, 0f);
        closeHit.RaycastTarget = true;
        var closeButton = closeArea.AddComponent<Button>();

        var closeIcon = Ui.Box(closeArea.Transform, "CloseIcon", CloseDisc, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        closeIcon.CornerRadius = 48f;
        Ui.Label(closeIcon.Transform, "Cross", "X", 54f, Ink).Stretch();

        var countdown = Ui.Box(closeArea.Transform, "CountdownText", CloseDisc, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        countdown.CornerRadius = 48f;
        Ui.Label(countdown.Transform, "Seconds", "3", 52f, Accent).Stretch();

        // The keyboard and pad work the pop-up while it shows, and nothing under it; Enter starts on the close button.
        var keys = holder.AddComponent<FocusScope>();
        keys.FirstSelected = closeButton;

        ad.BgImage = bgImage;
        ad.AdHolder = holder;
        ad.AdImage = picture;
        ad.AdBtn = pictureButton;
        ad.AdCloseBtn = closeButton;
        ad.CloseIcon = closeIcon.GameObject;
        ad.CountdownText = countdown.GameObject;

        // Hidden as built, as the panel itself hides them when it starts.
        bgImage.Enabled = false;
        holder.SetActive(false);
        return ad;
    }

    /// <summary>Adds a banner of the category under <paramref name="parent"/>; the button is the banner's child and stays hidden until its picture arrives.</summary>
    public static CPBannerAd AddBanner(Transform parent, BannerAdType type, Vector2 anchor, Vector2 position, Vector2? pivot = null, string? name = null)
    {
        var size = type == BannerAdType.Icon ? IconSize : RectSize;
        var banner = new GameObject(name ?? (type == BannerAdType.Icon ? "CPBannerIcon" : "CPBannerRect"), parent);
        banner.AddComponent<RectTransform>().Anchor(anchor, position, size, pivot);
        var component = banner.AddComponent<CPBannerAd>();
        component.bannerAdType = type;

        var button = new GameObject("AdBtn", banner.Transform);
        button.AddComponent<RectTransform>().Stretch();
        var image = button.AddComponent<Image>();
        image.Color = Color.White;
        image.CornerRadius = type == BannerAdType.Icon ? 28f : 18f;
        image.PreserveAspect = true;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = image;
        component.MyAdBtn = b;
        return component;
    }
}
