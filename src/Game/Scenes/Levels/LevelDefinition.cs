using Haulroad.Engine;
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

    /// <summary>
    /// Builds what only this level has beyond its layout (the loads on its vehicles, props its rules switch)
    /// and hands its objects to the controllers' fields. Runs once per scene build, after the vehicles exist.
    /// </summary>
    public virtual void Wire(LevelWiring wiring)
    {
    }
}

/// <summary>
/// What a level's wiring works with: the play scene's rig and the objects built from the level's layout.
/// Every lookup by key throws when the key names nothing, so a slip in a level stops the scene build with
/// the name in the message instead of leaving a field empty for play to trip over.
/// </summary>
public sealed class LevelWiring
{
    internal LevelWiring(PlayRig rig, LevelObjects objects, Transform root)
    {
        Rig = rig;
        Objects = objects;
        Root = root;
    }

    public PlayRig Rig { get; }

    public GameManager Game => Rig.Game;

    public LevelObjects Objects { get; }

    /// <summary>The level's root object; everything of the level hangs under it.</summary>
    public Transform Root { get; }

    public int Level => Objects.Level;

    public GameObject Zone(string key) => Objects.Zone(key);

    public Transform Marker(string key) => Objects.Marker(key).Transform;

    public GameObject MarkerObject(string key) => Objects.Marker(key);

    public GameObject Camera(string key) => Objects.Camera(key);

    /// <summary>The truck of slot <paramref name="slot"/> of <see cref="GameManager.ITTrucks"/>.</summary>
    public GameObject Truck(int slot) =>
        slot >= 0 && slot < Game.ITTrucks.Count ? Game.ITTrucks[slot]
            : throw new InvalidOperationException($"Level {Level}: there is no truck slot {slot} (the scene has {Game.ITTrucks.Count}).");

    /// <summary>A vehicle the scene must already hold, by the field that holds it.</summary>
    public static GameObject Required(GameObject? vehicle, string field, int level) =>
        vehicle ?? throw new InvalidOperationException($"Level {level}: {field} is not in the scene.");
}
