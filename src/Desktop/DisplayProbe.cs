using System.Runtime.InteropServices;

namespace Haulroad.Desktop;

/// <summary>
/// Looks at the display before raylib opens a window: raylib crashes rather than failing cleanly when
/// there is no display or the one named cannot be reached, and it opens a window of any size asked for.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private nint display;

    private DisplayProbe(nint display) => this.display = display;

    /// <summary>The largest window asked for before the display is known (8K).</summary>
    public const int MaxWidth = 7680;

    public const int MaxHeight = 4320;

    /// <summary>The size of the X display's screen, where it is known.</summary>
    public (int Width, int Height)? Screen { get; private set; }

    /// <summary>
    /// Null when a window can be opened, else why not. Keep <paramref name="probe"/> until the window
    /// is open: an X server with no client left resets itself, and raylib's connection would fail
    /// while it does.
    /// </summary>
    public static string? Check(Func<string, string?> environment, out DisplayProbe probe)
    {
        ArgumentNullException.ThrowIfNull(environment);
        probe = new DisplayProbe(0);
        if (!OperatingSystem.IsLinux())
            return null;
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)" : null;

        // raylib's window goes through X11 (or XWayland): the display it names must answer.
        try
        {
            var display = XOpenDisplay(x11);
            if (display == 0)
                return $"the display {x11} cannot be reached";
            var n = XDefaultScreen(display);
            probe = new DisplayProbe(display) { Screen = (XDisplayWidth(display, n), XDisplayHeight(display, n)) };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib raylib cannot open an X11 window either; let it say so itself.
        }

        return null;
    }

    /// <summary>The window size to open: no larger than the screen where it is known, and never beyond 8K.</summary>
    public static (int Width, int Height) Fit(int width, int height, (int Width, int Height)? screen)
    {
        var maxW = screen is { Width: > 0 } s ? Math.Min(s.Width, MaxWidth) : MaxWidth;
        var maxH = screen is { Height: > 0 } t ? Math.Min(t.Height, MaxHeight) : MaxHeight;
        return (Math.Min(width, maxW), Math.Min(height, maxH));
    }

    public void Dispose()
    {
        if (display != 0)
            _ = XCloseDisplay(display);
        display = 0;
    }

    private const string Xlib = "libX11.so.6";

    [DllImport(Xlib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport(Xlib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(Xlib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XDefaultScreen(nint display);

    [DllImport(Xlib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XDisplayWidth(nint display, int screen);

    [DllImport(Xlib)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XDisplayHeight(nint display, int screen);
}
