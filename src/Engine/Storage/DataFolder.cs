namespace Haulroad.Engine;

/// <summary>Where the player's files live when the host is not told otherwise.</summary>
public static class DataFolder
{
    /// <summary>The stored profile's file name inside the data folder.</summary>
    public const string ProfileFileName = "profile.json";

    /// <summary>
    /// The default data folder of this machine: <c>$XDG_DATA_HOME/haulroad</c> (or
    /// <c>~/.local/share/haulroad</c>) on Linux, <c>%APPDATA%\Haulroad</c> on Windows,
    /// <c>~/Library/Application Support/Haulroad</c> on macOS.
    /// </summary>
    public static string Default()
    {
        var platform = OperatingSystem.IsWindows() ? HostPlatform.Windows
            : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
            : HostPlatform.Unix;
        return For(
            platform,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal enum HostPlatform
    {
        Unix,
        Windows,
        MacOS,
    }

    internal static string For(HostPlatform platform, Func<string, string?> environment, string home, string appData)
    {
        switch (platform)
        {
            case HostPlatform.Windows:
                var roaming = string.IsNullOrEmpty(appData) ? environment("APPDATA") : appData;
                return Path.Join(Require(roaming, "%APPDATA%"), "Haulroad");
            case HostPlatform.MacOS:
                return Path.Join(Require(home, "home folder"), "Library", "Application Support", "Haulroad");
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                    return Path.Join(xdg, "haulroad");
                return Path.Join(Require(home, "home folder"), ".local", "share", "haulroad");
        }
    }

    private static string Require(string? folder, string what) =>
        string.IsNullOrEmpty(folder)
            ? throw new InvalidOperationException($"No {what} is known on this machine; pass a data folder explicitly.")
            : folder;
}
