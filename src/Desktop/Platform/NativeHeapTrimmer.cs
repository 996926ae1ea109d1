namespace Haulroad.Desktop.Platform;

/// <summary>
/// When the window loop hands the C heap's free pages back. Freed GPU objects leave their storage as holes, so
/// a frame in which the renderers freed something is followed by a trim. Play frees storage of its own too
/// (the C heap's bytes in use fall by some 20 MB over the first minute of a level with no GPU object freed),
/// so a trim also follows once the heap's free-but-kept bytes have grown by <see cref="FreeGrowthMb"/>.
/// Either way at most one trim every <see cref="IntervalSeconds"/>.
/// </summary>
internal sealed class NativeHeapTrimmer(Func<double?> freeMb, Action trim)
{
    /// <summary>The least time between two trims (a trim walks every free block: a few milliseconds).</summary>
    public const float IntervalSeconds = 5f;

    /// <summary>How much the free-but-kept bytes may grow before a trim without any GPU object freed.</summary>
    public const double FreeGrowthMb = 8;

    private int releasedAtTrim;
    private double? lowestFree;
    private float nextTrim;
    private float nextCheck;

    public NativeHeapTrimmer()
        : this(() => NativeHeap.Usage()?.FreeMb, NativeHeap.Trim)
    {
    }

    /// <summary>Trims made so far.</summary>
    public int Trims { get; private set; }

    /// <summary>Whether the heap has been trimmed since the renderers last freed something.</summary>
    public bool CaughtUp(int released) => released == releasedAtTrim;

    /// <summary>Call once a frame, with the number of GPU objects the renderers have freed so far.</summary>
    public void AfterFrame(float now, int released)
    {
        if (now < nextTrim)
            return;
        var due = released != releasedAtTrim;
        if (!due && now >= nextCheck)
        {
            // Measured from the lowest point since the last trim: storage used again and freed again is resident again.
            nextCheck = now + IntervalSeconds;
            if (freeMb() is { } free)
            {
                due = free > lowestFree + FreeGrowthMb;
                lowestFree = Math.Min(free, lowestFree ?? free);
            }
        }

        if (!due)
            return;
        releasedAtTrim = released;
        nextTrim = now + IntervalSeconds;
        trim();
        Trims++;
        lowestFree = freeMb();
    }
}
