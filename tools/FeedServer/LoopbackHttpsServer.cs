using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Haulroad.FeedServer;

/// <summary>Answers one request; it may write anything, slowly, or nothing at all.</summary>
public delegate Task Responder(HttpsExchange exchange);

/// <summary>
/// An HTTPS server on the loopback address with a certificate made when it starts. Each connection
/// carries one request; each path has a responder, which may be well-behaved or hostile on purpose.
/// </summary>
public sealed class LoopbackHttpsServer : IDisposable
{
    private const int MaxRequestHead = 16 * 1024;

    private readonly TcpListener listener;
    private readonly X509Certificate2 serverCertificate;
    private readonly ConcurrentDictionary<string, Responder> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requested = new();
    private readonly CancellationTokenSource stop = new();
    private int connections;

    public LoopbackHttpsServer(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        serverCertificate = MakeCertificate();
        Certificate = X509CertificateLoader.LoadCertificate(serverCertificate.RawData);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string BaseUrl => $"https://127.0.0.1:{Port}";

    /// <summary>The server's certificate without its key: what a client is told to trust.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>TCP connections accepted so far, including ones that never sent a request.</summary>
    public int ConnectionCount => Volatile.Read(ref connections);

    /// <summary>Paths of the requests read so far, in arrival order.</summary>
    public IReadOnlyCollection<string> RequestedPaths => requested;

    public string Url(string path) => BaseUrl + path;

    public void Map(string path, Responder responder) => routes[path] = responder;

    /// <summary>Writes the certificate as PEM, for SSL_CERT_FILE.</summary>
    public void WriteCertificatePem(string path) => File.WriteAllText(path, Certificate.ExportCertificatePem() + "\n");

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        serverCertificate.Dispose();
        Certificate.Dispose();
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Haulroad local feed", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(7));

        // Re-imported so the key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            Interlocked.Increment(ref connections);
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            await using var tls = new SslStream(client.GetStream(), leaveInnerStreamOpen: false);
            await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = serverCertificate }, stop.Token);
            var path = await ReadRequestPath(tls, stop.Token);
            if (path is null)
                return;
            requested.Enqueue(path);
            var exchange = new HttpsExchange(path, tls, stop.Token);
            if (routes.TryGetValue(path, out var responder))
                await responder(exchange);
            else
                await exchange.Respond(404, "text/plain", Encoding.ASCII.GetBytes("not here"));
            await tls.FlushAsync(stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
        {
            // The client went away or gave up: normal for the hostile cases.
        }
    }

    private static async Task<string?> ReadRequestPath(Stream stream, CancellationToken ct)
    {
        var head = new byte[MaxRequestHead];
        var length = 0;
        while (length < head.Length)
        {
            var read = await stream.ReadAsync(head.AsMemory(length), ct);
            if (read == 0)
                return null;
            length += read;
            var text = Encoding.ASCII.GetString(head, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                return parts.Length == 3 && parts[0] == "GET" ? parts[1] : null;
            }
        }

        return null;
    }
}

/// <summary>One request on its connection: the path, and ways to answer.</summary>
public sealed class HttpsExchange(string path, Stream stream, CancellationToken stopping)
{
    public string Path { get; } = path;

    public Stream Stream { get; } = stream;

    /// <summary>Cancelled when the server stops.</summary>
    public CancellationToken Stopping { get; } = stopping;

    /// <summary>Writes the status line and headers; <paramref name="contentLength"/> null leaves the length out (the body ends with the connection).</summary>
    public async Task WriteHead(int status, string? contentType, long? contentLength, params (string Name, string Value)[] headers)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append(' ').Append(Reason(status)).Append("\r\n");
        head.Append("Connection: close\r\n");
        if (contentType is not null)
            head.Append("Content-Type: ").Append(contentType).Append("\r\n");
        if (contentLength is { } n)
            head.Append("Content-Length: ").Append(n).Append("\r\n");
        foreach (var (name, value) in headers)
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        head.Append("\r\n");
        await Stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), Stopping);
    }

    public async Task Respond(int status, string contentType, byte[] body, params (string Name, string Value)[] headers)
    {
        await WriteHead(status, contentType, body.Length, headers);
        await Stream.WriteAsync(body, Stopping);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        307 => "Temporary Redirect",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
