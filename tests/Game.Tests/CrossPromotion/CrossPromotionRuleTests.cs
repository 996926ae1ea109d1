/*
 * Runs the cross-promotion code against a scripted downloader, so each test decides which feed and
 * pictures exist and, through Hold and Release, when they arrive. A test first sets up the
 * answers, then loads the menu scene, which sets off the feed request, and steps frames by hand
 * until the displays react. Results are read from the manager's lists and flags, from the banners
 * and pop-up of the base class, and from the addresses the downloader recorded. Answers, removed
 * ads and the hold must be in place before the menu loads, because loading it starts the requests.
 */
using System.Xml;
using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.CrossPromotion;

public sealed class CrossPromotionRuleTests : CrossPromotionTest
{
    private readonly ScriptedDownloader net = new();

    /// <summary>
    /// The base constructor has already booted the runtime by the time this body runs. The
    /// downloader goes in here, before a test loads the menu and the first request is made.
    /// </summary>
    public CrossPromotionRuleTests() => GamePlatform.Downloader = net;

    /// <summary>Serves the feed and a picture for each named entry, then opens the menu and lets the feed arrive.</summary>
    private void Open(string feed, params string[] pictures)
    {
        // An address that is not served has no answer, and tests use that on purpose: leaving a
        // name out of the pictures makes that picture's download fail.
        net.ServeXml(FeedUrl, feed);
        foreach (var p in pictures)
            net.ServeImage(Image(p));
        LoadMenu();
        // Four frames are for the feed only. Pictures are asked for after it, so tests that need
        // one wait with StepUntil.
        Steps(4);
    }

    /// <summary>
    /// A null list reads as empty, but an entry without an identifier child would throw here, so
    /// this also relies on incomplete entries having been dropped.
    /// </summary>
    private static string[] Ids(XmlNodeList? list) => list is null ? [] : [.. list.Cast<XmlNode>().Select(n => n["identifier"]!.InnerText)];

    /// <summary>
    /// Each row pairs the body of the interstitial category with the identifiers expected to
    /// survive, in feed order. Ad("a") yields com.other.a, while a second argument replaces the
    /// whole identifier.
    /// </summary>
    public static TheoryData<string, string[]> Categories => new()
    {
        // Entries missing a child, or with it but no https address, are dropped.
        { Ad("a") + "<ad><identifier>b</identifier><imagelink>https://img.test/b.png</imagelink></ad>", ["com.other.a"] },
        { "<ad><identifier>b</identifier><storelink>https://store.test/b</storelink></ad>" + Ad("c"), ["com.other.c"] },
        { "<ad><imagelink>https://img.test/b.png</imagelink><storelink>https://store.test/b</storelink></ad>" + Ad("c"), ["com.other.c"] },
        { "<ad><identifier>j</identifier><imagelink>https://img.test/j.png</imagelink><storelink>javascript:alert(1)</storelink></ad>" + Ad("c"), ["com.other.c"] },
        { "<ad><identifier>f</identifier><imagelink>file:///etc/passwd</imagelink><storelink>https://store.test/f</storelink></ad>" + Ad("c"), ["com.other.c"] },
        { "<ad><identifier>h</identifier><imagelink>https://img.test/h.png</imagelink><storelink>http://store.test/h</storelink></ad>" + Ad("c"), ["com.other.c"] },

        // Text, comments, other elements and an empty "ad" inside a category are dropped; names are case-sensitive.
        { "loose text" + Ad("a") + "<!-- note --><banner>" + Ad("x") + "</banner><ad/><AD><identifier>u</identifier></AD>" + Ad("b"), ["com.other.a", "com.other.b"] },

        // The running game's own entry goes; an empty identifier stays.
        { Ad("own", OwnId) + Ad("blank", "") + Ad("a"), ["", "com.other.a"] },
        { Ad("own", OwnId), [] },
        { "just text", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void A_category_keeps_only_complete_entries_for_other_games(string body, string[] kept)
    {
        Open(Feed(interstitials: body));

        // A category whose entries were all dropped must look the same as one that was absent: not
        // ready.
        Assert.Equal(kept.Length > 0, Manager.IsInterstitialAdsNodeReady);
        if (kept.Length > 0)
            Assert.Equal(kept, Ids(Manager.InterstitialAdsList));
        // The feed is the first request, so a count above one means a picture was asked for. No
        // picture is served here, yet the attempt is still recorded, which shows that dropped
        // entries cause no picture request.
        Assert.Equal(kept.Length > 0, net.Requested.Count > 1);
    }

    [Fact]
    public void The_first_of_repeated_children_and_the_first_category_element_count()
    {
        // Both repeated children differ from their first copy, so the picture request and the
        // store link each reveal which copy was used.
        const string Doubled = "<ad><identifier>d</identifier><imagelink>https://img.test/first.png</imagelink><imagelink>https://img.test/second.png</imagelink>"
            + "<storelink>https://store.test/first</storelink><storelink>https://store.test/second</storelink></ad>";
        Open("<cpads><interstitialads>" + Doubled + "</interstitialads><interstitialads>" + Ad("later") + "</interstitialads></cpads>", "first");

        Assert.Equal(["d"], Ids(Manager.InterstitialAdsList));
        // The exact list rules out a request for second.png or for the entry in the second
        // category element.
        Assert.Equal([FeedUrl, Image("first")], net.Requested);
        StepUntil(Manager.IsInterstitialAdReady, "the interstitial picture");
        Assert.Equal(Store("first"), Manager.GetInterstitialAdStoreLink());
    }

    [Fact]
    public void Each_category_is_kept_to_a_bounded_number_of_entries()
    {
        // Identifiers run from com.other.g0 upwards and exceed the limit by 50, so the checks
        // below show both the cut and that the list still begins with the first entry.
        var many = string.Concat(Enumerable.Range(0, CPManager.MaxEntriesPerCategory + 50).Select(i => Ad("g" + i)));
        Open(Feed(icons: many));

        Assert.Equal(CPManager.MaxEntriesPerCategory, Manager.GetBannerIconAdsList()!.Count);
        Assert.Equal("com.other.g0", Ids(Manager.GetBannerIconAdsList())[0]);
    }

    /// <summary>
    /// Columns are the feed, then the expected state of icons, rectangles and interstitials. A null
    /// feed means none is served. The unclosed document holds one complete entry, yet nothing of it
    /// may be used, and BannerIconAds fails because element names are matched by case.
    /// </summary>
    public static TheoryData<string?, bool, bool, bool> Feeds => new()
    {
        { Feed(icons: Ad("i")), true, false, false },
        { Feed(rects: Ad("r"), interstitials: Ad("s")), false, true, true },
        { Feed(icons: Ad("own", OwnId), rects: "text only", interstitials: Ad("s")), false, false, true },
        { "<cpads/>", false, false, false },
        { "<cpads><bannericonads>" + Ad("i"), false, false, false },
        { "<cpads><BannerIconAds>" + Ad("i") + "</BannerIconAds></cpads>", false, false, false },
        { null, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void Ready_flags_follow_the_feed(string? feed, bool icons, bool rects, bool interstitials)
    {
        if (feed is not null)
            net.ServeXml(FeedUrl, feed);
        LoadMenu();
        Steps(4);

        Assert.Equal(icons, Manager.BannerIconAdNodeStatus());
        Assert.Equal(rects, Manager.BannerRectAdNodeStatus());
        Assert.Equal(interstitials, Manager.IsInterstitialAdsNodeReady);
        // Only interstitial rows contain the entry s, so its picture must be requested exactly
        // when that category is ready.
        Assert.Equal(interstitials, net.Requested.Contains(Image("s")));
    }

    [Fact]
    public void The_feed_is_fetched_once_per_run_from_the_live_address_and_a_second_manager_removes_itself()
    {
        Open(Feed(interstitials: Ad("s")), "s");
        var first = Manager;
        Assert.Equal(FeedUrl, first.CpAdsXmlFileLink);

        // Leaving the menu first shows that the manager outlives the scene that was open when it
        // was made.
        SceneManager.LoadSceneNow("Other");
        // The extra manager gets two frames to notice the existing one. The later checks prove
        // that the copy went and not the first.
        var copy = new GameObject("CPManager").AddComponent<CPManager>();
        Steps(2);
        LoadMenu();
        Steps(4);

        Assert.False(EngineObject.IsAlive(copy));
        Assert.Same(first, Manager);
        // Two menu visits and a second manager still add up to one feed request.
        Assert.Single(net.Requested, FeedUrl);

        // The new visit's pop-up takes the picture prepared in the first.
        Assert.True(PopUp.CanShowAd());
    }

    [Fact]
    public void The_pop_up_counts_down_three_real_seconds_then_closes_and_prepares_the_next()
    {
        Open(Feed(interstitials: Ad("s")), "s");
        StepUntil(PopUp.CanShowAd, "the pop-up's picture");

        PopUp.ShowAd();
        var countdown = PopUp.CountdownText!.GetComponentInChildren<Text>()!;
        Assert.True(PopUp.IsShowing);
        // A pop-up that is already open cannot be shown again.
        Assert.False(PopUp.CanShowAd());
        Assert.True(PopUp.BgImage!.Enabled);

        // The countdown runs in real time: a paused game does not hold it.
        Time.TimeScale = 0f;
        // Collects each new countdown text once, although the same text stays for many frames. At
        // 60 frames a second, 3 s is 180 frames, so the limit of 200 ends the loop soon after a
        // countdown that fails to finish.
        var seen = new List<string>();
        for (var i = 0; i < 200 && !PopUp.IsAdCloseableNow; i++)
        {
            if (PopUp.CountdownText.ActiveSelf && (seen.Count == 0 || seen[^1] != countdown.Value))
                seen.Add(countdown.Value);
            Assert.False(PopUp.CloseIcon!.ActiveSelf);
            // The click itself is accepted during the countdown, hence true, but it must leave the
            // pop-up open.
            Assert.True(Click(PopUp.AdCloseBtn!) && PopUp.IsShowing, "The close button works only after the countdown.");
            Runtime.Step(Frame);
        }

        Assert.Equal(["3", "2", "1"], seen);
        // The reading is not taken relative to ShowAd, so the 0.3 s of slack also has to cover the
        // frames spent loading the menu and the picture.
        Assert.InRange(Time.UnscaledTime, 3f, 3.3f);
        Assert.True(PopUp.CloseIcon!.ActiveSelf);
        Assert.False(PopUp.CountdownText.ActiveSelf);

        // Counted just before closing, so that the one extra request can only come from preparing
        // the next picture.
        var requested = net.Requested.Count;
        Assert.True(Click(PopUp.AdCloseBtn!));
        Assert.False(PopUp.IsShowing);
        Assert.False(PopUp.BgImage.Enabled);
        // The shown picture is used up at once, and the manager is not ready again until the next
        // one arrives.
        Assert.False(Manager.IsInterstitialAdReady());
        Assert.Equal(requested + 1, net.Requested.Count);
        Assert.Empty(Application.OpenedUrls);

        StepUntil(PopUp.CanShowAd, "the next picture");
    }

    [Fact]
    public void Without_the_countdown_the_close_mark_is_there_at_once()
    {
        Open(Feed(interstitials: Ad("s")), "s");
        // Set before ShowAd, which is where the choice between countdown and close mark takes
        // effect.
        PopUp.UseCountdownToCloseAd = false;
        StepUntil(PopUp.CanShowAd, "the pop-up's picture");

        PopUp.ShowAd();

        Assert.True(PopUp.CloseIcon!.ActiveSelf);
        Assert.False(PopUp.CountdownText!.ActiveSelf);
        Assert.True(Click(PopUp.AdCloseBtn!));
        Assert.False(PopUp.IsShowing);
    }

    [Fact]
    public void A_tap_during_the_countdown_stops_it_hides_the_pop_up_and_opens_the_store()
    {
        Open(Feed(interstitials: Ad("s")), "s");
        StepUntil(PopUp.CanShowAd, "the pop-up's picture");
        PopUp.ShowAd();
        // 1.2 s is 72 frames, well inside the three-second countdown.
        StepSeconds(1.2f);

        Assert.True(Click(PopUp.AdBtn!));

        Assert.False(PopUp.IsShowing);
        Assert.Null(PopUp.CountdownCoObj);
        Assert.Equal([Store("s")], Application.OpenedUrls);
        // Only 1.8 s of the countdown were left, so after 3 s more a countdown still running would
        // have shown the close mark.
        StepSeconds(3f);
        Assert.False(PopUp.CloseIcon!.ActiveSelf);
        Assert.True(PopUp.CanShowAd(), "A freshly prepared picture is ready for the next Play press.");
    }

    [Fact]
    public void Showing_without_a_picture_does_nothing()
    {
        Open(Feed(interstitials: Ad("s")));
        // Gives the unserved picture time to fail, so the refusal is not just a matter of asking
        // too early.
        Steps(10);

        Assert.False(PopUp.CanShowAd());
        // ShowAd is called although CanShowAd said no, because it has to check for a picture
        // itself.
        PopUp.ShowAd();
        Assert.False(PopUp.IsShowing);
        Assert.Null(PopUp.CountdownCoObj);
    }

    [Fact]
    public void Banners_show_once_their_picture_arrives_and_a_tap_opens_the_store_and_hides_them_for_the_scene()
    {
        // While held, answers wait for Release. The first Release lets the feed through, and the
        // pictures requested because of it wait for the second.
        net.Hold = true;
        Open(Feed(icons: Ad("i"), rects: Ad("r")), "i", "r");
        net.Release();
        Steps(10);
        Assert.False(IconBanner.IsShowing);
        Assert.False(IconBanner.MyAdBtn!.CanClick);

        net.Release();
        StepUntil(() => IconBanner.IsShowing && RectBanner.IsShowing, "both banners");
        Assert.Equal(Store("i"), IconBanner.AdStoreLink);
        Assert.NotNull(IconBanner.AdImage!.Texture);

        Assert.True(Click(IconBanner.MyAdBtn!));
        Assert.Equal([Store("i")], Application.OpenedUrls);
        Assert.False(IconBanner.IsShowing);
        Assert.False(IconBanner.GameObject.ActiveSelf);
        // The tapped banner must not pick another entry during this visit, while the rectangle
        // banner stays as it was.
        Steps(30);
        Assert.False(IconBanner.IsShowing);
        Assert.True(RectBanner.IsShowing);

        // A new visit picks again.
        net.Hold = false;
        SceneManager.LoadSceneNow("Other");
        LoadMenu();
        StepUntil(() => IconBanner.IsShowing, "the icon banner of the next visit");
    }

    [Fact]
    public void A_banner_whose_picture_fails_stays_hidden()
    {
        Open(Feed(icons: Ad("i"), rects: Ad("r")), "r");
        // The rectangle's arrival shows that pictures are being delivered, so a hidden icon banner
        // is due to its own failed download.
        StepUntil(() => RectBanner.IsShowing, "the rectangle banner");
        Steps(30);

        Assert.False(IconBanner.IsShowing);
        Assert.False(Click(IconBanner.MyAdBtn!));
    }

    [Fact]
    public void Ads_removed_sends_no_request_and_removes_every_display()
    {
        // Must come before the menu loads, or the feed would already have been requested.
        RemoveAds();
        Open(Feed(icons: Ad("i"), rects: Ad("r"), interstitials: Ad("s")), "i", "r", "s");
        Steps(30);

        Assert.Empty(net.Requested);
        // The pop-up's object is only switched off and can still be asked, whereas both banners
        // are destroyed.
        Assert.False(PopUp.GameObject.ActiveSelf);
        Assert.False(PopUp.CanShowAd());
        Assert.False(EngineObject.IsAlive(IconBanner));
        Assert.False(EngineObject.IsAlive(RectBanner));
    }

    [Fact]
    public void A_failed_interstitial_picture_leaves_no_pop_up_for_the_run()
    {
        Open(Feed(interstitials: Ad("s")));
        Steps(30);
        // The picture becomes available only after its download failed. The pop-up must still stay
        // away, and the single log line below shows there was no second failed attempt.
        net.ServeImage(Image("s"));
        Steps(30);

        Assert.False(PopUp.CanShowAd());
        Assert.Single(Log.Lines, l => l.Contains("Download failed", StringComparison.Ordinal));
    }

    private static bool Click(Button button) => button.Click();
}
