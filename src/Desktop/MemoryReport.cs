using System.Runtime.InteropServices;

namespace Haulroad.Desktop;

/// <summary>
/// Where a run's resident memory is (--stats): the kernel's peak and current resident size split into anonymous
/// and file-backed pages, the managed heap, glibc's malloc heap (the GL driver's buffers live there) and what the
/// renderer has uploaded. For measuring only; nothing here changes how memory is used.
/// </summary>
internal static class MemoryReport
{
    public static string Describe(long uploadedMeshBytes, int uploadedMeshes)
    {
        var gc = GC.GetGCMemoryInfo();
        var text = $"Memory: peak resident {Mb(Status("VmHWM"))} MB, resident {Mb(Status("VmRSS"))} MB (anonymous {Mb(Status("RssAnon"))}, files {Mb(Status("RssFile"))}, shared {Mb(Status("RssShmem"))}); "
            + $"managed heap {Mb(gc.HeapSizeBytes)} MB of {Mb(gc.TotalCommittedBytes)} MB committed ({GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections)";
        if (NativeHeap() is { } heap)
            text += $"; malloc {Mb(heap.InUse)} MB in use, {Mb(heap.Free)} MB free in {Mb(heap.Arena)} MB of arenas, {Mb(heap.Mapped)} MB mapped";
        return text + $"; {uploadedMeshes} meshes uploaded ({Mb(uploadedMeshBytes)} MB of vertices and indices)";
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0");

    /// <summary>A "kB" field of /proc/self/status in bytes, or 0 where there is none.</summary>
    private static long Status(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(field + ":", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), out var kb))
                    return kb * 1024;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 0;
    }

    private static (long Arena, long InUse, long Free, long Mapped)? NativeHeap()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var m = mallinfo2();
            return ((long)m.Arena, (long)m.Uordblks, (long)m.Fordblks, (long)m.Hblkhd);
        }
        catch (EntryPointNotFoundException)
        {
            return null; // not glibc, or older than 2.33
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();
}
