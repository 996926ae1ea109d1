using Haulroad.Engine;
using Haulroad.Game.Scenes.Maps;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>The objects one level's layout produced, by key, for the scene wiring.</summary>
public sealed class LevelObjects
{
    public required int Level { get; init; }

    public required IReadOnlyDictionary<string, GameObject> Zones { get; init; }

    public required IReadOnlyDictionary<string, GameObject> Markers { get; init; }

    /// <summary>Camera places, each an inactive object carrying a <see cref="Camera"/>.</summary>
    public required IReadOnlyDictionary<string, GameObject> Cameras { get; init; }

    /// <summary>This level's entry of the end-point list.</summary>
    public required GameObject EndPoint { get; init; }

    /// <summary>The fly-by target view (a transform).</summary>
    public required GameObject FlyByTarget { get; init; }

    /// <summary>Level 12's own ground, when the level brings one.</summary>
    public MapInfo? OwnGround { get; init; }

    public GameObject Zone(string key) => Find(Zones, key, "zone");

    public GameObject Marker(string key) => Find(Markers, key, "marker");

    public GameObject Camera(string key) => Find(Cameras, key, "camera place");

    private GameObject Find(IReadOnlyDictionary<string, GameObject> objects, string key, string kind) =>
        objects.TryGetValue(key, out var found) ? found
            : throw new InvalidOperationException($"Level {Level}: no {kind} named \"{key}\" (it has: {string.Join(", ", objects.Keys)}).");
}
