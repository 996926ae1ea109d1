namespace Haulroad.Engine;

/// <summary>
/// The application's link to its host: quitting, opening addresses, identity, data folder and the clock.
/// The quit request, the opened addresses and the <see cref="Quitting"/> subscriptions belong to the
/// current run (a new boot starts clean); the address opener and the clock are the host's and last
/// for the process.
/// </summary>
public static class Application
{
    private static Func<string, bool>? urlOpener;
    private static Func<DateTimeOffset>? clock;

    private static ApplicationModule M => Runtime.GetModule<ApplicationModule>();

    /// <summary>The player's data folder, or null when the run writes no files.</summary>
    public static string? DataPath => Runtime.Options.DataPath;

    public static string Identifier => Runtime.Options.Identifier;

    public static bool IsHeadless => Runtime.Options.Headless;

    /// <summary>False when nothing will draw this run: what only a screen shows need not be built.</summary>
    public static bool BuildsVisuals => Runtime.Options.BuildsVisuals;

    /// <summary>False when nothing will be heard this run: clips need only their length, not their sound.</summary>
    public static bool MakesSound => Runtime.Options.MakesSound;

    /// <summary>True once the game asked to quit in this run; the host closes the window.</summary>
    public static bool QuitRequested => M.QuitRequested;

    /// <summary>Raised once, when the game first asks to quit in this run.</summary>
    public static event Action? Quitting
    {
        add => M.Quitting += value;
        remove
        {
            if (Runtime.IsBooted)
                M.Quitting -= value;
        }
    }

    /// <summary>Addresses handed to <see cref="OpenURL"/> in this run, newest last (tests and diagnostics).</summary>
    public static IReadOnlyList<string> OpenedUrls => M.Opened;

    public static void Quit()
    {
        var m = M;
        if (m.QuitRequested)
            return;
        m.QuitRequested = true;
        Debug.Log("Application quit requested.");
        m.RaiseQuitting();
    }

    /// <summary>Clears the quit request.</summary>
    public static void ResetQuit() => M.QuitRequested = false;

    /// <summary>Opens an address through the host's opener; without one, it is only logged.</summary>
    public static void OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        M.Opened.Add(url);
        if (urlOpener is null)
        {
            Debug.Log($"OpenURL (no opener): {url}");
            return;
        }

        if (!urlOpener(url))
            Debug.Log($"OpenURL refused: {url}");
    }

    /// <summary>Sets how addresses are opened (the desktop host's opener). Returns whether the address was opened.</summary>
    public static void SetUrlOpener(Func<string, bool>? opener) => urlOpener = opener;

    /// <summary>Sets the wall clock used for time stamps (analytics, crash reports); the host supplies it.</summary>
    public static void SetClock(Func<DateTimeOffset>? wallClock) => clock = wallClock;

    /// <summary>The wall-clock time for time stamps only; without a host clock, engine time after the Unix epoch.</summary>
    public static DateTimeOffset Now => clock?.Invoke() ?? DateTimeOffset.UnixEpoch.AddSeconds(Time.RealtimeSinceStartup);

    private sealed class ApplicationModule : EngineModule
    {
        public bool QuitRequested { get; set; }

        public List<string> Opened { get; } = [];

        public event Action? Quitting;

        public void RaiseQuitting() => Quitting?.Invoke();
    }
}
