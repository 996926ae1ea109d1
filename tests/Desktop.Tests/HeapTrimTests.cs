/*
 * Checks when HeapTrim trims the managed heap after a scene load, and that a trim lowers the
 * committed memory. The engine is booted with two scenes that share one memory-hungry build; a
 * test then alternates engine steps with AfterPresent, as a frame loop would, and reads the Trims
 * counter.
 */
using Haulroad.Engine;
using Xunit;

namespace Haulroad.Desktop.Tests;

public sealed class HeapTrimTests : IDisposable
{
    /// <summary>
    /// Static, so the arrays stay reachable until a test clears the field or the next build
    /// replaces them.
    /// </summary>
    private static byte[][]? garbage;

    public HeapTrimTests()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        SceneManager.SetBuildList([new SceneDefinition("A", Build), new SceneDefinition("B", Build)]);
    }

    public void Dispose() => Runtime.Shutdown();

    // A build that leaves what map generation leaves: a heap full of short-lived arrays.
    private static void Build()
    {
        new GameObject("Thing");
        garbage = new byte[48][];
        for (var i = 0; i < garbage.Length; i++)
        {
            // 48 arrays of 1 MiB make 48 MiB, and filling them makes the system back the pages
            // with real memory.
            garbage[i] = new byte[1 << 20];
            garbage[i].AsSpan().Fill(1);
        }
    }

    [Fact]
    public void The_first_scene_is_trimmed_after_its_first_frame_and_a_later_load_as_soon_as_it_is_built()
    {
        using var trim = new HeapTrim();
        var trims = new List<int>();
        // With step set to false this is a present with no engine step since the load.
        void Frame(bool step = true)
        {
            if (step)
                Runtime.Step(1f / 60f);
            trim.AfterPresent();
            trims.Add(trim.Trims);
        }

        SceneManager.LoadSceneNow(0);
        Frame(step: false);
        Frame();
        Frame();
        Frame();

        // Asked for during a frame: built at the end of that step, and trimmed there.
        SceneManager.LoadScene(1);
        Frame();
        Frame();
        Frame();

        // The present before any step gives 0 and the first stepped frame 1, which holds for two
        // more; the second load is trimmed in its own frame, giving 2.
        Assert.Equal([0, 1, 1, 1, 2, 2, 2], trims);
    }

    [Fact]
    public void The_trim_gives_emptied_heap_back()
    {
        using var trim = new HeapTrim();
        SceneManager.LoadSceneNow(0);
        garbage = null;
        var before = GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes;
        // The first scene is trimmed only after a step, so without this the count would stay at 0.
        Runtime.Step(1f / 60f);
        GC.Collect(); // an ordinary collection frees the arrays but keeps their memory committed
        // GetGCMemoryInfo describes the latest collection, not the present moment, hence the
        // collection just before.
        var collected = GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes;
        trim.AfterPresent();
        var after = GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes;

        Assert.Equal(1, trim.Trims);
        // At least 16 MiB of the 48 MiB must go back, a margin that tolerates other heap activity.
        Assert.True(after < collected - (16 << 20), $"committed {before >> 20} MB after the build, {collected >> 20} MB after a plain collection, {after >> 20} MB after the trim");
    }
}
