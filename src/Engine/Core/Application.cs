namespace Haulroad.Engine;

/// <summary>The application's link to its host: quitting, opening addresses, identity, data folder and the clock.</summary>
public static class Application
{
    private static Func<string, bool>? urlOpener;
    private static Func<DateTimeOffset>? clock;

    /// <summary>The player's data folder, or null when the run writes no files.</summary>
    public static string? DataPath => Runtime.Options.DataPath;

    public static string Identifier => Runtime.Options.Identifier;

    public static bool IsHeadless => Runtime.Options.Headless;

    /// <summary>True once the game asked to quit; the host closes the window.</summary>
    public static bool QuitRequested { get; private set; }

    public static event Action? Quitting;

    /// <summary>Addresses handed to <see cref="OpenURL"/> in this process, newest last (tests and diagnostics).</summary>
    public static IReadOnlyList<string> OpenedUrls => Opened;

    private static readonly List<string> Opened = [];

    public static void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Debug.Log("Application quit requested.");
        Quitting?.Invoke();
    }

    /// <summary>Clears the quit request (a new run in the same process).</summary>
    public static void ResetQuit() => QuitRequested = false;

    /// <summary>Opens an address through the host's opener; without one, it is only logged.</summary>
    public static void OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Opened.Add(url);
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
}
