using BenchmarkDotNet.Attributes;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes;

namespace Haulroad.Bench;

/// <summary>
/// The minimap's cost: one simulated frame of a city level while driving, with the minimap off, north up
/// and heading up. The difference between the cases is what the minimap adds to a frame on the CPU
/// (composing its texture); uploading that texture is the renderer's part and shows in the --bench run.
/// </summary>
[MemoryDiagnoser]
public class MinimapBenchmarks
{
    private const float Frame = 1f / 60f;

    [Params("off", "north-up", "heading-up")]
    public string Mode { get; set; } = "off";

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        GameBuild.Install();
        PrefStore.SetString(ProfileKeys.AdRemoved, "Yes");
        PrefStore.SetInt(ProfileKeys.SelectedMode, 1);
        PrefStore.SetInt(ProfileKeys.SelectedLevel, 4);
        PlayerOptions.MinimapOn = Mode != "off";
        PlayerOptions.MinimapHeadingUp = Mode == "heading-up";
        SceneManager.LoadSceneNow(GameBuild.GamePlay);
        Runtime.Step(Frame);
        var gm = GameManager.Instance!;
        for (var i = 0; i < 300 && !(gm.ITOkButton?.Interactable ?? true); i++)
            Runtime.Step(Frame);
        gm.HideInstructionPanel();
        Input.SetAxis(InputAxis.Throttle, 0.6f);
        Input.SetAxis(InputAxis.Steer, 0.2f);
        for (var i = 0; i < 3000; i++)
            Runtime.Step(Frame);
        var minimap = FindMinimap();
        if ((Mode != "off") != minimap.Showing)
            throw new InvalidOperationException($"The minimap should {(Mode == "off" ? "not " : "")}show in this case.");
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Shutdown();

    [Benchmark]
    public void StepFrame() => Runtime.Step(Frame);

    private static Minimap FindMinimap() =>
        Runtime.Roots.Select(r => r.GetComponentInChildren<Minimap>(true)).FirstOrDefault(m => m is not null)
        ?? throw new InvalidOperationException("The play scene has no minimap.");
}
