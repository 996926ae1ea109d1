using Haulroad.FeedServer;

// Serves the sample feed over HTTPS on the loopback address until Enter or Ctrl+C.
var port = 0;
var certOut = Path.Combine(Path.GetTempPath(), "haulroad-feed-cert.pem");
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], out var p) && p is >= 0 and <= 65535)
    {
        port = p;
    }
    else if (args[i] == "--cert-out" && i + 1 < args.Length)
    {
        certOut = args[++i];
    }
    else
    {
        Console.Error.WriteLine("usage: Haulroad.FeedServer [--port N] [--cert-out PATH]");
        return 2;
    }
}

using var server = new LoopbackHttpsServer(port);
SampleFeed.MapOnto(server);
server.WriteCertificatePem(certOut);
var feed = server.Url(SampleFeed.FeedPath);
Console.WriteLine($"Feed:        {feed}");
Console.WriteLine($"Certificate: {certOut} (made now, valid for a week)");
Console.WriteLine("Run the game against it:");
Console.WriteLine($"  SSL_CERT_FILE={certOut} dotnet run --project src/Desktop -c Release -- --cp-feed {feed}");
Console.WriteLine("Press Enter to stop.");

using var done = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    done.Set();
};
_ = Task.Run(() =>
{
    // Without a console (started in the background) stdin ends at once: then only Ctrl+C or a kill stops it.
    if (Console.ReadLine() is not null)
        done.Set();
});
done.Wait();
return 0;
