using System.Globalization;
using System.Runtime.InteropServices;
using Haulroad.Desktop.Platform;
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class NativeHeapTests
{
    private const int Blocks = 3000;
    private const int BlockBytes = 32 * 1024;

    /// <summary>
    /// The window loop's trims: after GPU objects are freed, and after the heap's free bytes grew with none freed
    /// (measured from their lowest point, since storage used and freed again is resident again); never more often
    /// than the interval.
    /// </summary>
    [Fact]
    public void The_heap_is_trimmed_after_releases_and_after_free_storage_grows()
    {
        double? free = 10;
        var trims = 0;
        var trimmer = new NativeHeapTrimmer(() => free, () => trims++);
        (float At, int Released, double? FreeMb, int Trims)[] frames =
        [
            (0, 0, 10, 0), // the first look sets the baseline
            (1, 3, 10, 1), // meshes freed
            (2, 5, 10, 1), // freed again within the interval: waits
            (6, 5, 10, 2),
            (12, 5, 15, 2), // +5 MB free: kept
            (17, 5, 4, 2), // used again
            (22, 5, 13, 3), // +9 from the lowest point
            (23, 5, 40, 3), // within the interval
            (27, 5, 40, 4),
            (40, 5, null, 4), // no glibc figures: only releases trim
            (50, 6, null, 5),
        ];
        foreach (var (at, released, mb, expected) in frames)
        {
            free = mb;
            trimmer.AfterFrame(at, released);
            Assert.True(expected == trims, $"at {at} s: {trims} trims, expected {expected}");
            Assert.Equal(trims, trimmer.Trims);
        }

        Assert.True(trimmer.CaughtUp(6));
        trimmer.AfterFrame(51, 7);
        Assert.False(trimmer.CaughtUp(7));
    }

    /// <summary>
    /// What a scene's GPU meshes leave in the C heap under software GL: many mid-sized blocks freed between
    /// blocks still in use. Freeing them gives nothing back; the trim does.
    /// </summary>
    [Fact]
    public void Freed_blocks_between_live_ones_stay_resident_until_the_heap_is_trimmed()
    {
        if (NativeHeap.Usage() is null)
            return; // not glibc: nothing to trim
        var ones = Enumerable.Repeat((byte)1, BlockBytes).ToArray();
        var blocks = new nint[Blocks];
        var pins = new nint[Blocks];
        try
        {
            var start = ResidentMb();
            for (var i = 0; i < Blocks; i++)
            {
                blocks[i] = Marshal.AllocHGlobal(BlockBytes);
                Marshal.Copy(ones, 0, blocks[i], BlockBytes);

                pins[i] = Marshal.AllocHGlobal(64);
            }

            var allocated = ResidentMb();
            for (var i = 0; i < Blocks; i++)
            {
                Marshal.FreeHGlobal(blocks[i]);
                blocks[i] = 0;
            }

            var freed = ResidentMb();
            NativeHeap.Trim();
            var trimmed = ResidentMb();
            var report = string.Create(CultureInfo.InvariantCulture, $"resident {start:0} MB at start, {allocated:0} MB with the blocks, {freed:0} MB after freeing them, {trimmed:0} MB after the trim");
            Assert.True(allocated - start > 80, report);
            Assert.True(freed > allocated - 16, report);
            Assert.True(trimmed < freed - 64, report);
        }
        finally
        {
            foreach (var b in blocks.Concat(pins).Where(p => p != 0))
                Marshal.FreeHGlobal(b);
        }
    }

    private static double ResidentMb()
    {
        var fields = File.ReadAllText("/proc/self/statm").Split(' ');
        return long.Parse(fields[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize / (1024.0 * 1024.0);
    }
}
