/*
 * Checks that ending or replacing a run clears the state behind the static engine classes. The
 * tests subscribe, request or create something in one run, call Runtime.Boot or Runtime.Shutdown,
 * and then look for leftovers through counters and Runtime state. The two nested modules form a
 * chain in which shutting one down creates the other.
 */
using Xunit;

namespace Haulroad.Engine.Tests.Behavior;

/// <summary>A new boot starts a clean run: nothing of the last one's quit request, addresses or subscribers is left.</summary>
public sealed class RunStateTests : EngineTest
{
    [Fact]
    public void A_fresh_boot_forgets_the_quit_request_the_opened_addresses_and_the_subscribers()
    {
        var staleQuality = 0;
        var staleQuit = 0;
        QualitySettings.Changed += _ => staleQuality++;
        Application.Quitting += () => staleQuit++;
        Application.OpenURL("https://example.org/rate");
        Application.Quit();
        QualitySettings.SetQualityLevel(2);
        Assert.Equal((1, 1), (staleQuality, staleQuit));

        Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });
        Assert.False(Application.QuitRequested);
        Assert.Empty(Application.OpenedUrls);
        // The level was set to 2 before the boot, so 1 is the value a new run begins with.
        Assert.Equal(1, QualitySettings.Level);

        var fresh = 0;
        QualitySettings.Changed += _ => fresh++;
        QualitySettings.SetQualityLevel(3);
        Application.Quit();
        Assert.True(Application.QuitRequested);
        // The stale counters keep the 1 they had before the boot, though both events were
        // triggered again.
        Assert.Equal((1, 1, 1), (fresh, staleQuality, staleQuit));
    }

    [Fact]
    public void A_module_created_while_the_run_shuts_down_is_shut_down_too()
    {
        LastModule.ShutDowns = 0;
        Runtime.GetModule<ChainModule>();
        Runtime.Shutdown();
        Assert.Equal(1, LastModule.ShutDowns);
    }

    private sealed class ChainModule : EngineModule
    {
        /// <summary>
        /// GetModule creates the module on first use, so the set of modules grows while the run is
        /// being shut down.
        /// </summary>
        protected internal override void Shutdown() => Runtime.GetModule<LastModule>();
    }

    private sealed class LastModule : EngineModule
    {
        public static int ShutDowns;

        protected internal override void Shutdown() => ShutDowns++;
    }

    [Fact]
    public void Unsubscribing_after_the_run_has_ended_is_harmless_and_leaves_no_run_behind()
    {
        Action<int> handler = _ => { };
        QualitySettings.Changed += handler;
        Runtime.Shutdown();
        // Removing a handler with no run alive must not boot one as a side effect.
        QualitySettings.Changed -= handler;
        Application.Quitting -= static () => { };
        Assert.False(Runtime.IsBooted);
    }
}
