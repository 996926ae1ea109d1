using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Xml;
using Haulroad.Engine;
using StbImageSharp;

namespace Haulroad.Game.Platform;

/// <summary>
/// The platform's HTTP client for the cross-promotion feed and its pictures. Rules:
/// - only https addresses are fetched, and redirects are followed by hand, only to https, at most
///   <see cref="DownloadLimits.MaxRedirects"/> hops;
/// - every request has an overall deadline and a byte cap, checked as the body arrives;
/// - XML is read with DTDs prohibited and nothing resolved; pictures must be PNG or JPEG and their
///   header's size is checked before decoding;
/// - certificates are checked against the system's store; a test may add one root of its own.
/// Work runs on the thread pool; results are handed to the main thread through <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class HttpsDownloader : IDownloader, IDisposable
{
    private static readonly ProductInfoHeaderValue Agent = new("Haulroad", "1.0");

    private readonly HttpClient http;
    private readonly DownloadLimits limits;
    private readonly CancellationTokenSource shutdown = new();
    private readonly Action<Action> post;

    // Pictures by address, touched only on the main thread. Each menu visit asks for its banners'
    // pictures again; the same picture then keeps the same texture, so the host does not upload a
    // new copy every visit.
    private readonly Dictionary<string, Texture2D> pictures = new(StringComparer.Ordinal);
    private long pictureBytes;

    // Pictures being fetched, by address, touched only on the main thread. The menu's displays
    // often show the same picture and ask for it in the same frames: they share one fetch and one
    // texture, rather than racing to decide which copy the cache keeps.
    private readonly Dictionary<string, SharedFetch> fetching = new(StringComparer.Ordinal);

    /// <param name="limits">The bounds of each request; the defaults when null.</param>
    /// <param name="extraTrustedRoot">A root certificate trusted besides the system's store; only for a local test server.</param>
    public HttpsDownloader(DownloadLimits? limits = null, X509Certificate2? extraTrustedRoot = null)
    {
        this.limits = limits ?? new DownloadLimits();
        post = MainThreadQueue.PosterForThisRun();
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(this.limits.RequestSeconds),
            MaxConnectionsPerServer = 4,
            MaxResponseHeadersLength = 32,
        };
        if (extraTrustedRoot is not null)
        {
            var root = X509CertificateLoader.LoadCertificate(extraTrustedRoot.RawData);
            handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, errors) => TrustedBySystemOrRoot(cert, errors, root);
        }

        http = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.Add(Agent);
    }

    public Download<XmlDocument> GetXml(string url) => Start(url, limits.MaxFeedBytes, ParseXml);

    public Download<Texture2D> GetImage(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (pictures.TryGetValue(url, out var known))
        {
            var done = new Download<Texture2D>(url);
            post(() => done.Complete(known, null));
            return done;
        }

        if (!fetching.TryGetValue(url, out var shared))
        {
            var fetch = Start(url, limits.MaxImageBytes, (bytes, length) => DecodeImage(bytes, length, url, limits));
            shared = new SharedFetch(fetch);
            fetching[url] = shared;
            fetch.Completed += _ => Finish(shared);
        }

        var waiter = new Download<Texture2D>(url);
        shared.Waiters.Add(waiter);
        waiter.ReleaseToken.Register(() => Abandon(shared));
        return waiter;
    }

    private void Finish(SharedFetch shared)
    {
        var fetch = shared.Fetch;
        fetching.Remove(fetch.Url);
        if (fetch.Result is { } texture && !pictures.ContainsKey(fetch.Url) && pictureBytes + texture.Pixels.Length <= limits.MaxCachedPictureBytes)
        {
            pictures[fetch.Url] = texture;
            pictureBytes += texture.Pixels.Length;
        }

        // The shared fetch has written the one log line a failure gets.
        foreach (var waiter in shared.Waiters)
            waiter.Complete(fetch.Result, fetch.Error, log: false);
    }

    /// <summary>Cancels a fetch once every display waiting for it has let go.</summary>
    private void Abandon(SharedFetch shared)
    {
        if (shared.Fetch.IsDone || !shared.Waiters.TrueForAll(w => w.IsReleased))
            return;
        if (fetching.TryGetValue(shared.Fetch.Url, out var current) && current == shared)
            fetching.Remove(shared.Fetch.Url);
        shared.Fetch.Dispose();
    }

    /// <summary>Cancels every running request; none of them completes afterwards.</summary>
    public void Dispose()
    {
        shutdown.Cancel();
        http.Dispose();
    }

    private Download<T> Start<T>(string url, int maxBytes, Func<byte[], int, T> decode) where T : class
    {
        ArgumentNullException.ThrowIfNull(url);
        var download = new Download<T>(url);
        if (shutdown.IsCancellationRequested)
            return download;
        _ = Task.Run(async () =>
        {
            T? result = null;
            string? error = null;
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token, download.ReleaseToken);
            deadline.CancelAfter(TimeSpan.FromSeconds(limits.RequestSeconds));
            try
            {
                var (bytes, length) = await Fetch(url, maxBytes, deadline.Token);
                result = decode(bytes, length);
            }
            catch (OperationCanceledException) when (shutdown.IsCancellationRequested || download.IsReleased)
            {
                return;
            }
            catch (OperationCanceledException)
            {
                error = $"no full answer within {limits.RequestSeconds:0.##} s";
            }
            catch (DownloadRefused e)
            {
                error = e.Message;
            }
            catch (HttpRequestException e)
            {
                error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever else a server's answer provokes, the download ends as a failure rather than never.
                error = $"{e.GetType().Name}: {e.Message}";
            }

            if (!shutdown.IsCancellationRequested && !download.IsReleased)
                post(() => download.Complete(result, error));
        });
        return download;
    }

    private async Task<(byte[] Bytes, int Length)> Fetch(string url, int maxBytes, CancellationToken ct)
    {
        if (!CrossPromotionSettings.IsHttpsUrl(url))
            throw new DownloadRefused("not an https address");
        var uri = new Uri(url);
        for (var hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct);
            var code = (int)response.StatusCode;
            if (code is 301 or 302 or 303 or 307 or 308)
            {
                if (hop >= limits.MaxRedirects)
                    throw new DownloadRefused($"more than {limits.MaxRedirects} redirects");
                var location = response.Headers.Location ?? throw new DownloadRefused("a redirect without a location");
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != Uri.UriSchemeHttps)
                    throw new DownloadRefused($"a redirect to a {next.Scheme} address");
                uri = next;
                continue;
            }

            if (code is < 200 or > 299)
                throw new DownloadRefused($"HTTP status {code}");
            if (response.Content.Headers.ContentLength is { } declared && declared > maxBytes)
                throw new DownloadRefused($"{declared} bytes announced, over the limit of {maxBytes}");
            await using var body = await response.Content.ReadAsStreamAsync(ct);
            return await ReadCapped(body, maxBytes, ct);
        }
    }

    /// <summary>Reads the body as it arrives and stops as soon as it passes the cap.</summary>
    private static async Task<(byte[] Bytes, int Length)> ReadCapped(Stream body, int maxBytes, CancellationToken ct)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes)
                    throw new DownloadRefused($"more than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
            }

            var read = await body.ReadAsync(buffer.AsMemory(length), ct);
            if (read == 0)
                return (buffer, length);
            length += read;
            if (length > maxBytes)
                throw new DownloadRefused($"more than {maxBytes} bytes");
        }
    }

    /// <summary>Reads a document with no DTD allowed and nothing fetched from outside it.</summary>
    internal static XmlDocument ParseXml(byte[] bytes, int length)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var stream = new MemoryStream(bytes, 0, length, writable: false);
            using var reader = XmlReader.Create(stream, settings);
            var doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
            return doc;
        }
        catch (XmlException e)
        {
            throw new DownloadRefused($"not well-formed XML ({e.Message})");
        }
    }

    /// <summary>Decodes a PNG or JPEG to RGBA after checking the size its header claims.</summary>
    internal static Texture2D DecodeImage(byte[] bytes, int length, string url, DownloadLimits limits)
    {
        var data = bytes.AsSpan(0, length);
        var png = data.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var jpeg = data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
        if (!png && !jpeg)
            throw new DownloadRefused("not a PNG or JPEG picture");
        ImageInfo? header;
        using (var stream = new MemoryStream(bytes, 0, length, writable: false))
            header = ImageInfo.FromStream(stream);
        if (header is not { } info || info.Width <= 0 || info.Height <= 0)
            throw new DownloadRefused("a picture header that is unreadable or claims an impossible size");
        if (info.Width > limits.MaxImageSide || info.Height > limits.MaxImageSide || (long)info.Width * info.Height > limits.MaxImagePixels)
            throw new DownloadRefused($"a {info.Width}x{info.Height} picture, over the limit");

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException)
        {
            throw new DownloadRefused($"a damaged picture ({e.GetType().Name})");
        }

        if (image?.Data is null || image.Width != info.Width || image.Height != info.Height || image.Data.Length != image.Width * image.Height * 4)
            throw new DownloadRefused("a damaged picture");
        return new Texture2D(Download<Texture2D>.LogSafe(url), image.Width, image.Height, image.Data);
    }

    /// <summary>The system's verdict, or a chain to the given root when that root is the only thing missing.</summary>
    private static bool TrustedBySystemOrRoot(X509Certificate? presented, SslPolicyErrors errors, X509Certificate2 root)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        if (presented is null || errors != SslPolicyErrors.RemoteCertificateChainErrors)
            return false;
        using var leaf = X509CertificateLoader.LoadCertificate(presented.GetRawCertData());
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(root);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(leaf);
    }

    /// <summary>One fetch of a picture and every download handed out for it.</summary>
    private sealed class SharedFetch(Download<Texture2D> fetch)
    {
        public Download<Texture2D> Fetch { get; } = fetch;

        public List<Download<Texture2D>> Waiters { get; } = [];
    }

    /// <summary>A download this client will not complete, with the reason for the log.</summary>
    private sealed class DownloadRefused(string reason) : Exception(reason);
}
