/*
 * Checks when and how the local ad network answers: loads complete after a latency in real time,
 * and ad events arrive in a frame step, not inside the call that caused them. The base class sets
 * the latency to zero, so a load made after StartGame is answered by the next Steps(1). The tests
 * therefore start a load or a show, step frames, and then inspect what the callbacks captured.
 */
using Haulroad.Engine;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.Services;

public sealed class LocalAdNetworkTests : ServicesTest
{
    [Fact]
    public void The_network_answers_after_its_latency_in_unscaled_time()
    {
        // Must come before StartGame, whose three frames cover only 0.05 s, so that the game's own
        // first loads are still waiting.
        Network.LatencySeconds = 0.5f;
        StartGame();
        Assert.True(Network.PendingLoads > 0);

        // Scaled time stands still from here, so only the unscaled clock can complete the loads.
        Time.TimeScale = 0f;
        RunFor(0.45f);
        Assert.True(Network.PendingLoads > 0);
        Assert.Null(Ads.rewardedAd_Admob);
        RunFor(0.1f);
        Assert.Equal(0, Network.PendingLoads);
        Assert.NotNull(Ads.rewardedAd_Admob);
    }

    [Fact]
    public void Half_fill_fills_about_half_of_many_loads()
    {
        StartGame();
        Network.FillPercent = 50f;
        var filled = 0;
        for (var i = 0; i < 200; i++)
            Network.LoadRewarded("unit", new AdRequest(), (ad, _) => filled += ad is null ? 0 : 1);
        Steps(1);
        // For independent draws the mean is 100 and the standard deviation about 7, so the bounds
        // lie more than four deviations out.
        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void Ad_events_reach_the_game_at_the_start_of_the_next_frame_not_inside_the_call()
    {
        StartGame();
        IInterstitialAd? ad = null;
        Network.LoadInterstitial("unit", new AdRequest(), (a, _) => ad = a);
        Assert.Null(ad);
        Steps(1);
        Assert.NotNull(ad);

        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show();
        Assert.Empty(events);
        Steps(1);
        Assert.Equal(["opened"], events);

        Network.Showing!.Close();
        Assert.Equal(["opened"], events);
        Steps(1);
        Assert.Equal(["opened", "closed"], events);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void Showing_an_ad_that_cannot_show_raises_failed_to_show()
    {
        StartGame();
        IInterstitialAd? first = null, second = null;
        Network.LoadInterstitial("unit", new AdRequest(), (a, _) => first = a);
        Network.LoadInterstitial("unit", new AdRequest(), (a, _) => second = a);
        Steps(1);
        var failed = 0;
        second!.OnAdFullScreenContentFailed += _ => failed++;

        first!.Show();
        // The second ad is loaded and unused, but it cannot show while the first holds the screen.
        Assert.False(second.CanShowAd());
        second.Show();
        Steps(1);

        Assert.Equal(1, failed);
        Assert.Same(first, Network.Showing);
    }

    [Fact]
    public void The_next_loads_can_be_made_to_fail()
    {
        StartGame();
        // The game's own first loads are already answered, so both failures fall on the loads
        // below.
        Network.FailNextLoads(2);
        var answers = new List<bool>();
        for (var i = 0; i < 3; i++)
            Network.LoadRewarded("unit", new AdRequest(), (a, e) => answers.Add(a is not null && e is null));
        Steps(1);
        Assert.Equal([false, false, true], answers);
    }

    [Fact]
    public void The_rewarded_video_pays_once_after_five_seconds_of_real_time_and_shows_its_countdown()
    {
        StartGame();
        IRewardedAd? ad = null;
        Network.LoadRewarded("unit", new AdRequest(), (a, _) => ad = a);
        Steps(1);
        var paid = 0;
        Time.TimeScale = 0f;
        ad!.Show(_ => paid++);
        var countdown = Network.Showing!;

        RunFor(4.9f);
        Assert.Equal(0, paid);
        Assert.InRange(countdown.SecondsLeft, 0.01f, 0.2f);
        RunFor(0.2f);
        // Gives the reward callback a further frame to arrive after the 5.1 s have run.
        Steps(1);
        Assert.Equal(1, paid);
        RunFor(2f);
        Assert.Equal(1, paid);
        // Paying does not close the creative; it stays on screen until Close is called.
        Assert.Same(countdown, Network.Showing);
    }
}
