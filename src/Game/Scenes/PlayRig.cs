using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Screens;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Scenes;

/// <summary>What the rig of the play scene made, for the builders that fill in the world around it.</summary>
public sealed class PlayRig
{
    public required GameManager Game { get; init; }
    public required ITPlayUI PlayUI { get; init; }
    public required PlayUiRefs Ui { get; init; }
    public required FollowCamera DrivingCamera { get; init; }
    public required GameObject LevelsRoot { get; init; }
    public required ITLevelEndAnimation LevelEnd { get; init; }
    public required GameObject Fireworks { get; init; }
    public required GameObject FuelCamera { get; init; }
    public required GuidanceArrow Arrow { get; init; }
    public required Speedometer Speedometer { get; init; }
}
