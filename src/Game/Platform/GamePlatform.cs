using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>
/// The outside world of one run: the build settings, the ad network and the analytics service.
/// The local implementations are made on first use; a host or a test may put others in first.
/// </summary>
public static class GamePlatform
{
    private static PlatformModule M => Runtime.GetModule<PlatformModule>();

    /// <summary>The build settings; read from beside the executable on first use.</summary>
    public static BuildSettings Settings
    {
        get => M.Settings ??= BuildSettings.Load(AppContext.BaseDirectory);
        set => M.Settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAdNetwork AdNetwork
    {
        get => M.AdNetwork ??= new LocalAdNetwork(Settings.Ads);
        set => M.AdNetwork = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAnalyticsSdk Analytics
    {
        get => M.Analytics ??= new LocalAnalytics();
        set => M.Analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The HTTP client for the cross-promotion feed; trusts only the system's certificate store.</summary>
    public static IDownloader Downloader
    {
        get => M.Downloader ??= new HttpsDownloader();
        set => M.Downloader = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The local ad network when it is the one in use (tests and development scenes).</summary>
    public static LocalAdNetwork? LocalAds => AdNetwork as LocalAdNetwork;

    /// <summary>The local analytics sink when it is the one in use.</summary>
    public static LocalAnalytics? LocalAnalytics => Analytics as LocalAnalytics;

    /// <summary>The analytics service of the running game, if one has been made (the crash reporter asks).</summary>
    internal static IAnalyticsSdk? CurrentAnalytics => Runtime.IsBooted ? Runtime.FindModule<PlatformModule>()?.Analytics : null;

    private sealed class PlatformModule : EngineModule
    {
        public BuildSettings? Settings { get; set; }

        public IAdNetwork? AdNetwork { get; set; }

        public IAnalyticsSdk? Analytics { get; set; }

        public IDownloader? Downloader { get; set; }

        protected override void Shutdown()
        {
            (AdNetwork as IDisposable)?.Dispose();
            (Downloader as IDisposable)?.Dispose();
        }
    }
}
