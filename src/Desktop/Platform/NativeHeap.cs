using System.Runtime.InteropServices;

namespace Haulroad.Desktop.Platform;

/// <summary>
/// The C heap under the renderer. Software GL keeps buffer and texture storage there; when a scene's
/// meshes are freed, glibc keeps the freed pages in its arenas (holes it only hands back on request),
/// so without a trim the process grows with every new mix of scenes and window sizes.
/// </summary>
internal static partial class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Hands the free pages of every arena back to the system (glibc only; elsewhere nothing happens).</summary>
    public static void Trim()
    {
        if (unavailable)
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no trim): its allocator behaves differently anyway.
            unavailable = true;
        }
    }

    /// <summary>Bytes in use (small blocks and mapped ones) and bytes free but kept, or null where glibc is not there.</summary>
    public static (double UsedMb, double FreeMb)? Usage()
    {
        if (unavailable)
            return null;
        try
        {
            var m = MallInfo2();
            const double Mb = 1024.0 * 1024.0;
            return ((m.Uordblks + m.Hblkhd) / Mb, m.Fordblks / Mb);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();
}
