namespace Haulroad.Game.Platform;

/// <summary>
/// Bounds on what a download may cost. A server we do not control decides what it sends; these keep
/// a bad answer from holding the menu, filling memory or drawing a monster picture. Tests shorten them.
/// </summary>
public sealed record DownloadLimits
{
    /// <summary>Past this a feed or picture is late enough that the menu is better off without it.</summary>
    public const float DefaultRequestSeconds = 15f;

    /// <summary>A real feed lists a few dozen games in a few kilobytes; two megabytes is far beyond any and still parses quickly.</summary>
    public const int DefaultMaxFeedBytes = 2 << 20;

    /// <summary>A promotion picture is a few hundred kilobytes even as a large PNG.</summary>
    public const int DefaultMaxImageBytes = 4 << 20;

    /// <summary>The largest side the menu could ever show sharply, at twice full HD.</summary>
    public const int DefaultMaxImageSide = 4096;

    /// <summary>Caps decoded memory at 16 MB a picture (4 bytes a pixel), whatever the header claims.</summary>
    public const int DefaultMaxImagePixels = 2048 * 2048;

    /// <summary>Hosting moves a file once or twice; more hops are a loop or a trap.</summary>
    public const int DefaultMaxRedirects = 3;

    /// <summary>Decoded pictures kept for reuse: a feed's few dozen pictures fit; a feed of huge ones stops being kept.</summary>
    public const long DefaultMaxCachedPictureBytes = 64L << 20;

    public float RequestSeconds { get; init; } = DefaultRequestSeconds;

    public int MaxFeedBytes { get; init; } = DefaultMaxFeedBytes;

    public int MaxImageBytes { get; init; } = DefaultMaxImageBytes;

    public int MaxImageSide { get; init; } = DefaultMaxImageSide;

    public int MaxImagePixels { get; init; } = DefaultMaxImagePixels;

    public int MaxRedirects { get; init; } = DefaultMaxRedirects;

    public long MaxCachedPictureBytes { get; init; } = DefaultMaxCachedPictureBytes;
}
