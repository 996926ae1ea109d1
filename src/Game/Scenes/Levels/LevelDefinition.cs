using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// One level of the game, in one file named by its number: its layout as data, and what the play scene
/// builds and wires for this level alone. The per-level rules themselves stay in their controllers
/// (<see cref="GameManager"/>'s set-up, the mission rules, the hand-overs).
/// </summary>
public abstract class LevelDefinition
{
    /// <summary>The instruction panel's OK, the refuel button and the forklift's lift buttons, as the play screen names them.</summary>
    protected const string OkButton = "ITOkButton";
    protected const string RefuelButton = "ITFuelBtn";
    protected const string LiftUpButton = "LiftUpButton";
    protected const string LiftDownButton = "LiftDowButton";

    /// <summary>Everything the level places, as plain data.</summary>
    public abstract LevelLayout Layout { get; }

    /// <summary>
    /// How the automated driver plays the level, leg by leg. Its drive-to legs name the route's goals in order;
    /// the scene build checks every name the plan uses.
    /// </summary>
    public abstract IReadOnlyList<PlanLeg> Plan { get; }

    /// <summary>The level's catalogue entry (mode 1): the map it keeps, reward, time limit, truck slot and instruction.</summary>
    public abstract LevelEntry Entry { get; }

    /// <summary>
    /// Builds what only this level has beyond its layout (the loads on its vehicles, props its rules switch)
    /// and hands its objects to the controllers' fields. Runs once per scene build, after the vehicles exist.
    /// </summary>
    public virtual void Wire(LevelWiring wiring)
    {
    }
}
