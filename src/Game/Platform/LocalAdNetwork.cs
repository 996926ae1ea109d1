using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>The kind of a load request.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    Banner,
}

/// <summary>One load request as the network received it.</summary>
public sealed record AdLoadRecord(AdKind Kind, string AdUnitId, AdRequest Request, float UnscaledTime);

/// <summary>
/// The game's own ad network. It serves test creatives drawn on a top layer of the game window.
/// Loads answer after a latency counted in unscaled engine time and are filled at the configured
/// rate; every answer and every ad event reaches the game at the start of a frame, on the main thread.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork, IDisposable
{
    public const int ErrorInternal = 0;
    public const int ErrorNoFill = 3;
    public const int ErrorNotReady = 1;

    /// <summary>Seconds a rewarded test video runs before it pays.</summary>
    public const float RewardedVideoSeconds = 5f;

    private readonly List<PendingLoad> pending = [];
    private readonly Random fillRoll = new(20240611);
    private float latencySeconds;
    private float fillPercent;
    private int failNext;
    private bool disposed;

    public LocalAdNetwork(AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        LatencySeconds = settings.LatencySeconds;
        FillPercent = settings.FillPercent;
        Runtime.GetModule<TickModule>().Networks.Add(this);
    }

    /// <summary>Seconds of unscaled time from a load request to its answer (0 answers in the next frame).</summary>
    public float LatencySeconds
    {
        get => latencySeconds;
        set => latencySeconds = float.IsFinite(value) ? Math.Clamp(value, 0f, AdNetworkSettings.MaxLatencySeconds) : 0f;
    }

    /// <summary>Share of loads that are filled, 0 to 100.</summary>
    public float FillPercent
    {
        get => fillPercent;
        set => fillPercent = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 0f;
    }

    public bool RaiseEventsOnMainThread { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Every load request of the run, oldest first.</summary>
    public List<AdLoadRecord> Loads { get; } = [];

    /// <summary>Every banner view made in the run, oldest first.</summary>
    public List<LocalBannerView> BannerViews { get; } = [];

    /// <summary>The full-screen creative on screen, if any.</summary>
    public LocalFullScreenAd? Showing { get; internal set; }

    /// <summary>Loads still waiting for their answer.</summary>
    public int PendingLoads => pending.Count;

    internal AdOverlay Overlay { get; } = new();

    /// <summary>Makes the next <paramref name="count"/> loads fail, whatever the fill rate (tests).</summary>
    public void FailNextLoads(int count) => failNext = Math.Max(0, count);

    public void SetRaiseAdEventsOnMainThread(bool value) => RaiseEventsOnMainThread = value;

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        Configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    public void Initialize(Action<string> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        MainThreadQueue.Post(() =>
        {
            IsInitialized = true;
            onComplete("local: ready");
        });
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        Enqueue(AdKind.Interstitial, adUnitId, request, (ad, error) => onLoaded(ad, error));
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        Enqueue(AdKind.Rewarded, adUnitId, request, (ad, error) => onLoaded(ad, error));
    }

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        Enqueue(AdKind.RewardedInterstitial, adUnitId, request, (ad, error) => onLoaded(ad, error));
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var view = new LocalBannerView(this, adUnitId, size, position);
        BannerViews.Add(view);
        return view;
    }

    internal void LoadBanner(LocalBannerView view, AdRequest request)
    {
        var record = new AdLoadRecord(AdKind.Banner, view.AdUnitId, request, Time.UnscaledTime);
        Loads.Add(record);
        pending.Add(new PendingLoad(record, Time.UnscaledTime + latencySeconds, error => view.Answer(request, error)));
    }

    private void Enqueue(AdKind kind, string adUnitId, AdRequest request, Action<LocalFullScreenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(request);
        var record = new AdLoadRecord(kind, adUnitId, request, Time.UnscaledTime);
        Loads.Add(record);
        pending.Add(new PendingLoad(record, Time.UnscaledTime + latencySeconds, error =>
        {
            if (error is null)
                onLoaded(new LocalFullScreenAd(this, kind, adUnitId), null);
            else
                onLoaded(null, error);
        }));
    }

    /// <summary>Decides a load's answer when it falls due: forced failure, then the fill roll.</summary>
    private AdError? Decide()
    {
        if (failNext > 0)
        {
            failNext--;
            return new AdError(ErrorInternal, "Internal error (a failure asked for by a test).");
        }

        if (fillPercent >= 100f)
            return null;
        return fillRoll.NextDouble() * 100.0 < fillPercent ? null : new AdError(ErrorNoFill, "No fill.");
    }

    private void Tick()
    {
        if (pending.Count > 0)
        {
            var now = Time.UnscaledTime;
            for (var i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.Due > now + 1e-5f)
                    continue;
                pending.RemoveAt(i--);
                try
                {
                    p.Answer(Decide());
                }
                catch (Exception e)
                {
                    Runtime.ReportComponentException(e);
                }
            }
        }

        Showing?.Tick();
    }

    internal static void Raise(Action? handler)
    {
        if (handler is not null)
            MainThreadQueue.Post(handler);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        pending.Clear();
        Runtime.FindModule<TickModule>()?.Networks.Remove(this);
    }

    private sealed record PendingLoad(AdLoadRecord Record, float Due, Action<AdError?> Answer);

    private sealed class TickModule : EngineModule
    {
        public List<LocalAdNetwork> Networks { get; } = [];

        protected override void BeginFrame()
        {
            for (var i = 0; i < Networks.Count; i++)
                Networks[i].Tick();
        }
    }
}

/// <summary>A loaded full-screen test ad: an interstitial, a rewarded video or a rewarded interstitial.</summary>
public sealed class LocalFullScreenAd : IInterstitialAd, IRewardedAd
{
    private readonly LocalAdNetwork network;
    private Action<Reward>? earned;
    private float shownAt;
    private bool rewardPaid;

    internal LocalFullScreenAd(LocalAdNetwork network, AdKind kind, string adUnitId)
    {
        this.network = network;
        Kind = kind;
        AdUnitId = adUnitId;
    }

    public AdKind Kind { get; }

    public string AdUnitId { get; }

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsRewarded => Kind != AdKind.Interstitial;

    /// <summary>Seconds left before a rewarded creative pays; 0 once it has.</summary>
    public float SecondsLeft => IsRewarded && IsShown && !rewardPaid
        ? Math.Max(0f, LocalAdNetwork.RewardedVideoSeconds - (Time.UnscaledTime - shownAt))
        : 0f;

    public bool RewardPaid => rewardPaid;

    public event Action? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>An ad shows once; another full-screen creative on screen also keeps it back.</summary>
    public bool CanShowAd() => !IsDestroyed && !IsShown && network.Showing is null;

    public void Show() => ShowCore(null);

    public void Show(Action<Reward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        ShowCore(userEarnedReward);
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        if (network.Showing == this)
            Finish();
    }

    /// <summary>The creative's close button.</summary>
    public void Close()
    {
        if (network.Showing != this)
            return;
        Finish();
        LocalAdNetwork.Raise(OnAdFullScreenContentClosed);
    }

    /// <summary>A click on the creative's body.</summary>
    public void Click()
    {
        if (network.Showing == this)
            LocalAdNetwork.Raise(OnAdClicked);
    }

    private void ShowCore(Action<Reward>? onEarned)
    {
        if (!CanShowAd())
        {
            var error = new AdError(LocalAdNetwork.ErrorNotReady, IsShown ? "The ad has already been shown." : IsDestroyed ? "The ad was destroyed." : "Another ad is on screen.");
            if (OnAdFullScreenContentFailed is { } failed)
                MainThreadQueue.Post(() => failed(error));
            return;
        }

        IsShown = true;
        earned = onEarned;
        shownAt = Time.UnscaledTime;
        network.Showing = this;
        network.Overlay.ShowFullScreen(this);
        LocalAdNetwork.Raise(OnAdFullScreenContentOpened);
        LocalAdNetwork.Raise(OnAdImpressionRecorded);
        LocalAdNetwork.Raise(OnAdPaid);
    }

    internal void Tick()
    {
        if (IsRewarded && !rewardPaid && SecondsLeftRaw() <= 0f)
        {
            rewardPaid = true;
            if (earned is { } pay)
                MainThreadQueue.Post(() => pay(new Reward("coins", 1)));
        }

        network.Overlay.UpdateFullScreen(this);
    }

    private float SecondsLeftRaw() => LocalAdNetwork.RewardedVideoSeconds - (Time.UnscaledTime - shownAt);

    private void Finish()
    {
        network.Showing = null;
        network.Overlay.HideFullScreen();
    }
}

/// <summary>A banner view of the local network, drawn at its anchor and size on the top layer.</summary>
public sealed class LocalBannerView : IBannerView
{
    private readonly LocalAdNetwork network;
    private AdRequest? latest;

    internal LocalBannerView(LocalAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        Element = network.Overlay.CreateBanner(this);
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Whether the view is to be seen (it shows content only once a load has filled it).</summary>
    public bool IsVisible { get; private set; } = true;

    public bool HasContent { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The requests loaded into this view, oldest first.</summary>
    public List<AdRequest> Requests { get; } = [];

    /// <summary>What was done to the view, in order: "load", "show", "hide", "destroy" (tests).</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The view's element on the overlay.</summary>
    public GameObject Element { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
            return;
        Calls.Add("load");
        Requests.Add(request);
        latest = request;
        network.LoadBanner(this, request);
    }

    public void Show()
    {
        if (IsDestroyed)
            return;
        Calls.Add("show");
        IsVisible = true;
        Refresh();
    }

    public void Hide()
    {
        if (IsDestroyed)
            return;
        Calls.Add("hide");
        IsVisible = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed)
            return;
        Calls.Add("destroy");
        IsDestroyed = true;
        EngineObject.Destroy(Element);
    }

    /// <summary>True when the banner is on screen.</summary>
    public bool IsOnScreen => !IsDestroyed && IsVisible && HasContent && Element.ActiveSelf;

    internal void Answer(AdRequest request, AdError? error)
    {
        // An answer to an older request than the latest one no longer counts.
        if (IsDestroyed || request != latest)
            return;
        HasContent = error is null;
        Refresh();
    }

    private void Refresh()
    {
        if (EngineObject.IsAlive(Element))
            Element.SetActive(IsVisible && HasContent);
    }
}
