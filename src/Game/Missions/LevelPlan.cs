using Haulroad.Engine;
using Haulroad.Game.Gameplay;

namespace Haulroad.Game.Missions;

/// <summary>The automated driver's plan for a level, on its level object beside its route.</summary>
public sealed class LevelPlan : Component
{
    public IReadOnlyList<PlanLeg> Legs { get; set; } = [];

    /// <summary>The plan of the running level, or null when the level has none.</summary>
    public static LevelPlan? OfCurrentLevel()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.ITCurrentLevel < 1 || gm.ITCurrentLevel > gm.ITLevels.Count)
            return null;
        return gm.ITLevels[gm.ITCurrentLevel - 1].GetComponent<LevelPlan>();
    }
}
