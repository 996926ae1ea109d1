using BenchmarkDotNet.Attributes;
using Haulroad.Engine;

namespace Haulroad.Bench;

/// <summary>
/// The cost of a frame that changes a stored setting (a slider being dragged): the end of the frame
/// writes the profile by temporary file, flush to the device and rename.
/// </summary>
[MemoryDiagnoser]
public class ProfileBenchmarks
{
    private string folder = "";
    private float value;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("haulroad-bench-").FullName;
        Runtime.Boot(new EngineOptions { LogToConsole = false, DataPath = folder });
        // A profile of the game's size: the fixed keys and the per-level keys of four modes.
        for (var mode = 0; mode < 4; mode++)
        {
            for (var level = 1; level <= 15; level++)
                PrefStore.SetInt($"{mode}Level{level:00}IsLock", 1);
        }

        PrefStore.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void FrameWithAChangedSetting()
    {
        value += 0.001f;
        PrefStore.SetFloat("ITCurrentBGVolume", value);
        Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameWithoutChanges() => Runtime.Step(1f / 60f);
}
