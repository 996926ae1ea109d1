using Haulroad.Engine;
using Haulroad.Game.Gameplay;

namespace Haulroad.Game.Scenes.Levels;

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
