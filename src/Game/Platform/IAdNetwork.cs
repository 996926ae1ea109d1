namespace Haulroad.Game.Platform;

/// <summary>Highest content rating of the ads a request may be served.</summary>
public enum MaxAdContentRating
{
    G,
    PG,
    T,
    MA,
    Unspecified,
}

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition
{
    Top,
    TopRight,
    TopLeft,
    Bottom,
    BottomRight,
    BottomLeft,
    Center,
}

/// <summary>The network-wide settings every request is made under.</summary>
public sealed record RequestConfiguration(MaxAdContentRating MaxAdContentRating, bool SameAppKeyEnabled, bool TagForChildDirectedTreatment);

/// <summary>One ad request: string extras in the order they were added.</summary>
public sealed class AdRequest
{
    private readonly List<KeyValuePair<string, string>> extras = [];

    public IReadOnlyList<KeyValuePair<string, string>> Extras => extras;

    public AdRequest AddExtra(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        extras.Add(new(key, value));
        return this;
    }

    /// <summary>The value of an extra, or null when the request does not carry it.</summary>
    public string? GetExtra(string key)
    {
        foreach (var e in extras)
        {
            if (e.Key == key)
                return e.Value;
        }

        return null;
    }
}

/// <summary>A banner size in density-independent points; <see cref="FullWidth"/> asks for the width of the screen.</summary>
public readonly record struct AdSize(int Width, int Height, bool IsAnchoredAdaptive = false)
{
    /// <summary>Width value meaning "as wide as the screen".</summary>
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);

    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>The anchored adaptive size for the current orientation at the given width (<see cref="FullWidth"/> for the whole screen).</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, 0, true);
}

/// <summary>Why a load or a show did not work.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>What a rewarded ad pays.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>The events every full-screen ad raises.</summary>
public interface IFullScreenAd
{
    event Action? OnAdPaid;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdError>? OnAdFullScreenContentFailed;

    bool CanShowAd();

    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

/// <summary>A rewarded video or a rewarded interstitial; the callback runs when the viewer has earned the reward.</summary>
public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<Reward> userEarnedReward);
}

/// <summary>A banner view: created hidden of content, loaded with a request, shown, hidden and destroyed.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

/// <summary>The advertising network as the ad service and the banner slots use it.</summary>
public interface IAdNetwork
{
    /// <summary>Asks for every ad callback to arrive on the engine's main thread.</summary>
    void SetRaiseAdEventsOnMainThread(bool value);

    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the network; the callback receives the adapter status line (which the game ignores).</summary>
    void Initialize(Action<string> onComplete);

    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
}
