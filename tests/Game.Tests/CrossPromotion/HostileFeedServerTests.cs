/*
 * Runs the real HTTPS downloader against a loopback server in the same process, one bad answer per
 * case, and checks what the displays, the log and memory show afterwards. Serve maps the answer
 * for a named case, LoadMenu starts the requests, and the RunUntil helpers step frames while
 * waiting in real time for the network. A wrapper around the downloader records each download so
 * that tests know when all have finished. Tests with good answers prove that the setup itself
 * works, and others cover sharing of pictures and long feeds. Answers must be mapped before the
 * menu loads.
 */
using System.Text;
using System.Xml;
using Haulroad.Engine;
using Haulroad.FeedServer;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.CrossPromotion;

/// <summary>
/// The cross-promotion against a real HTTPS server on the loopback address that sends what a hostile
/// or broken server might. Whatever arrives, nothing is shown or opened, frames go on, memory stays
/// bounded and each failed request writes at most one log line.
/// </summary>
public sealed class HostileFeedServerTests : CrossPromotionTest
{
    private const string FeedPath = "/cp/xmls/velkorgooglecpads.xml";

    /// <summary>Short enough to keep the slow cases quick, long enough for a busy CI machine to answer the good ones.</summary>
    private static readonly DownloadLimits TestLimits = new() { RequestSeconds = 3f };

    /// <summary>
    /// A field initialiser, so the server exists before any constructor body runs and its
    /// certificate and address can be used below.
    /// </summary>
    private readonly LoopbackHttpsServer server = new();
    private readonly WatchedDownloader net;

    /// <summary>
    /// The base constructor has already booted the engine with the unreachable test address, so the
    /// settings are replaced here to point at the loopback server. Passing its certificate lets the
    /// downloader accept a server that the system's own certificates do not cover.
    /// </summary>
    public HostileFeedServerTests()
    {
        net = new WatchedDownloader(new HttpsDownloader(TestLimits, server.Certificate));
        GamePlatform.Downloader = net;
        GamePlatform.Settings = new BuildSettings { CrossPromotion = new CrossPromotionSettings { FeedOverride = server.Url(FeedPath) } };
        server.Map("/img/good.png", Responders.Body(Poster(), "image/png"));
    }

    private static byte[] Poster()
    {
        // The 64 by 48 size is relied on elsewhere: one test checks the width of 64 on the shown
        // texture.
        var p = new Poster(64, 48);
        p.Rect(0, 0, 64, 48, 0x3366AA);
        return p.ToPng();
    }

    /// <summary>A feed with one entry in each category, all with the same picture and store addresses.</summary>
    private string FeedWith(string image, string store = "https://store.test/game")
    {
        // Because the three entries are alike, all displays want the same picture address, which
        // the sharing tests depend on.
        var ad = $"<ad><identifier>com.other.game</identifier><imagelink>{image}</imagelink><storelink>{store}</storelink></ad>";
        return $"<cpads><bannericonads>{ad}</bannericonads><bannerrectads>{ad}</bannerrectads><interstitialads>{ad}</interstitialads></cpads>";
    }

    private void Serve(string name)
    {
        // A complete entry with a working picture. If a document that should be refused were let
        // through, this entry would show up and fail the test.
        var x = "<interstitialads><ad><identifier>a</identifier><imagelink>" + server.Url("/img/good.png") + "</imagelink><storelink>https://store.test/a</storelink></ad></interstitialads>";
        switch (name)
        {
            case "external entity to a local file":
                // The entity stands in for the identifier, so a reader that resolved it would put
                // the file's text into the entry.
                server.Map(FeedPath, Responders.Xml($"<?xml version=\"1.0\"?><!DOCTYPE cpads [<!ENTITY leak SYSTEM \"file:///etc/hostname\">]><cpads>{x.Replace("<identifier>a</identifier>", "<identifier>&leak;</identifier>", StringComparison.Ordinal)}</cpads>"));
                break;
            case "nested entity expansion":
                // Builds ten levels: e0 is lol and each next one repeats the previous ten times.
                // Expanded, e9 would be 1,000,000,000 copies, or 3 billion characters, from a
                // document of well under a kilobyte.
                var entities = new StringBuilder("<!ENTITY e0 \"lol\">");
                for (var i = 1; i < 10; i++)
                    entities.Append($"<!ENTITY e{i} \"{string.Concat(Enumerable.Repeat($"&e{i - 1};", 10))}\">");
                server.Map(FeedPath, Responders.Xml($"<?xml version=\"1.0\"?><!DOCTYPE cpads [{entities}]><cpads>{x.Replace("<identifier>a</identifier>", "<identifier>&e9;</identifier>", StringComparison.Ordinal)}</cpads>"));
                break;
            case "a 200 MB body with its length":
                // With the length announced, the download can be refused before the body is read.
                // The case below leaves the length out, so there the limit can only act while
                // bytes are arriving, which is why the two expect different reasons.
                server.Map(FeedPath, Responders.Huge(200L << 20, announceLength: true));
                break;
            case "a 200 MB body without a length":
                server.Map(FeedPath, Responders.Huge(200L << 20, announceLength: false));
                break;
            case "a body trickling a byte a second":
                // The feed itself is valid and bytes keep coming, but its several hundred bytes
                // would take minutes. The 3 s limit therefore has to cover the whole answer and
                // not the gap between bytes.
                server.Map(FeedPath, Responders.Trickle(Encoding.UTF8.GetBytes(FeedWith(server.Url("/img/good.png"))), TimeSpan.FromSeconds(1)));
                break;
            case "a server that never answers":
                server.Map(FeedPath, Responders.Silent());
                break;
            case "a redirect to http":
                server.Map(FeedPath, Responders.Redirect($"http://127.0.0.1:{server.Port}/feed"));
                break;
            case "a redirect to file":
                server.Map(FeedPath, Responders.Redirect("file:///etc/passwd"));
                break;
            case "a redirect loop":
                // The path runs from the feed to a, to b and back to the feed, which uses up the
                // three allowed redirects. The fourth, to a again, must be refused.
                server.Map(FeedPath, Responders.Redirect("/loop/a"));
                server.Map("/loop/a", Responders.Redirect("/loop/b"));
                server.Map("/loop/b", Responders.Redirect(FeedPath, 307));
                break;
            case "malformed XML":
                // The category is closed but cpads is not, so the error appears only at the end of
                // the document.
                server.Map(FeedPath, Responders.Xml("<cpads><interstitialads><ad><identifier>a</identifier></interstitialads>"));
                break;
            case "not UTF-8":
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, and 0xFF
                // does not occur in UTF-8 at all.
                server.Map(FeedPath, Responders.Body([.. Encoding.ASCII.GetBytes("<cpads><bannericonads><ad><identifier>"), 0xC3, 0x28, 0xFF, .. Encoding.ASCII.GetBytes("</identifier></ad></bannericonads></cpads>")], "application/xml"));
                break;
            case "an HTTP error":
                // The body is a good feed, so only the status 500 can be the reason for refusing
                // it.
                server.Map(FeedPath, Responders.Body(Encoding.UTF8.GetBytes(FeedWith(server.Url("/img/good.png"))), "application/xml", 500));
                break;
            case "truncated pictures":
                server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/cut.png"))));
                // A PNG signature and header chunk take 33 bytes, so a cut at 60 leaves a readable
                // size and breaks the data after it. That is why a damaged picture is expected and
                // not a bad header.
                server.Map("/img/cut.png", Responders.Body(Poster()[..60], "image/png"));
                break;
            case "pictures that are not pictures":
                server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/page.png"))));
                server.Map("/img/page.png", Responders.Body(Encoding.UTF8.GetBytes("<html>not a picture</html>"), "image/png"));
                break;
            case "pictures claiming 100000 x 100000 pixels":
                server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/huge.png"))));
                // A tiny file claiming 10 billion pixels, about 40 GB at four bytes each. It must
                // be refused from the header, before any pixel memory is set aside.
                server.Map("/img/huge.png", Responders.Body(PngWriter.HeaderOnly(100_000, 100_000), "image/png"));
                break;
            case "pictures claiming 5000 x 5000 pixels":
                server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/big.png"))));
                // 25 million pixels is a size the header check accepts, so this case reaches the
                // separate limit whose message names the dimensions.
                server.Map("/img/big.png", Responders.Body(PngWriter.HeaderOnly(5000, 5000), "image/png"));
                break;
            case "a picture behind a redirect to http":
                server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/moved.png"))));
                // The target is the good picture's own path, so the http scheme is what has to
                // stop it.
                server.Map("/img/moved.png", Responders.Redirect($"http://127.0.0.1:{server.Port}/img/good.png"));
                break;
            case "store links that are javascript:, file: or http":
                // The pictures are fine and only the store links are not https. The entries are
                // dropped while the feed is read, so no download fails and the expected reason is
                // null.
                server.Map(FeedPath, Responders.Xml(
                    "<cpads><bannericonads>" + Entry("javascript:alert(1)") + "</bannericonads><bannerrectads>" + Entry("file:///etc/passwd")
                    + "</bannerrectads><interstitialads>" + Entry("http://store.test/game") + "</interstitialads></cpads>"));
                break;
            default:
                // A misspelt case name fails loudly here and does not run against a server with no
                // feed mapped.
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }

        string Entry(string store) => $"<ad><identifier>com.other.game</identifier><imagelink>{server.Url("/img/good.png")}</imagelink><storelink>{store}</storelink></ad>";
    }

    /// <summary>
    /// The second value is text that each download failure in the log must contain, and null means
    /// that no failure may be logged. The names must match the cases in Serve exactly.
    /// </summary>
    [Theory]
    [InlineData("external entity to a local file", "DTD is prohibited")]
    [InlineData("nested entity expansion", "DTD is prohibited")]
    [InlineData("a 200 MB body with its length", "over the limit")]
    [InlineData("a 200 MB body without a length", "more than 2097152 bytes")]
    [InlineData("a body trickling a byte a second", "no full answer within")]
    [InlineData("a server that never answers", "no full answer within")]
    [InlineData("a redirect to http", "a redirect to a http address")]
    [InlineData("a redirect to file", "a redirect to a file address")]
    [InlineData("a redirect loop", "more than 3 redirects")]
    [InlineData("malformed XML", "not well-formed XML")]
    [InlineData("not UTF-8", "not well-formed XML")]
    [InlineData("an HTTP error", "HTTP status 500")]
    [InlineData("truncated pictures", "a damaged picture")]
    [InlineData("pictures that are not pictures", "not a PNG or JPEG picture")]
    [InlineData("pictures claiming 100000 x 100000 pixels", "picture header")]
    [InlineData("a picture behind a redirect to http", "a redirect to a http address")]
    [InlineData("pictures claiming 5000 x 5000 pixels", "a 5000x5000 picture, over the limit")]
    [InlineData("store links that are javascript:, file: or http", null)]
    public void A_hostile_answer_shows_nothing_opens_nothing_and_costs_little(string answer, string? reason)
    {
        Serve(answer);
        // Taken after Serve, so building the answer is not counted.
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var frame = Time.FrameCount;

        LoadMenu();
        RunUntilSettled();
        // Extra frames after the last download, in which a display that wrongly accepted something
        // would have time to show it.
        Steps(10);

        // Guards against an empty success: with no request made, all the checks below would pass
        // without testing anything.
        Assert.True(net.Issued.Count >= 1);
        Assert.False(PopUp.CanShowAd());
        Assert.False(PopUp.IsShowing);
        Assert.False(IconBanner.IsShowing);
        Assert.False(RectBanner.IsShowing);
        Assert.Empty(Application.OpenedUrls);
        Assert.True(Time.FrameCount > frame);
        // Counts everything allocated since the start, freed or not, on all threads, the server's
        // included. 64 MiB is far less than the 200 MB bodies, so buffering one would fail here.
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, 64L << 20);
        var failures = Log.Lines.Where(l => l.Contains("Download failed", StringComparison.Ordinal)).ToList();
        // At least one line when a failure is expected, and no more lines than downloads issued,
        // so a request cannot log twice without being noticed once each has failed.
        Assert.InRange(failures.Count, reason is null ? 0 : 1, reason is null ? 0 : net.Issued.Count);
        Assert.All(failures, l => Assert.Contains(reason!, l, StringComparison.Ordinal));
        // The cases naming a local file point at /etc/passwd, which normally has a line starting
        // with root:, so this text in the log would mean the file had been read.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("root:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart of the cases above: with the same server, certificate and limits a good feed
    /// reaches all displays, so their empty results come from the bad answers.
    /// </summary>
    [Fact]
    public void A_good_feed_from_the_same_server_shows_everything()
    {
        server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/good.png"))));

        LoadMenu();
        RunUntil(() => PopUp.CanShowAd() && IconBanner.IsShowing && RectBanner.IsShowing, "the displays");

        Assert.Equal(64, IconBanner.AdImage!.Texture!.Width);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Download failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_JPEG_picture_is_decoded_as_well()
    {
        // Read from beside the test assembly, so the picture has to be copied to the build output.
        // Its size must stay 64 by 36 for the check below.
        var jpeg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "CrossPromotion", "Fixtures", "menu.jpg"));
        server.Map("/img/menu.jpg", Responders.Body(jpeg, "image/jpeg"));
        server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/menu.jpg"))));

        LoadMenu();
        RunUntil(() => PopUp.CanShowAd() && IconBanner.IsShowing, "the displays");

        Assert.Equal((64, 36), (IconBanner.AdImage!.Texture!.Width, IconBanner.AdImage.Texture.Height));
    }

    [Fact]
    public void A_picture_shown_again_on_the_next_visit_is_not_fetched_or_uploaded_again()
    {
        // Called before the menu loads, because only downloads issued afterwards use the
        // replacement.
        UseLongDeadline();
        server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/good.png"))));
        LoadMenu();

        // All three displays ask for the same picture in the same frames: one fetch, one texture for all.
        RunUntil(() => IconBanner.IsShowing && RectBanner.IsShowing && PopUp.CanShowAd(), "the displays");
        // Waits for the remaining downloads too, so the count of fetches below is final.
        RunUntilSettled();
        var texture = IconBanner.AdImage!.Texture;
        Assert.Same(texture, RectBanner.AdImage!.Texture);
        Assert.Same(texture, Manager.GetInterstitialAdImage());
        Assert.Equal(1, server.RequestedPaths.Count(p => p == "/img/good.png"));

        SceneManager.LoadSceneNow("Other");
        LoadMenu();
        RunUntil(() => IconBanner.IsShowing && RectBanner.IsShowing, "the banners of the next visit");

        // The same texture object after a scene change means the picture was kept beyond the
        // displays that first showed it.
        Assert.Same(texture, IconBanner.AdImage!.Texture);
        Assert.Same(texture, RectBanner.AdImage!.Texture);
        Assert.Equal(1, server.RequestedPaths.Count(p => p == "/img/good.png"));
    }

    [Fact]
    public void Displays_asking_for_the_same_picture_at_once_share_one_fetch_and_one_texture()
    {
        UseLongDeadline();
        // Holds back the server's answer until the test has made all its requests. Asynchronous
        // continuations keep the responder from running on the test's thread inside SetResult.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Map("/img/slow.png", async x =>
        {
            await gate.Task;
            await x.Respond(200, "image/png", Poster());
        });
        var url = server.Url("/img/slow.png");

        // Three displays ask while the picture is on its way; one of them goes away before it arrives.
        var icon = net.GetImage(url);
        var rect = net.GetImage(url);
        var left = net.GetImage(url);
        // Giving up one of three requests must not cancel the fetch that the other two still wait
        // for.
        left.Dispose();
        gate.SetResult();
        RunUntil(() => icon.IsDone && rect.IsDone, "the picture");

        Assert.True(icon.Succeeded);
        Assert.Same(icon.Result, rect.Result);
        // A released download does not complete, even though the picture it asked for has arrived.
        Assert.False(left.IsDone);
        Assert.Equal(1, server.RequestedPaths.Count(p => p == "/img/slow.png"));

        // Once every display has let go the fetch is cancelled, and the next ask starts afresh.
        server.Map("/img/other.png", Responders.Body(Poster(), "image/png"));
        var gone = net.GetImage(server.Url("/img/other.png"));
        // This was the only holder, so nothing is left to share and the next request for the
        // address has to succeed by itself.
        gone.Dispose();
        var again = net.GetImage(server.Url("/img/other.png"));
        RunUntil(() => again.IsDone, "the picture asked for again");

        Assert.True(again.Succeeded);
        Assert.False(gone.IsDone);
    }

    [Fact]
    public void Ten_thousand_entries_are_cut_to_a_bounded_list()
    {
        // Each entry is roughly 130 bytes, so 10,000 of them make about 1.3 MB. That stays under
        // the feed limit of 2,097,152 bytes, which leaves the cut to the entry count and not the
        // size check.
        var ad = $"<ad><identifier>x</identifier><imagelink>{server.Url("/img/good.png")}</imagelink><storelink>https://s.test/</storelink></ad>";
        server.Map(FeedPath, Responders.Xml("<cpads><bannericonads>" + string.Concat(Enumerable.Repeat(ad, 10_000)) + "</bannericonads></cpads>"));

        LoadMenu();
        RunUntil(() => IconBanner.IsShowing, "the icon banner");

        Assert.Equal(CPManager.MaxEntriesPerCategory, Manager.GetBannerIconAdsList()!.Count);
        Assert.False(RectBanner.IsShowing);
    }

    [Fact]
    public void Frames_go_on_while_the_server_stalls()
    {
        server.Map(FeedPath, Responders.Silent());
        LoadMenu();
        var frame = Time.FrameCount;

        // 120 frames are 2 s of game time, below the 3 s limit, so the first download must still
        // be open while every frame has run.
        Steps(120);

        Assert.Equal(frame + 120, Time.FrameCount);
        Assert.False(net.Issued[0].IsDone);
        RunUntilSettled();
        Assert.Contains(Log.Lines, l => l.Contains("no full answer within", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_systems_certificates_are_trusted_without_the_test_root()
    {
        server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/good.png"))));
        // The replacement gets no certificate, so the loopback server's one is unknown to it.
        // Replace returns the same wrapper, which therefore goes on recording downloads.
        GamePlatform.Downloader = net.Replace(new HttpsDownloader(TestLimits));

        LoadMenu();
        RunUntilSettled();

        Assert.False(Manager.IsInterstitialAdsNodeReady);
        // The connection fails before any HTTP request is sent, so the server records no path.
        Assert.Empty(server.RequestedPaths);
    }

    [Fact]
    public void Ads_removed_sends_no_request_at_all()
    {
        server.Map(FeedPath, Responders.Xml(FeedWith(server.Url("/img/good.png"))));
        RemoveAds();

        LoadMenu();
        // Gives the displays a second of frames to make a request if they were going to. With
        // nothing issued, the settling below ends after its five passes.
        Steps(60);
        RunUntilSettled();

        Assert.Empty(net.Issued);
        // Checked on the server's side as well, which would also notice a connection that bypassed
        // the recording wrapper.
        Assert.Equal(0, server.ConnectionCount);
    }

    /// <summary>For tests of good answers: a busy machine may take seconds to answer, and these wait for the answer, not for a failure.</summary>
    private void UseLongDeadline() => net.Replace(new HttpsDownloader(new DownloadLimits { RequestSeconds = 30f }, server.Certificate));

    /// <summary>Steps frames, waiting in real time for the network between them, until every download issued has finished.</summary>
    private void RunUntilSettled()
    {
        // The displays start in the first frames, and the pictures are asked for only once the feed is in.
        for (var settledFrames = 0; settledFrames < 5;)
        {
            // Holds at once for an empty list. RunUntil steps a frame before testing, so five
            // passes give at least five frames in which a finished feed can lead to picture
            // downloads, and each new download is then waited for as well.
            RunUntil(() => net.Issued.All(d => d.IsDone) && MainThreadQueue.Pending == 0, "every download to finish");
            settledFrames = net.Issued.All(d => d.IsDone) ? settledFrames + 1 : 0;
        }
    }

    private static void RunUntil(Func<bool> condition, string what)
    {
        // Each wait is at most 20 ms of real time; 1,000 of them cover the slowest case several times over.
        for (var i = 0; i < 1000; i++)
        {
            // Steps before testing, unlike StepUntil, so each call advances the run by at least
            // one frame.
            Runtime.Step(Frame);
            if (condition())
                return;
            // Pauses until work is queued for the main thread or 20 ms have passed. Without the
            // pause the loop would use up its 1,000 frames long before a slow answer could arrive.
            SpinWait.SpinUntil(() => MainThreadQueue.Pending > 0, 20);
        }

        Assert.Fail($"Waited too long for {what}.");
    }

    /// <summary>
    /// The base class calls this after the runtime has shut down, so the server stays up for as
    /// long as the engine may use it.
    /// </summary>
    protected override void TearDown() => server.Dispose();

    /// <summary>Keeps every download issued, so a test can wait for all of them.</summary>
    private sealed class WatchedDownloader(IDownloader inner) : IDownloader
    {
        /// <summary>
        /// Starts as the constructor's argument and can be swapped by Replace. Downloads already
        /// issued keep running on the downloader that made them.
        /// </summary>
        private IDownloader inner = inner;

        public List<IDownloaderResult> Issued { get; } = [];

        public WatchedDownloader Replace(IDownloader other)
        {
            inner = other;
            return this;
        }

        public Download<XmlDocument> GetXml(string url) => Keep(inner.GetXml(url));

        public Download<Texture2D> GetImage(string url) => Keep(inner.GetImage(url));

        /// <summary>
        /// Records the download and hands the same object back, so callers deal with the real
        /// download and its release.
        /// </summary>
        private Download<T> Keep<T>(Download<T> d) where T : class
        {
            Issued.Add(new Result<T>(d));
            return d;
        }

        /// <summary>
        /// Hides the type argument, so feed and picture downloads fit into one list.
        /// </summary>
        private sealed class Result<T>(Download<T> d) : IDownloaderResult where T : class
        {
            /// <summary>
            /// A released download does not become done, so release has to count as finished.
            /// Otherwise one abandoned by a closed display would keep RunUntilSettled waiting until
            /// it fails.
            /// </summary>
            public bool IsDone => d.IsDone || d.IsReleased;
        }
    }

    private interface IDownloaderResult
    {
        bool IsDone { get; }
    }
}
