using System.Xml;
using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>
/// HTTP GETs that run off the main thread and finish on it: a timed sequence waits for
/// <see cref="Download{T}.IsDone"/>, so a frame never waits on the network.
/// </summary>
public interface IDownloader
{
    /// <summary>Fetches an XML document; a body that is not well-formed XML is a failure.</summary>
    Download<XmlDocument> GetXml(string url);

    /// <summary>Fetches a PNG or JPEG picture, decoded to RGBA.</summary>
    Download<Texture2D> GetImage(string url);
}

/// <summary>
/// One download. Its state changes only on the main thread, at the start of a frame. Disposing it
/// releases it: a download still running is cancelled and never completes.
/// </summary>
public sealed class Download<T> : IDisposable where T : class
{
    private readonly CancellationTokenSource release = new();

    internal Download(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>True once done with a result.</summary>
    public bool Succeeded => IsDone && Result is not null;

    public T? Result { get; private set; }

    /// <summary>Why it failed, once done without a result.</summary>
    public string? Error { get; private set; }

    public bool IsReleased => release.IsCancellationRequested;

    internal CancellationToken ReleaseToken => release.Token;

    /// <summary>Raised on the main thread once the download is done, before any waiting sequence sees it.</summary>
    internal event Action<Download<T>>? Completed;

    /// <summary>Finishes the download on the main thread; a failure writes one log line unless <paramref name="log"/> is false.</summary>
    internal void Complete(T? result, string? error, bool log = true)
    {
        if (IsReleased || IsDone)
            return;
        IsDone = true;
        Result = result;
        Error = result is null ? error ?? "no result" : null;
        if (Error is not null && log)
            Debug.Log($"Download failed: {LogSafe(Url)}: {Error}.");
        Completed?.Invoke(this);
    }

    public void Dispose()
    {
        // Not disposed: the worker may still hold the token, and a source without a timer holds nothing.
        release.Cancel();
    }

    /// <summary>An address from outside, made fit for one log line: no control characters, bounded length.</summary>
    internal static string LogSafe(string text)
    {
        const int MaxLength = 160;
        var chars = text.Length > MaxLength ? text[..MaxLength] + "…" : text;
        return string.Create(chars.Length, chars, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
