/*
 * Picks the per-user data path by operating system on each call; it only builds the string and
 * does not create the folder.
 */
namespace Haulroad.Desktop.Platform;

/// <summary>The player's data folder: $XDG_DATA_HOME/haulroad, %APPDATA%\Haulroad, ~/Library/Application Support/Haulroad.</summary>
internal static class DataFolder
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Haulroad");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Haulroad");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An unset, empty or relative XDG_DATA_HOME falls back to ~/.local/share, so a value like
        // "data" never resolves against the working directory.
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "haulroad");
    }
}
