using System.Globalization;

namespace Haulroad.Game.Gameplay;

/// <summary>The countdown's text: minutes and seconds, each at least two digits, joined by ":".</summary>
public static class TimeText
{
    // The text is rebuilt every frame: every second's string up to an hour is made once, up front, so
    // the countdown never allocates while a level runs.
    private static readonly string[] Cached = [.. Enumerable.Range(0, 60 * 60).Select(Build)];

    /// <summary>The text for whole seconds left; negative values show as 00:00.</summary>
    public static string Format(int wholeSeconds)
    {
        if (wholeSeconds < 0)
            wholeSeconds = 0;
        if (wholeSeconds < Cached.Length)
            return Cached[wholeSeconds];
        return Build(wholeSeconds);
    }

    private static string Build(int wholeSeconds) =>
        (wholeSeconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (wholeSeconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
