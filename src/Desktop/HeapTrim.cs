using Haulroad.Engine;

namespace Haulroad.Desktop;

/// <summary>
/// Gives the memory of a finished scene load back to the system. Generating a map and building a scene leave the
/// managed heap with tens of megabytes of emptied regions, and play itself allocates nothing, so no later collection
/// would ever return them. One compacting collection after the new scene's first frame has been presented (its
/// objects started, the level set up) does, at the cost of one slower frame while the level fades in; start-up and
/// reload times, which end at that first frame, are unchanged.
/// </summary>
internal sealed class HeapTrim : IDisposable
{
    private readonly Action<Scene> onLoaded;
    private int loadedInFrame = -1;

    public HeapTrim()
    {
        onLoaded = _ => loadedInFrame = Time.FrameCount;
        SceneManager.SceneLoaded += onLoaded;
    }

    /// <summary>Collections made so far.</summary>
    public int Trims { get; private set; }

    /// <summary>Call once a frame has been presented.</summary>
    public void AfterPresent()
    {
        // A load during a frame's step is first started in the next step; the trim waits for it.
        if (loadedInFrame < 0 || Time.FrameCount <= loadedInFrame)
            return;
        loadedInFrame = -1;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Trims++;
    }

    public void Dispose() => SceneManager.SceneLoaded -= onLoaded;
}
