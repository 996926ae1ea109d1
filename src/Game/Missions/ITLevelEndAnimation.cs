using Haulroad.Engine;
using Haulroad.Game.Menus;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Missions;

/// <summary>
/// A camera flight without physics: on activation it takes the follow camera's view and then, every
/// physics step, closes a fixed fraction of the remaining distance and angle to the level's target view.
/// It never hands the view back by itself; whoever activated it deactivates it.
/// </summary>
public sealed class ITLevelEndAnimation : GameBehaviour
{
    /// <summary>The level the forklift flights belong to; it flies to <see cref="ForkLiftTarget"/>.</summary>
    public const int ForkLiftLevel = 2;

    public GameObject? ITFireWorks;

    /// <summary>Approach rate per second, for position and rotation alike.</summary>
    public float Speed = 2f;

    /// <summary>The target view of each level's fly-by, slot = level - 1.</summary>
    public Transform?[] LevelEndTarget = [];

    public Transform? ForkLiftTarget;

    public int ITCurrentLevel;

    protected override void OnEnable()
    {
        ITCurrentLevel = PrefStore.GetInt(ProfileKeys.SelectedLevel, ProfileKeys.SelectedLevelDefault);
        var followCamera = PlayerRegistry.ActiveCamera;
        if (followCamera is not null)
        {
            Transform.SetPositionAndRotation(followCamera.Transform.Position, followCamera.Transform.Rotation);
            followCamera.SetActive(false);
        }

        // The forklift level starts its flights without fireworks; whoever wants them switches them on afterwards.
        if (ITCurrentLevel == ForkLiftLevel && ITFireWorks is not null)
            ITFireWorks.SetActive(false);
    }

    protected override void FixedUpdate() => Advance(Time.DeltaTime);

    /// <summary>The view this flight heads for at the level it read on activation, or null when the scene gives none.</summary>
    public Transform? CurrentTarget
    {
        get
        {
            if (ITCurrentLevel == ForkLiftLevel)
                return ForkLiftTarget;
            var slot = ITCurrentLevel - 1;
            return slot >= 0 && slot < LevelEndTarget.Length ? LevelEndTarget[slot] : null;
        }
    }

    /// <summary>One step of the flight of duration <paramref name="dt"/>.</summary>
    internal void Advance(float dt)
    {
        // A level outside the list has no view to fly to: the camera holds where it took over.
        var target = CurrentTarget;
        if (target is null)
            return;
        var t = MathUtil.Clamp01(Speed * dt);
        var position = Transform.Position + ((target.Position - Transform.Position) * t);
        var rotation = MathUtil.Slerp(Transform.Rotation, target.Rotation, Speed * dt);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
