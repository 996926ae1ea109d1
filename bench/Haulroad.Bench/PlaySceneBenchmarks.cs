using BenchmarkDotNet.Attributes;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes;

namespace Haulroad.Bench;

/// <summary>
/// The play scene: building "ITGamePlay" and bringing it to life (its first frame, which sets the level
/// up), and one simulated frame of a level in steady state with the truck driving.
/// </summary>
[MemoryDiagnoser]
public class PlaySceneBenchmarks
{
    private const float Frame = 1f / 60f;

    /// <summary>The city levels carry the most objects; 13 adds three police cars and the trailer truck.</summary>
    [Params(4, 13)]
    public int Level { get; set; }

    [GlobalSetup(Target = nameof(StepFrame))]
    public void SetupFrame()
    {
        Boot();
        SceneManager.LoadSceneNow(GameBuild.GamePlay);
        Runtime.Step(Frame);
        var gm = GameManager.Instance!;
        for (var i = 0; i < 300 && !(gm.ITOkButton?.Interactable ?? true); i++)
            Runtime.Step(Frame);
        gm.HideInstructionPanel();
        Input.SetAxis(InputAxis.Throttle, 0.6f);
        Input.SetAxis(InputAxis.Steer, 0.2f);

        // Let every Start run, the physics settle, every list reach its working size and the JIT finish its tiers.
        for (var i = 0; i < 3000; i++)
            Runtime.Step(Frame);
    }

    [GlobalSetup(Target = nameof(LoadScene))]
    public void SetupLoad() => Boot();

    [GlobalCleanup]
    public void Cleanup() => Runtime.Shutdown();

    [Benchmark]
    public void StepFrame() => Runtime.Step(Frame);

    /// <summary>Builds the scene, wires it and runs its first frame (the level set-up).</summary>
    [Benchmark]
    public void LoadScene()
    {
        SceneManager.LoadSceneNow(GameBuild.GamePlay);
        Runtime.Step(Frame);
    }

    private void Boot()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        GameBuild.Install();
        PrefStore.SetString(ProfileKeys.AdRemoved, "Yes");
        PrefStore.SetInt(ProfileKeys.SelectedMode, 1);
        PrefStore.SetInt(ProfileKeys.SelectedLevel, Level);
    }
}
