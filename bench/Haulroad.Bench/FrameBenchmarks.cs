using System.Collections;
using BenchmarkDotNet.Attributes;
using Haulroad.Engine;

namespace Haulroad.Bench;

/// <summary>
/// One engine frame at 1/60 s: empty, and with 1,000 behaviours each running a timed sequence.
/// In steady state a frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float Frame = 1f / 60f;

    /// <summary>What each behaviour's sequence waits on.</summary>
    public enum Sequence
    {
        None,
        YieldNull,
        CachedWait,
    }

    [Params(Sequence.None, Sequence.YieldNull, Sequence.CachedWait)]
    public Sequence Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        if (Kind != Sequence.None)
        {
            for (var i = 0; i < 1000; i++)
                new GameObject("Worker" + i).AddComponent<SequenceWorker>().Waits = Kind == Sequence.CachedWait;
        }

        // Let every Start run and every list reach its working size.
        for (var i = 0; i < 120; i++)
            Runtime.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Shutdown();

    [Benchmark]
    public void StepFrame() => Runtime.Step(Frame);
}

/// <summary>A behaviour running an endless timed sequence, as game components do.</summary>
public sealed class SequenceWorker : GameBehaviour
{
    private static readonly WaitForSeconds Pause = new(0.05f);

    public bool Waits;

    public int Ticks;

    protected internal override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (true)
        {
            Ticks++;
            yield return Waits ? Pause : null;
        }
    }
}
