/*
 * Picks a font path by trying sources in order of preference and returning the first whose file
 * exists. Locate drives the search and keeps no state between calls, so each call checks again.
 * The fontconfig source starts an external process, so it runs only when the setting gave no file,
 * and the fixed paths are tried only after that.
 */
using System.Diagnostics;

namespace Haulroad.Desktop.UI;

/// <summary>
/// Finds a TrueType sans font: the player's setting first, then fontconfig, then the usual folders of
/// Windows, macOS and Linux. Null means none was found and the caller falls back to raylib's own font.
/// </summary>
internal static class FontLocator
{
    /// <summary>
    /// The two delegates stand in for the disk check and the fontconfig query; when null,
    /// File.Exists and AskFontconfig are used.
    /// </summary>
    public static string? Locate(string? setting, Func<string, bool>? exists = null, Func<string?>? fontconfig = null)
    {
        exists ??= File.Exists;
        fontconfig ??= AskFontconfig;
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (exists(setting))
                return setting;
            // A blank setting skips this warning, since nothing was asked for.
            Engine.Debug.LogWarning($"Font '{setting}' does not exist; looking for a system font instead.");
        }

        var fc = fontconfig();
        // Fontconfig can answer with a format IsLoadable refuses: a path ending in ".pcf" is
        // passed over and the search goes on, while ".TTF" is accepted because case is ignored.
        if (fc is not null && IsLoadable(fc) && exists(fc))
            return fc;
        foreach (var path in WellKnownPaths())
        {
            if (exists(path))
                return path;
        }

        return null;
    }

    /// <summary>raylib reads TrueType and OpenType outlines; bitmap and Type 1 fonts do not load.</summary>
    internal static bool IsLoadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    internal static IEnumerable<string> WellKnownPaths()
    {
        // Paths for every platform are listed without an OS check, because those of other systems
        // fail the exists test. Order matters: within a folder, a family's bold face comes before
        // its regular one.
        var windir = Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows";
        yield return Path.Combine(windir, "Fonts", "segoeuib.ttf");
        yield return Path.Combine(windir, "Fonts", "segoeui.ttf");
        yield return Path.Combine(windir, "Fonts", "arialbd.ttf");
        yield return Path.Combine(windir, "Fonts", "arial.ttf");
        yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
        yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
        yield return "/Library/Fonts/Arial.ttf";
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf";
    }

    private static string? AskFontconfig()
    {
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Prints just the matched file's path, so the trimmed output can be used as it is.
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add("sans-serif:bold");
            using var p = Process.Start(psi);
            if (p is null)
                return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }

            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; null sends
            // Locate on to the fixed paths.
            return null;
        }
    }
}
