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
