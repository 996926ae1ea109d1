/*
 * Boots the engine before each derived test and shuts it down afterwards, with a log sink attached
 * in between. Derived classes must create engine objects only once this constructor has run.
 */
using Haulroad.Engine;

namespace Haulroad.Game.Tests.Missions;

/// <summary>A fresh headless engine run per test, for mission components built on small fixtures.</summary>
public abstract class MissionTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected MissionTest()
    {
        // An exception thrown inside a component surfaces in the test.
        Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });
        Log = new CaptureLogSink();
        Debug.AddSink(Log);
    }

    protected CaptureLogSink Log { get; }

    protected static void Steps(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Step(dt);
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Runtime.Shutdown();
        GC.SuppressFinalize(this);
    }
}
