/*
 * Builds a small advertising feed in memory and publishes it, with its pictures, on a
 * LoopbackHttpsServer. MapOnto is the entry point: it draws three pictures for each entry of Games
 * with Poster, maps them as PNG responses, then maps one XML document under two paths. Feed writes
 * that document and repeats the picture paths MapOnto uses, so the two must change together.
 * Everything is rendered while mapping, and requests only get the finished bytes.
 */
using System.Security;
using System.Text;

namespace Haulroad.FeedServer;

/// <summary>The development feed: three promoted games of our own making, with their pictures, and an entry for this game that the game leaves out.</summary>
public static class SampleFeed
{
    public const string FeedPath = "/cp/xmls/velkorgooglecpads.xml";
    public const string TestingFeedPath = "/cp/xmls/cpadstesting.xml";

    /// <summary>
    /// The part of Id after its last dot names the picture files, so it must differ between games
    /// or their paths collide.
    /// </summary>
    private sealed record Game(string Id, string Title, string Line, uint SkyTop, uint SkyBottom, uint Ground, uint Body, uint Cab);

    private static readonly Game[] Games =
    [
        new("com.haulroad.foresthaul", "FOREST HAUL", "LOGS DOWN THE MOUNTAIN", 0x7FB7E6, 0xD8ECF7, 0x3E7A3A, 0x8A5A32, 0xD9452B),
        new("com.haulroad.craneyard", "CRANE YARD", "STACK THE PORT", 0xF2A44B, 0xFBE3B0, 0x6B6F78, 0x2F6FBF, 0xF0C419),
        new("com.haulroad.towrescue", "TOW RESCUE", "NIGHT SHIFT ON THE HIGHWAY", 0x141C3A, 0x3B4F86, 0x24262C, 0xE2E4E8, 0x2E9E5B),
    ];

    /// <summary>Maps the feed (under both its paths) and every picture onto <paramref name="server"/>.</summary>
    public static void MapOnto(LoopbackHttpsServer server, string ownIdentifier = "com.haulroad.game")
    {
        ArgumentNullException.ThrowIfNull(server);
        foreach (var g in Games)
        {
            // Takes the text after the last dot: "com.haulroad.foresthaul" gives "foresthaul". An
            // id without a dot is used whole, since LastIndexOf returns -1 and the range starts at
            // 0.
            var slug = g.Id[(g.Id.LastIndexOf('.') + 1)..];
            server.Map($"/cp/img/{slug}-interstitial.png", Responders.Body(Interstitial(g), "image/png"));
            server.Map($"/cp/img/{slug}-icon.png", Responders.Body(Icon(g), "image/png"));
            server.Map($"/cp/img/{slug}-rect.png", Responders.Body(Rectangle(g), "image/png"));
        }

        // The server's base address is written into the document here, so BaseUrl must already be
        // the one clients will use.
        var feed = Responders.Xml(Feed(server.BaseUrl, ownIdentifier));
        server.Map(FeedPath, feed);
        server.Map(TestingFeedPath, feed);
    }

    /// <summary>The feed document, its picture addresses on <paramref name="baseUrl"/>.</summary>
    public static string Feed(string baseUrl, string ownIdentifier)
    {
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<cpads>\n");
        // Each kind must equal a file suffix mapped in MapOnto, or the image links in that
        // category lead nowhere.
        foreach (var (category, kind) in new[] { ("bannericonads", "icon"), ("bannerrectads", "rect"), ("interstitialads", "interstitial") })
        {
            xml.Append("  <").Append(category).Append(">\n");
            foreach (var g in Games)
                Entry(xml, g.Id, $"{baseUrl}/cp/img/{g.Id[(g.Id.LastIndexOf('.') + 1)..]}-{kind}.png", $"https://store.haulroad.invalid/app/{g.Id}");

            // The running game's own entry: the game drops it.
            Entry(xml, ownIdentifier, $"{baseUrl}/cp/img/foresthaul-{kind}.png", $"https://store.haulroad.invalid/app/{ownIdentifier}");
            xml.Append("  </").Append(category).Append(">\n");
        }

        return xml.Append("</cpads>\n").ToString();
    }

    /// <summary>
    /// Escaping keeps the XML well formed if a value holds a character such as &amp; or &lt;, for
    /// example in a caller's ownIdentifier.
    /// </summary>
    private static void Entry(StringBuilder xml, string id, string image, string store) =>
        xml.Append("    <ad>\n")
            .Append("      <identifier>").Append(SecurityElement.Escape(id)).Append("</identifier>\n")
            .Append("      <imagelink>").Append(SecurityElement.Escape(image)).Append("</imagelink>\n")
            .Append("      <storelink>").Append(SecurityElement.Escape(store)).Append("</storelink>\n")
            .Append("    </ad>\n");

    /// <summary>
    /// Scenery comes first because the truck, text and button overlap it. Sky and ground meet at
    /// 470 and fill the 720 rows; the last road dash starts at 1220 and ends on the right edge.
    /// </summary>
    private static byte[] Interstitial(Game g)
    {
        var p = new Poster(1280, 720);
        p.Gradient(0, 470, g.SkyTop, g.SkyBottom);
        p.Rect(0, 470, 1280, 250, g.Ground);
        p.Rect(0, 560, 1280, 90, 0x33363C);
        for (var x = 20; x < 1280; x += 120)
            p.Rect(x, 600, 60, 8, 0xE8E2C0);
        p.Truck(560, 590, 20, g.Body, g.Cab);
        p.TextCentred(640, 70, 16, g.Title, 0xFFFFFF);
        p.TextCentred(640, 210, 5, g.Line, 0x101218);
        p.Rect(80, 600, 320, 90, 0xF5B52A);
        p.TextCentred(240, 627, 6, "PLAY NOW", 0x15161A);
        return p.ToPng();
    }

    private static byte[] Icon(Game g)
    {
        var p = new Poster(256, 256);
        p.Gradient(0, 256, g.SkyTop, g.SkyBottom);
        p.Rect(0, 176, 256, 80, g.Ground);
        p.Truck(24, 190, 7, g.Body, g.Cab);
        // "FOREST HAUL" becomes "FH". Titles need single spaces between words, because an empty
        // word has no first character and w[0] would throw.
        var initials = string.Concat(g.Title.Split(' ').Select(w => w[0]));
        p.TextCentred(128, 24, 10, initials, 0xFFFFFF);
        return p.ToPng();
    }

    private static byte[] Rectangle(Game g)
    {
        var p = new Poster(600, 500);
        p.Gradient(0, 330, g.SkyTop, g.SkyBottom);
        p.Rect(0, 330, 600, 170, g.Ground);
        p.Rect(0, 380, 600, 60, 0x33363C);
        p.Truck(150, 420, 10, g.Body, g.Cab);
        p.TextCentred(300, 40, 8, g.Title, 0xFFFFFF);
        // The button spans 180 to 420, so its label is centred on 300; move both together.
        p.Rect(180, 445, 240, 46, 0xF5B52A);
        p.TextCentred(300, 456, 4, "GET IT", 0x15161A);
        return p.ToPng();
    }
}
