using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haulroad.Desktop.Rendering;

/// <summary>
/// Hands queued GL work over early or waits for it. Software GL rasterises nothing until work is handed over (at a
/// flush, a render-target switch or the present), and it sets up vertices on the calling thread.
/// </summary>
internal static partial class GpuSync
{
    private static bool unavailable;

    /// <summary>Hands everything queued to the GL without waiting: software GL starts rasterising it on its own threads.</summary>
    public static void Flush() => HandOver(wait: false);

    /// <summary>Waits until the GL has finished everything queued, so a profiler can charge the work to the pass that queued it.</summary>
    public static void Finish() => HandOver(wait: true);

    private static void HandOver(bool wait)
    {
        if (unavailable)
            return;
        Rlgl.DrawRenderBatchActive();
        try
        {
            if (wait)
                GlFinish();
            else
                GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial void GlFinish();
}
