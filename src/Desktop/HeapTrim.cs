using Haulroad.Engine;

namespace Haulroad.Desktop;

/// <summary>
/// Gives the memory of a finished scene load back to the system. Generating a map and building a scene leave the
/// managed heap with tens of megabytes of emptied regions, and play itself allocates nothing, so no later collection
/// would ever return them. One compacting collection per load does. A load during play (behind the loading panel)
/// is trimmed as soon as it is built, before its first frame uploads meshes and compiles shaders, so the two peaks
/// do not add up; the run's first scene is trimmed only once its first frame has been presented, so start-up to the
/// first frame is not lengthened.
/// </summary>
internal sealed class HeapTrim : IDisposable
{
    private readonly Action<Scene> onLoaded;
    private bool firstScenePending;

    public HeapTrim()
    {
        onLoaded = _ =>
        {
            if (Time.FrameCount == 0)
                firstScenePending = true;
            else
                Collect();
        };
        SceneManager.SceneLoaded += onLoaded;
    }

    /// <summary>Collections made so far.</summary>
    public int Trims { get; private set; }

    /// <summary>Call once a frame has been presented.</summary>
    public void AfterPresent()
    {
        // The first scene's objects start (and the level is set up) in the first step.
        if (!firstScenePending || Time.FrameCount == 0)
            return;
        firstScenePending = false;
        Collect();
    }

    private void Collect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Trims++;
    }

    public void Dispose() => SceneManager.SceneLoaded -= onLoaded;
}
