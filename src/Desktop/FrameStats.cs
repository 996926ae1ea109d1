using System.Diagnostics;
using Haulroad.Desktop.Rendering;

namespace Haulroad.Desktop;

/// <summary>
/// Frame times and managed allocation of a windowed run (--stats), kept in fixed buffers so measuring allocates
/// nothing. Steady-state allocation is that of the median second (60 frames): events (the instruction typing out, a mission
/// stage, a log line) allocate in a few seconds, anything done every frame shows in all of them.
/// </summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 16;
    private const int SkipFrames = 30;
    private const int MaxSeconds = 1 << 12;

    /// <summary>A second's worth of frames at 60 per second (headless steps are exactly that).</summary>
    private const int FramesPerBucket = 60;

    public enum Part
    {
        Start,
        Step,
        World,
        Ui,
    }

    private readonly double[] times = new double[Capacity];
    private readonly double[] parts = new double[4];
    private readonly long[] partBytes = new long[4];
    private double partStart;
    private long partStartBytes;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last;
    private int frames;
    private long allocatedAtStart;
    private readonly long[] secondBytes = new long[MaxSeconds];
    private readonly int[] secondFrames = new int[MaxSeconds];
    private long lastFrameBytes;

    /// <summary>Ends the previous part of the frame (engine step, 3D, UI) at this moment.</summary>
    public void Mark(Part part)
    {
        var now = clock.Elapsed.TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        if (part != Part.Start && frames >= SkipFrames)
        {
            parts[(int)part] += now - partStart;
            partBytes[(int)part] += bytes - partStartBytes;
        }

        partStart = now;
        partStartBytes = bytes;
    }

    public void EndFrame()
    {
        var now = clock.Elapsed.TotalMilliseconds;
        if (frames >= SkipFrames)
        {
            parts[0] += now - partStart;
            partBytes[0] += GC.GetAllocatedBytesForCurrentThread() - partStartBytes;
        }

        frames++;

        // The first frames load the scene, compile and fill caches; steady state starts after them.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (frames == SkipFrames)
        {
            allocatedAtStart = allocated;
        }
        else if (frames > SkipFrames && (frames - SkipFrames - 1) / FramesPerBucket is var second and < MaxSeconds)
        {
            secondBytes[second] += allocated - lastFrameBytes;
            secondFrames[second]++;
        }

        lastFrameBytes = allocated;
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
        var perSecond = new List<double>();
        for (var i = 0; i < MaxSeconds; i++)
        {
            if (secondFrames[i] > 0)
                perSecond.Add(secondBytes[i] / (double)secondFrames[i]);
        }

        perSecond.Sort();
        var steady = perSecond.Count > 0 ? perSecond[perSecond.Count / 2] : 0;
        Console.WriteLine($"Frame stats over {n} frames: median {median:0.00} ms, p99 {p99:0.00} ms (mean per frame: engine {parts[1] / n:0.00}, 3D {parts[2] / n:0.00}, UI {parts[3] / n:0.00}, present {parts[0] / n:0.00}), managed allocation {bytes:0} B/frame, steady state (median second) {steady:0} B/frame (input and engine {partBytes[1] / (double)n:0}, 3D {partBytes[2] / (double)n:0}, UI {partBytes[3] / (double)n:0}, present {partBytes[0] / (double)n:0}); last frame: {render.DrawCalls} draw calls, {render.ChunksDrawn} chunk draws of {render.ChunksTotal} chunks ({render.ChunkVertices} vertices), {render.DynamicDrawn} moving-mesh draws (all cameras); audio: {audio}");
    }
}
