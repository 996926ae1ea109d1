using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Game.Scenes.Levels;

namespace Haulroad.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench/Haulroad.Bench -- alloc [LEVEL...]</c>: every level played headless by
/// the automated driver, as <c>--headless --autoplay</c> plays it; after a warm-up, the managed bytes allocated in
/// each second of game time are counted. Steady state is the median second: events (a zone contact's log line, a
/// mission stage, the outcome) allocate in a few seconds, anything done every frame shows in all of them. A level
/// whose median second allocates is printed as FAIL and the exit code is 1.
/// </summary>
internal static class AllocationCheck
{
    private const float Frame = 1f / 60f;

    /// <summary>Ten seconds of game time: the scene is set up, the instruction dismissed, the caches and pools at size.</summary>
    private const int WarmupFrames = 600;

    private const int MeasuredFrames = 1800;

    private const int FramesPerSecond = 60;

    public static int Run(IReadOnlyList<string> args)
    {
        var levels = args.Count > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToList() : [.. Enumerable.Range(1, GameLevels.Count)];
        var failures = 0;
        Console.WriteLine($"Managed allocation per simulated frame, headless with the automated driver ({WarmupFrames} frames of warm-up, then up to {MeasuredFrames}):");
        foreach (var level in levels)
        {
            var seconds = Measure(level);
            var sorted = seconds.Order().ToList();
            var median = sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
            var steady = median / (double)FramesPerSecond;
            var verdict = median == 0 ? "ok" : "FAIL";
            if (median != 0)
                failures++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  level {level,2}: steady state {steady,6:0.0} B/frame  {verdict,-4} ({seconds.Count} s measured; {seconds.Count(b => b > 0)} s with an event allocating, {seconds.Sum()} B in all, at most {(sorted.Count == 0 ? 0 : sorted[^1])} B in one second)"));
        }

        if (failures > 0)
            Console.WriteLine($"FAIL: {failures} of {levels.Count} levels allocate in steady state; a frame should allocate nothing.");
        else
            Console.WriteLine("ok: no level allocates in steady state.");
        return failures > 0 ? 1 : 0;
    }

    /// <summary>Bytes allocated in each whole second of play after the warm-up, until the outcome (whose frame is left out).</summary>
    private static List<long> Measure(int level)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "haulroad-alloc-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Runtime.Boot(new EngineOptions { DataPath = dataDir, Headless = true, LogToConsole = false });
        try
        {
            GameBuild.Install();
            DirectStart.Store(level, DirectStart.DefaultMode);
            var driver = AutoDriver.Install();
            SceneManager.LoadSceneNow(GameBuild.GamePlay);
            for (var i = 0; i < WarmupFrames && driver.Outcome == AutoplayOutcome.Running; i++)
                Runtime.Step(Frame);

            var seconds = new List<long>(MeasuredFrames / FramesPerSecond);
            long second = 0;
            for (var frame = 0; frame < MeasuredFrames; frame++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Runtime.Step(Frame);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (driver.Outcome != AutoplayOutcome.Running || GameManager.Instance is not { OutcomeStarted: false })
                    break;
                second += bytes;
                if ((frame + 1) % FramesPerSecond == 0)
                {
                    seconds.Add(second);
                    second = 0;
                }
            }

            return seconds;
        }
        finally
        {
            Runtime.Shutdown();
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
