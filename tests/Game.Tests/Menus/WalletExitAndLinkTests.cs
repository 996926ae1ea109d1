/*
 * Checks the coin texts and the rewarded coin video, the exit panel's countdown and saving, and
 * the addresses that the link buttons open. The tests click buttons by name and read the results
 * from the profile, the scene's objects and Application.OpenedUrls, where the newest address comes
 * last. Links are built from GamePlatform.Settings, which a test may replace while the menu is
 * open.
 */
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;
using Xunit;
using static Haulroad.Game.Tests.Menus.MenuFixture;

namespace Haulroad.Game.Tests.Menus;

/// <summary>The wallet as the main menu places it, the exit confirmation and the outside links.</summary>
public sealed class WalletExitAndLinkTests
{
    /// <summary>
    /// Read from the text components at each use, so an assertion sees what is displayed at that
    /// moment.
    /// </summary>
    private static string[] CoinTexts => [.. ITCoinManager.Instance!.ITCashText.Select(t => t.Value)];

    [Fact]
    public void The_menu_and_the_level_list_show_the_stored_coins_and_the_coin_video_adds_500_read_afresh()
    {
        using var h = Fresh(ads: true);
        PrefStore.SetInt(ProfileKeys.TotalCoins, 120);
        OpenMenu(h);
        Assert.Equal(3, CoinTexts.Length);
        Assert.All(CoinTexts, t => Assert.Equal("120", t));

        // A credit made elsewhere since the menu started is kept.
        PrefStore.SetInt(ProfileKeys.TotalCoins, 420);
        h.Click("GetMoreCoinsButton");
        h.Click("WatchVideoButton");
        // The advert is closed only once the reward is paid, since closing is what ends the
        // showing.
        h.StepUntil(() => GamePlatform.LocalAds!.Showing is { RewardPaid: true }, 60 * 40, "the coin video to pay");
        GamePlatform.LocalAds!.Showing!.Close();
        h.Step(2);

        Assert.Equal(920, h.GetInt(ProfileKeys.TotalCoins));
        Assert.All(CoinTexts, t => Assert.Equal("920", t));
        Assert.False(h.Find("ITGetMoreCoinsPanel").ActiveSelf);
        Assert.False(Banner(1).IsOnScreen);
        Assert.Contains("rewarded_for_getcoins", GamePlatform.LocalAnalytics!.HandedOver);
    }

    [Fact]
    public void The_exit_countdown_runs_from_five_and_starts_afresh_at_every_showing()
    {
        using var h = Fresh();
        OpenMenu(h);
        var countdown = h.Find<ITExitButtonEnable>("ITExitPanel");
        var yes = h.Find<Button>("YesButton");

        h.Click("ExitButton");
        Assert.False(yes.CanClick);
        Assert.Equal("5", countdown.ITEnableTimeText!.Value);
        h.StepSeconds(1f);
        Assert.Equal("4", countdown.ITEnableTimeText.Value);
        h.StepSeconds(1f);
        // Two seconds in, the countdown has used part of its time, so the "5" at the next showing
        // proves a restart and not a resumption.
        h.Click("NoButton");
        Assert.False(h.Find("ITExitPanel").ActiveSelf);

        h.Click("ExitButton");
        Assert.Equal("5", countdown.ITEnableTimeText.Value);
        Assert.True(countdown.ITEnableTimeText.Enabled);
        // The two waits bracket the five-second mark: 4.9 s with Yes still off, 5.1 s with it on.
        h.StepSeconds(4.9f);
        Assert.False(yes.CanClick);
        h.StepSeconds(0.2f);
        Assert.True(yes.CanClick);
        Assert.False(countdown.ITEnableTimeText.Enabled);
        Assert.False(h.Find("Countdown").ActiveSelf);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Yes_quits_with_the_profile_already_on_disk()
    {
        using var h = Fresh();
        OpenMenu(h);
        h.Click("ExitButton");
        h.StepSeconds(5.1f);
        // Set just before the click and then read from the file, not from memory, so it is found
        // only if the profile is written by the time the quit is requested.
        PrefStore.SetInt(ProfileKeys.TotalCoins, 777);
        h.Click("YesButton");
        Assert.True(Application.QuitRequested);
        Assert.Equal(777, h.ReadProfileFile()!.Ints[ProfileKeys.TotalCoins]);
    }

    [Fact]
    public void Rate_us_and_privacy_open_the_build_addresses_and_the_rating_page_ends_with_the_identifier()
    {
        using var h = Fresh();
        OpenMenu(h);
        h.Click("RateUsButton");
        h.Click("PrivacyPolicyButton");
        var settings = GamePlatform.Settings;
        // Rate us was clicked first, so its address is the second from the end and the privacy
        // page the last.
        Assert.Equal("https://" + settings.Links.StoreHost + "/store/apps/details?id=" + settings.ApplicationId, Application.OpenedUrls[^2]);
        Assert.EndsWith("/store/apps/details?id=" + settings.ApplicationId, Application.OpenedUrls[^2], StringComparison.Ordinal);
        Assert.Equal(settings.Links.PrivacyPolicyAddress, Application.OpenedUrls[^1]);
    }

    /// <summary>
    /// Each row spoils one address in one way: a scheme that is no web page, an empty text, a host
    /// with a path and query attached, a mail address with an extra header, and a number in place
    /// of text. The button is the one whose link must then do nothing.
    /// </summary>
    public static TheoryData<string, string> BadLinks() => new()
    {
        { """{"links": {"privacyPolicyAddress": "javascript:alert(1)"}}""", "PrivacyPolicyButton" },
        { """{"links": {"privacyPolicyAddress": ""}}""", "PrivacyPolicyButton" },
        { """{"links": {"storeHost": "evil.example/x?"}}""", "RateUsButton" },
        { """{"links": {"makerMailAddress": "a@b.example?cc=everyone@c.example"}}""", "MoreLevelsButton" },
        { """{"links": {"makerMailAddress": 42}}""", "MoreLevelsButton" },
    };

    [Theory]
    [MemberData(nameof(BadLinks))]
    public void A_missing_or_malformed_address_switches_its_link_off_with_one_log_line(string config, string button)
    {
        using var h = Fresh();
        OpenMenu(h);
        // The settings change after the menu has opened, so the button has to go by the settings
        // in force at the click.
        GamePlatform.Settings = BuildSettings.Parse(config, "test config");
        Assert.Single(h.LogLines, l => l.Contains("links.", StringComparison.Ordinal) && l.Contains("switched off", StringComparison.Ordinal));
        // Counting before and after keeps the check independent of addresses opened earlier.
        var opened = Application.OpenedUrls.Count;
        h.Click(button);
        Assert.Equal(opened, Application.OpenedUrls.Count);
    }

    [Fact]
    public void A_link_opener_in_a_later_scene_removes_itself_and_the_first_keeps_serving()
    {
        using var h = Fresh();
        OpenMenu(h);
        var first = ITURLManager.Instance;
        Assert.NotNull(first);
        OpenMenu(h);
        // The extra frame gives the second opener time to remove itself; roots already destroyed
        // are filtered out of the count below.
        h.Step();
        Assert.Same(first, ITURLManager.Instance);
        Assert.Single(Runtime.Roots, r => !r.IsDestroyed && r.Name == nameof(ITURLManager));
        h.Click("PrivacyPolicyButton");
        Assert.Equal(GamePlatform.Settings.Links.PrivacyPolicyAddress, Application.OpenedUrls[^1]);
    }
}
