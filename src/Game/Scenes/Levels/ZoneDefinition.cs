using System.Numerics;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>How a zone shows itself to the player.</summary>
public enum ZoneLook
{
    /// <summary>Not drawn (camera switches, water, fork sensors' targets).</summary>
    Hidden,

    /// <summary>A glowing ground ring with a translucent column: a place to drive to.</summary>
    Goal,

    /// <summary>An arch over the road, collected on passing.</summary>
    Checkpoint,

    /// <summary>A goal marker with a broken-down truck standing in it (the towing pick-up).</summary>
    BrokenTruck,
}
/// <summary>
/// A trigger zone: the object's name (<see cref="Key"/>, which is also how the level wiring finds it), its tag,
/// centre, full size, yaw, whether it starts active, and its look. World coordinates.
/// </summary>
public sealed record ZoneDefinition(string Key, string Tag, Vector3 Center, Vector3 Size, float Yaw = 0f, bool StartsActive = true, ZoneLook Look = ZoneLook.Goal);
