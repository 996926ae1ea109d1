using Haulroad.Engine;
using Haulroad.Game.Monetisation;
using Haulroad.Game.Platform;
using Xunit;

namespace Haulroad.Game.Tests.Services;

/// <summary>
/// Boots a headless run on a temporary data folder with the local ad network answering in the next
/// frame, and builds small scenes that hold the services the way the game's scenes do.
/// </summary>
public abstract class ServicesTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected ServicesTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "haulroad-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Runtime.Boot(new EngineOptions { DataPath = DataDir, LogToConsole = false, ThrowOnComponentException = true });
        Log = new CaptureLogSink();
        Debug.AddSink(Log);
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        Network = GamePlatform.LocalAds!;
        Analytics = GamePlatform.LocalAnalytics!;
    }

    protected string DataDir { get; }

    protected CaptureLogSink Log { get; }

    protected LocalAdNetwork Network { get; }

    protected LocalAnalytics Analytics { get; }

    protected static AdsManager Ads => AdsManager.Instance;

    /// <summary>Two scenes, "First" and "Second", each holding the services and whatever <paramref name="build"/> adds.</summary>
    protected static void UseScenes(Action<string>? build = null)
    {
        SceneManager.SetBuildList(
        [
            new SceneDefinition("First", () =>
            {
                Scenes.Services.AddTo();
                build?.Invoke("First");
            }),
            new SceneDefinition("Second", () =>
            {
                Scenes.Services.AddTo();
                build?.Invoke("Second");
            }),
        ]);
    }

    /// <summary>Loads the first scene and runs frames until the ad network has started and answered the first loads.</summary>
    protected void StartGame(Action<string>? build = null)
    {
        UseScenes(build);
        SceneManager.LoadSceneNow("First");
        Steps(3);
    }

    protected static void Steps(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Step(dt);
    }

    /// <summary>Runs frames for the given seconds of real time.</summary>
    protected static void RunFor(float seconds, float dt = Frame)
    {
        var frames = (int)MathF.Ceiling(seconds / dt);
        Steps(frames, dt);
    }

    protected static void StepUntil(Func<bool> condition, int budget = 2000, float dt = Frame)
    {
        for (var i = 0; i < budget; i++)
        {
            if (condition())
                return;
            Runtime.Step(dt);
        }

        Assert.Fail($"The condition did not hold within {budget} frames.");
    }

    /// <summary>Watches the rewarded creative on screen to its end and closes it.</summary>
    protected void WatchToEnd()
    {
        var ad = Network.Showing ?? throw new InvalidOperationException("No creative is on screen.");
        StepUntil(() => ad.RewardPaid, budget: 400);
        Steps(1);
        ad.Close();
        Steps(1);
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Runtime.Shutdown();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }

        GC.SuppressFinalize(this);
    }
}
