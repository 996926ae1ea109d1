using System.Globalization;

namespace Haulroad.Game.Gameplay;

/// <summary>The countdown's text: minutes and seconds, each at least two digits, joined by ":".</summary>
public static class TimeText
{
    // The text is rebuilt every frame; remembering each second's string keeps the frame free of garbage.
    // A slot is written at most once with the same value, so a race between threads is harmless.
    private static readonly string?[] Cached = new string?[100 * 60];

    /// <summary>The text for whole seconds left; negative values show as 00:00.</summary>
    public static string Format(int wholeSeconds)
    {
        if (wholeSeconds < 0)
            wholeSeconds = 0;
        if (wholeSeconds < Cached.Length)
            return Cached[wholeSeconds] ??= Build(wholeSeconds);
        return Build(wholeSeconds);
    }

    private static string Build(int wholeSeconds) =>
        (wholeSeconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (wholeSeconds % 60).ToString("00", CultureInfo.InvariantCulture);
}
