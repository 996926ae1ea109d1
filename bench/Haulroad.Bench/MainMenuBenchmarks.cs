using BenchmarkDotNet.Attributes;
using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.Game.Scenes;

namespace Haulroad.Bench;

/// <summary>
/// The main menu: loading "ITMainMenu" warm (built and brought to life, its first frame run), and one
/// frame of the menu in steady state with the panel shown, the focus ring on Play and the pointer over a button.
/// </summary>
[MemoryDiagnoser]
public class MainMenuBenchmarks
{
    private const float Frame = 1f / 60f;

    [GlobalSetup(Target = nameof(StepMenuFrame))]
    public void SetupFrame()
    {
        Boot();
        SceneManager.LoadSceneNow(GameBuild.MainMenu);
        // Past the loading panel, then long enough for every list to reach its working size and the JIT to finish its tiers.
        for (var i = 0; i < 60 * 8; i++)
            Runtime.Step(Frame);
        if (ITMainMenuManager.Instance?.ITMainMenuPanel is not { ActiveSelf: true })
            throw new InvalidOperationException("The main-menu panel did not show.");
        UISystem.PointerMove(new System.Numerics.Vector2(UISystem.ScreenSize.X / 2f, UISystem.ScreenSize.Y / 2f));
        for (var i = 0; i < 2000; i++)
            Runtime.Step(Frame);
    }

    [GlobalSetup(Target = nameof(LoadMenu))]
    public void SetupLoad()
    {
        Boot();
        SceneManager.LoadSceneNow(GameBuild.MainMenu);
        Runtime.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Shutdown();

    [Benchmark]
    public void StepMenuFrame() => Runtime.Step(Frame);

    [Benchmark]
    public void LoadMenu()
    {
        SceneManager.LoadSceneNow(GameBuild.MainMenu);
        Runtime.Step(Frame);
    }

    private static void Boot()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        GameBuild.Install();
        PrefStore.SetString(ProfileKeys.AdRemoved, "Yes");
    }
}
