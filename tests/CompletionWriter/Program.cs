using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.VehicleKit;

namespace Haulroad.CompletionWriter;

/// <summary>
/// Plays level 1 of the real play scene headless on the given data folder up to its completion panel.
/// Prints "ready" once the level runs and its profile is on disk, then drives the truck into the
/// finish. From then on it prints "wrote N" after each write of the profile has reached the disk and
/// waits for a line on standard input before going on, so the killer can stop it between any two
/// writes. Prints "done" when the panel is open and everything is written.
/// </summary>
internal static class Program
{
    private const float Frame = 1f / 60f;
    private const int Level = 1;

    private static bool counting;
    private static int writes;

    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Haulroad.CompletionWriter <data folder>");
            return 2;
        }

        // Standard output carries only the protocol; the log goes to standard error.
        Runtime.Boot(new EngineOptions { DataPath = args[0], LogToConsole = false, ProfileWritten = OnWritten });
        Debug.AddSink(new StandardErrorSink());
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        SceneManager.SetBuildList(GameBuild.Scenes());
        PrefStore.SetString(ProfileKeys.AdRemoved, "Yes");
        PrefStore.SetInt(ProfileKeys.SelectedMode, 1);
        PrefStore.SetInt(ProfileKeys.SelectedLevel, Level);
        SceneManager.LoadSceneNow(GameBuild.GamePlay);
        Runtime.Step(Frame);

        var gm = GameManager.Instance ?? throw new InvalidOperationException("The play scene has no GameManager.");
        if (!StepUntil(() => gm.ITOkButton is { CanClick: true }, 60 * 10) || !gm.ITOkButton!.Click())
            return Fail("the instruction's OK never became usable");
        Runtime.Step(Frame);
        PrefStore.Save();
        Console.WriteLine("ready");

        counting = true;
        var truck = PlayerRegistry.ActiveVehicle ?? throw new InvalidOperationException("No vehicle to drive.");
        var finish = GameObject.FindGameObjectsWithTag(Player.FinishTag).FirstOrDefault()
            ?? throw new InvalidOperationException("Level 1 has no finish zone.");
        VehicleOps.Teleport(truck, finish.Transform.Position, truck.Transform.Rotation);
        if (!StepUntil(() => gm.ITLevelCompletePannel is { ActiveSelf: true }, 60 * 15))
            return Fail("the completion panel never opened");
        Runtime.Step(Frame);
        PrefStore.Save();
        Console.WriteLine("done");
        Runtime.Shutdown();
        return 0;
    }

    private static void OnWritten()
    {
        if (!counting)
            return;
        writes++;
        Console.WriteLine($"wrote {writes.ToString(CultureInfo.InvariantCulture)}");
        Console.In.ReadLine();
    }

    private static bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            Runtime.Step(Frame);
        return condition();
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        return 1;
    }
}

internal sealed class StandardErrorSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);
}
