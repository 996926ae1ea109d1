/*
 * Checks how FirebaseManager turns game moments into event names and how the local analytics and
 * the crash reporter store them on disk. Events pass through two stages: they are handed over at
 * once, and they are written to the events file only when collection is on. Collection is decided
 * by a readiness check that answers some frames after the start, so tests that look at the file
 * either use StartGame or step the frames themselves. The stored consent has to be set before that
 * start.
 */
using System.Text.Json;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.Services;

public sealed class AnalyticsTests : ServicesTest
{
    private string EventsFile => Path.Combine(DataDir, LocalAnalytics.EventsFileName);

    /// <summary>
    /// A missing file reads as no events, so a test can compare with an empty list whether or not
    /// anything was ever written.
    /// </summary>
    private string[] RecordedEvents() => File.Exists(EventsFile)
        ? [.. File.ReadAllLines(EventsFile).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!)]
        : [];

    /// <summary>
    /// Mode and level are padded to two digits and are not shifted: level 3 becomes 03, mode 0
    /// stays 00 and mode 100 keeps its three digits.
    /// </summary>
    public static TheoryData<Action<FirebaseManager>, string> Names => new()
    {
        { f => f.StartLevel(0, 15), "startmode00level15" },
        { f => f.StartLevel(1, 3), "startmode01level03" },
        { f => f.FailLevel(1, 2), "failmode01level02" },
        { f => f.CompleteLevel(100, 7), "completemode100level07" },
        { f => f.RewardedAdWatchedFor("getcoins"), "rewarded_for_getcoins" },
        { f => f.ShowScreen("gameplaystart"), "screen_gameplaystart" },
        { f => f.OnClickButton("retry"), "click_retry_btn" },
        { f => f.CustomEvent("any_name"), "any_name" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Game_moments_become_these_event_names(Action<FirebaseManager> call, string expected)
    {
        StartGame();
        call(FirebaseManager.Instance);
        // The last entry is compared in memory and on disk, so the name must reach both stages
        // unchanged.
        Assert.Equal(expected, Analytics.HandedOver[^1]);
        Assert.Equal(expected, RecordedEvents()[^1]);
    }

    [Theory]
    [InlineData("screen", true)]
    [InlineData("click", true)]
    [InlineData("level", false)]
    [InlineData("reward", false)]
    public void Screens_and_buttons_also_write_their_name_to_the_debug_log(string kind, bool logged)
    {
        StartGame();
        // Cleared after the start so that the check sees the lines written by this one call.
        Log.Clear();
        var f = FirebaseManager.Instance;
        switch (kind)
        {
            case "screen": f.ShowScreen("setting_from_mainmenu"); break;
            case "click": f.OnClickButton("retry"); break;
            case "level": f.StartLevel(1, 1); break;
            default: f.RewardedAdWatchedFor("skiplevel"); break;
        }

        Assert.Equal(logged, Log.Lines.Contains(Analytics.HandedOver[^1]));
    }

    [Fact]
    public void Events_are_json_lines_with_a_time_stamp()
    {
        // The 89 milliseconds are there to show the padding: they must appear as .089 in the
        // stamp.
        Application.SetClock(() => new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));
        try
        {
            StartGame();
            FirebaseManager.Instance.OnClickButton("play");
            var line = File.ReadAllLines(EventsFile)[^1];
            Assert.Equal("{\"time\":\"2026-03-04T05:06:07.089Z\",\"event\":\"click_play_btn\"}", line);
        }
        finally
        {
            // The clock is set on the static Application, so it is put back even when an assertion
            // fails; otherwise the fixed time could outlast this test.
            Application.SetClock(null);
        }
    }

    [Fact]
    public void The_readiness_check_answers_a_frame_later_on_the_main_thread()
    {
        UseScenes();
        SceneManager.LoadSceneNow("First");
        // Sent before the readiness check has answered, to prove that early events are held and
        // not dropped.
        FirebaseManager.Instance.StartLevel(1, 1);
        Runtime.Step(Frame);
        // Null means not decided yet, which differs from false, the answer without consent. Until
        // the decision nothing may be written to disk.
        Assert.Null(Analytics.CollectionEnabled);
        Assert.False(File.Exists(EventsFile));

        Runtime.Step(Frame);
        Assert.True(Analytics.CollectionEnabled);
        Assert.True(Analytics.ReportUncaughtExceptionsAsFatal);
        Assert.NotNull(FirebaseManager.Instance.app);

        // The event handed over before the decision is recorded once collection is on.
        Assert.Equal(["startmode01level01"], RecordedEvents());
    }

    [Theory]
    [InlineData("No")]
    [InlineData("")]
    public void Without_consent_collection_and_crash_reports_are_off_but_events_are_still_handed_over(string consent)
    {
        PrefStore.SetString(ProfileKeys.PrivacyPolicyAccepted, consent);
        UseScenes();
        SceneManager.LoadSceneNow("First");
        FirebaseManager.Instance.StartLevel(1, 1);
        Steps(2);
        FirebaseManager.Instance.OnClickButton("retry");

        Assert.False(Analytics.CollectionEnabled);
        Assert.False(Analytics.ReportUncaughtExceptionsAsFatal);
        // The early event and the later one are both handed over, yet neither reaches the file:
        // consent governs the recording, not the calls made by the game.
        Assert.Equal(["startmode01level01", "click_retry_btn"], Analytics.HandedOver);
        Assert.Empty(RecordedEvents());
        // A null path means that no report was written; the search of the data folder confirms it.
        Assert.Null(CrashReporter.ReportUnhandled(new InvalidOperationException("boom")));
        Assert.Empty(Directory.GetFiles(DataDir, "crash-*"));
    }

    [Fact]
    public void A_dependency_status_other_than_available_leaves_the_switches_alone()
    {
        // Set before the start because the readiness check reads it then. Collection stays null
        // instead of turning false, and no app object is created.
        Analytics.CheckResult = DependencyStatus.UnavailableOther;
        StartGame();
        Assert.Null(Analytics.CollectionEnabled);
        Assert.False(Analytics.ReportUncaughtExceptionsAsFatal);
        Assert.Null(FirebaseManager.Instance.app);
    }

    [Fact]
    public void With_crash_reporting_on_an_unhandled_exception_writes_a_report_in_the_data_folder()
    {
        StartGame();
        var path = CrashReporter.ReportUnhandled(new InvalidOperationException("the axle broke"));

        Assert.NotNull(path);
        Assert.Equal(DataDir, Path.GetDirectoryName(path));
        Assert.Contains("the axle broke", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unwritable_data_folder_skips_events_and_crash_reports_with_one_log_line()
    {
        // The data folder's place is taken by a file, so nothing can be written there.
        Runtime.Shutdown();
        var blocked = Path.Combine(DataDir, "blocked");
        File.WriteAllText(blocked, "");
        Runtime.Boot(new EngineOptions { DataPath = blocked, LogToConsole = false, ThrowOnComponentException = true });
        // Settings are assigned after the boot and before the game starts, with no ad latency, so
        // that the start does not wait for ads.
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        var analytics = GamePlatform.LocalAnalytics!;

        StartGame();
        FirebaseManager.Instance.StartLevel(1, 2);
        FirebaseManager.Instance.FailLevel(1, 2);
        var report = CrashReporter.ReportUnhandled(new InvalidOperationException("boom"));
        Steps(5);

        Assert.Null(report);
        Assert.Equal(2, analytics.HandedOver.Count);
        // Two events and one crash report fail to be written, but the events share a single log
        // line, so a blocked folder does not flood the log.
        Assert.Single(Log.Lines, l => l.StartsWith("Analytics: events are not recorded", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.StartsWith("Crash report cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_FirebaseManager_destroys_itself()
    {
        StartGame();
        var first = FirebaseManager.Instance;
        // This scene holds another FirebaseManager; one root with the component must remain, and
        // it must be the first.
        SceneManager.LoadScene("Second");
        Steps(2);

        Assert.Same(first, FirebaseManager.Instance);
        Assert.Single(Runtime.Roots, r => r.GetComponent<FirebaseManager>() is not null);
    }

    [Fact]
    public void The_events_file_is_rotated_at_its_size_limit_and_never_written_through_a_link()
    {
        StartGame();
        // Twenty bytes short of the limit: the next event does not fit.
        File.WriteAllText(EventsFile, new string('x', (int)LocalAnalytics.MaxEventsFileBytes - 21) + "\n");
        var full = File.ReadAllText(EventsFile);

        // The time stamp of an event alone takes 24 characters, so its line cannot fit into the 20
        // bytes left and the rotation has to happen before the write.
        FirebaseManager.Instance.CustomEvent("after_the_limit");

        // The full file is kept once, beside the new one; nothing is lost short of the one before it.
        Assert.Equal(full, File.ReadAllText(Path.Combine(DataDir, LocalAnalytics.PreviousEventsFileName)));
        Assert.Equal(["after_the_limit"], RecordedEvents());

        var outside = Path.Combine(DataDir, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        // The plain file must go first, since a link cannot be created where a file already
        // exists.
        File.Delete(EventsFile);
        File.CreateSymbolicLink(EventsFile, outside);
        Log.Clear();
        // Two events meet the link, the linked file stays untouched, and the refusal is logged
        // once for both.
        FirebaseManager.Instance.CustomEvent("into_a_link");
        FirebaseManager.Instance.CustomEvent("into_a_link_again");
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Single(Log.Lines, l => l.Contains("not a plain file", StringComparison.Ordinal));
    }
}
