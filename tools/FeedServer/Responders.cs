using System.Text;

namespace Haulroad.FeedServer;

/// <summary>Ready-made answers, good and bad.</summary>
public static class Responders
{
    public static Responder Body(byte[] body, string contentType, int status = 200) => x => x.Respond(status, contentType, body);

    public static Responder Xml(string xml) => Body(Encoding.UTF8.GetBytes(xml), "application/xml");

    public static Responder Redirect(string location, int status = 302) => x => x.Respond(status, "text/plain", [], ("Location", location));

    /// <summary>A body of <paramref name="bytes"/> bytes sent as fast as the client reads it, with or without a length.</summary>
    public static Responder Huge(long bytes, bool announceLength) => async x =>
    {
        await x.WriteHead(200, "application/xml", announceLength ? bytes : null);
        var chunk = new byte[64 * 1024];
        chunk.AsSpan().Fill((byte)'a');
        Encoding.ASCII.GetBytes("<feed>").CopyTo(chunk, 0);
        for (long sent = 0; sent < bytes; sent += chunk.Length)
            await x.Stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, bytes - sent)), x.Stopping);
    };

    /// <summary>A valid-looking answer whose body comes one byte every <paramref name="interval"/>.</summary>
    public static Responder Trickle(byte[] body, TimeSpan interval) => async x =>
    {
        await x.WriteHead(200, "application/xml", body.Length);
        await x.Stream.FlushAsync(x.Stopping);
        foreach (var b in body)
        {
            await x.Stream.WriteAsync(new[] { b }, x.Stopping);
            await x.Stream.FlushAsync(x.Stopping);
            await Task.Delay(interval, x.Stopping);
        }
    };

    /// <summary>Reads the request and never answers, until the client or the server gives up.</summary>
    public static Responder Silent() => async x =>
    {
        var buffer = new byte[1];
        while (await x.Stream.ReadAsync(buffer, x.Stopping) > 0)
        {
        }
    };
}
