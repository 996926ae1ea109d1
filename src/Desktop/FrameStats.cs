using System.Diagnostics;
using Haulroad.Desktop.Rendering;

namespace Haulroad.Desktop;

/// <summary>Frame times and managed allocation of a windowed run (--stats), kept in a fixed buffer so measuring allocates nothing.</summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 16;
    private const int SkipFrames = 30;

    public enum Part
    {
        Start,
        Step,
        World,
        Ui,
    }

    private readonly double[] times = new double[Capacity];
    private readonly double[] parts = new double[4];
    private double partStart;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last;
    private int frames;
    private long allocatedAtStart;

    /// <summary>Ends the previous part of the frame (engine step, 3D, UI) at this moment.</summary>
    public void Mark(Part part)
    {
        var now = clock.Elapsed.TotalMilliseconds;
        if (part != Part.Start && frames >= SkipFrames)
            parts[(int)part] += now - partStart;
        partStart = now;
    }

    public void EndFrame()
    {
        var now = clock.Elapsed.TotalMilliseconds;
        if (frames >= SkipFrames)
            parts[0] += now - partStart;
        frames++;

        // The first frames load the scene, compile and fill caches; steady state starts after them.
        if (frames == SkipFrames)
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        if (frames > SkipFrames && frames - SkipFrames <= Capacity)
            times[frames - SkipFrames - 1] = now - last;
        last = now;
    }

    public void Print(RenderStats render, string audio)
    {
        var n = Math.Min(Capacity, frames - SkipFrames);
        if (n <= 0)
        {
            Console.WriteLine($"Frame stats: only {frames} frames, too few to measure (the first {SkipFrames} are not counted).");
            return;
        }

        var sorted = times[..n];
        Array.Sort(sorted);
        var median = sorted[n / 2];
        var p99 = sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / (double)n;
        Console.WriteLine($"Frame stats over {n} frames: median {median:0.00} ms, p99 {p99:0.00} ms (mean per frame: engine {parts[1] / n:0.00}, 3D {parts[2] / n:0.00}, UI {parts[3] / n:0.00}, present {parts[0] / n:0.00}), managed allocation {bytes:0} B/frame; last frame: {render.DrawCalls} draw calls, {render.ChunksDrawn} chunk draws of {render.ChunksTotal} chunks ({render.ChunkVertices} vertices), {render.DynamicDrawn} moving-mesh draws (all cameras); audio: {audio}");
    }
}
