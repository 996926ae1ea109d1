using System.Numerics;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>One stretch of a level's route: who drives it, the zone it ends in, and the waypoints from where that vehicle starts.</summary>
public sealed record RouteLeg(string Driver, string Goal, IReadOnlyList<Vector3> Points);
