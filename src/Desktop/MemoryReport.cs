using Haulroad.Desktop.Platform;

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
        if (NativeHeap.Usage() is { } heap)
            text += $"; malloc {heap.UsedMb:0.0} MB in use, {heap.FreeMb:0.0} MB free but kept";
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
}
