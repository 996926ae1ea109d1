using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// A level's route, on its level object: the waypoints from the start to each goal, in order, and
/// which of them are goals. The guidance arrow and the automated driver follow it.
/// </summary>
public sealed class LevelRoute : Component
{
    public List<Vector3> Waypoints { get; } = [];

    /// <summary>Indices into <see cref="Waypoints"/> of the points where the mission wants the vehicle, ascending.</summary>
    public List<int> GoalIndices { get; } = [];

    /// <summary>The route of the running level, or null when the level has none.</summary>
    public static LevelRoute? OfCurrentLevel()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.ITCurrentLevel < 1 || gm.ITCurrentLevel > gm.ITLevels.Count)
            return null;
        return gm.ITLevels[gm.ITCurrentLevel - 1].GetComponent<LevelRoute>();
    }

    /// <summary>The first goal at or after waypoint <paramref name="index"/>, or the last waypoint.</summary>
    public int GoalAtOrAfter(int index)
    {
        foreach (var g in GoalIndices)
        {
            if (g >= index)
                return g;
        }

        return Waypoints.Count - 1;
    }
}
