using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content.Sounds;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes.Screens;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The long-lived services as every scene holds them: the sound holder, the ad service with its
/// banner slots and notice panel, and the analytics wrapper. The first copies of a run stay for
/// the whole run; the copies of later scenes remove themselves. Scene builders call
/// <see cref="AddTo"/> first, so the services are awake before any scene component asks for them.
/// </summary>
public static class Services
{
    /// <summary>Sort order of the notice panel: above the game's canvases, below the ad network's layer.</summary>
    public const int NoticeSortOrder = 20000;

    /// <summary>Adds the services to the scene being built. They are root objects, as only roots are kept across loads.</summary>
    public static void AddTo()
    {
        PlayerOptions.ApplyUiScale(playScreen: false);
        AddSoundHolder();
        AddAdService();
        new GameObject(nameof(FirebaseManager)).AddComponent<FirebaseManager>();
    }

    private static void AddSoundHolder()
    {
        var go = new GameObject(nameof(ITSoundManager));
        var sounds = go.AddComponent<ITSoundManager>();
        sounds.ITGameBGMusic = Source(go, GameSounds.BackgroundMusic, loop: true, volume: ProfileKeys.MusicVolumeDefault);
        sounds.ITButtonClickSound = Source(go, GameSounds.ButtonClick);
        sounds.ITLevelCompleteSound = Source(go, GameSounds.LevelCompleteFanfare);
        sounds.ITLevelFailSound = Source(go, GameSounds.LevelFailJingle);
        sounds.ITCoinRewarded = Source(go, GameSounds.CoinReward);
        sounds.ITFirewaroksSound = Source(go, GameSounds.FireworksCrackle, loop: true);
        sounds.ITCheckPointSound = Source(go, GameSounds.CheckpointChime);
        sounds.ITTruckHornSound = Source(go, GameSounds.TruckHorn, loop: true);
        sounds.ITForkLifterSound = Source(go, GameSounds.ForkLiftMotor, loop: true);
    }

    private static AudioSource Source(GameObject owner, AudioClip clip, bool loop = false, float volume = 1f)
    {
        var child = new GameObject(clip.Name, owner.Transform);
        var source = child.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    private static void AddAdService()
    {
        var settings = GamePlatform.Settings.Ads;
        var go = new GameObject(nameof(AdsManager));
        var ads = go.AddComponent<AdsManager>();
        ads.Macr = AdsManager.MaximumAdContentRatting.T;
        ads.InterstitialAdId_Admob = settings.InterstitialAdUnitId;
        ads.RewardedAdId_Admob = settings.RewardedAdUnitId;
        ads.RewardedInterstitialAdId_Admob = settings.RewardedInterstitialAdUnitId;
        ads.bannerAd_Admob =
        [
            new Banner_Admob
            {
                BannerAdId_Admob = settings.MenuBannerAdUnitId,
                Banner_Position = Banner_Admob.BannerPositions.TopCentre,
                BannerSize = Banner_Admob.BannerSizes.Standard_320x50,
            },
            new Banner_Admob
            {
                BannerAdId_Admob = settings.PanelBannerAdUnitId,
                Banner_Position = Banner_Admob.BannerPositions.BottomCentre,
                BannerSize = Banner_Admob.BannerSizes.Large_320x100,
            },
        ];
        ads.AdMayAppearPanel = BuildNoticePanel(go.Transform);
    }

    /// <summary>The notice shown while an interstitial may appear; a child of the ad service, so it is kept with it.</summary>
    private static GameObject BuildNoticePanel(Transform parent)
    {
        var canvasObject = new GameObject("AdMayAppearCanvas", parent);
        canvasObject.AddComponent<Canvas>().SortOrder = NoticeSortOrder;

        var panel = new GameObject("AdMayAppearPanel", canvasObject.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.72f);
        // As it blocks the pointer, it holds the keyboard and pad back from the screen under it.
        panel.AddComponent<FocusScope>();

        var card = Ui.Box(panel.Transform, "Card", new Color(0.11f, 0.14f, 0.21f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 250f));
        card.CornerRadius = 24f;
        var stripe = Ui.Box(card.Transform, "Stripe", new Color(0.98f, 0.72f, 0.1f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(120f, 10f), new Vector2(0.5f, 0f));
        stripe.CornerRadius = 6f;
        Ui.Label(card.Transform, "Title", "Ad may appear", 60f, Color.White).Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(700f, 80f), new Vector2(0.5f, 0f));
        Ui.Label(card.Transform, "Hint", "The game carries on in a moment.", 32f, new Color(0.7f, 0.76f, 0.86f))
            .Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(700f, 50f), new Vector2(0.5f, 0f));
        panel.SetActive(false);
        return panel;
    }
}
