using System.Diagnostics;

namespace Haulroad.Desktop.Platform;

/// <summary>
/// Opens web and mail addresses with the desktop's opener. The address goes to the opener as one
/// argument, never through a shell, and only https, http and mailto addresses are opened.
/// </summary>
internal static class UrlOpener
{
    private static readonly string[] AllowedSchemes = ["https", "http", "mailto"];

    /// <summary>The address to hand over, or null (with the reason) when it must not be opened.</summary>
    public static string? Check(string url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty address";
            return null;
        }

        if (url.Any(char.IsControl))
        {
            reason = "control characters in the address";
            return null;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            reason = "not an absolute address";
            return null;
        }

        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            reason = $"scheme '{uri.Scheme}' is not opened (only https, http and mailto)";
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(uri.Host))
        {
            reason = "no host";
            return null;
        }

        return uri.AbsoluteUri;
    }

    /// <summary>The opener program for this system and the address as its only argument.</summary>
    public static ProcessStartInfo StartInfo(string checkedUrl)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(checkedUrl);
        return psi;
    }

    /// <summary>The engine's opener: refuses with a log line, or starts the opener without waiting for it.</summary>
    public static bool Open(string url)
    {
        var ok = Check(url, out var reason);
        if (ok is null)
        {
            Engine.Debug.LogWarning($"Address not opened: {reason}.");
            return false;
        }

        try
        {
            using var p = Process.Start(StartInfo(ok));
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine.Debug.LogWarning($"Address could not be opened: {e.Message}");
            return false;
        }
    }
}
