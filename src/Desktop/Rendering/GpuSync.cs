using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haulroad.Desktop.Rendering;

/// <summary>
/// Waits until the GL has finished everything queued, so a profiler can charge the work to the pass that
/// queued it (software GL otherwise rasterises a pass only when a later one needs its result).
/// </summary>
internal static partial class GpuSync
{
    private static bool unavailable;

    public static void Finish()
    {
        if (unavailable)
            return;
        Rlgl.DrawRenderBatchActive();
        try
        {
            GlFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial void GlFinish();
}
