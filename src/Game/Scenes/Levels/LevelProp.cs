namespace Haulroad.Game.Scenes.Levels;

/// <summary>Scenery that belongs to one level (and so is shown only with it).</summary>
public enum LevelPropKind
{
    /// <summary>A parked tractor with a car-carrier deck (top 1.25 m) and a ramp at the back; solid.</summary>
    CarCarrierRig,
}
public readonly record struct LevelProp(LevelPropKind Kind, Pose Pose);
