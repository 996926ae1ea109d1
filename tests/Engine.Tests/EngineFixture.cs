
/*
 * Gives engine tests a freshly booted runtime and a component that reports its own lifecycle. The
 * constructor boots and then attaches a capturing log sink, a test advances time through Steps,
 * and Dispose undoes both in reverse order. Probe counts calls per instance but writes their order
 * to one static list, so the callbacks of several objects can be checked against each other.
 */
namespace Haulroad.Engine.Tests;

/// <summary>Boots a fresh engine run for each test and ends it afterwards.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected EngineTest()
    {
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
        // Detached first, so nothing logged during shutdown reaches the captured lines.
        Debug.RemoveSink(Log);
        Runtime.Shutdown();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public sealed class Probe : GameBehaviour
{
    /// <summary>
    /// Static and not emptied by the fixture, so entries outlast the probe and the run that wrote
    /// them.
    /// </summary>
    public static readonly List<string> Journal = [];

    public int Updates;
    public int FixedUpdates;
    public int Starts;
    public int Awakes;

    private string Id => GameObject.Name;

    protected internal override void Awake()
    {
        Awakes++;
        Journal.Add($"{Id}.Awake");
    }

    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");

    protected internal override void Start()
    {
        Starts++;
        Journal.Add($"{Id}.Start");
    }

    protected internal override void Update() => Updates++;

    protected internal override void FixedUpdate() => FixedUpdates++;

    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}
