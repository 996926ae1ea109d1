using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Scenes.Levels;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Fills the fifteen level roots: each level's layout is built under its root (zones, markers, cameras, end
/// point, fly-by target, route), then the level wires what is its own (<see cref="LevelDefinition.Wire"/>).
/// A key that names nothing stops the build with its name.
/// </summary>
internal static class PlaySceneLevels
{
    /// <summary>Builds the given levels, level n at index n − 1.</summary>
    public static void Build(PlayRig rig, IReadOnlyList<LevelDefinition> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var gm = rig.Game;
        for (var level = 1; level <= levels.Count; level++)
        {
            var definition = levels[level - 1];
            var layout = definition.Layout;
            if (layout.Level != level)
                throw new InvalidOperationException($"The level in place {level} says it is level {layout.Level}.");
            var levelRoot = gm.ITLevels[level - 1];
            var objects = LevelBuilder.Build(layout, levelRoot.Transform);

            var start = new GameObject("TruckStart", levelRoot.Transform);
            start.Transform.SetPositionAndRotation(layout.Start.Position, layout.Start.Rotation);
            gm.ITTruckPosition.Add(start.Transform);
            gm.ITLevelsEndPoint.Add(objects.EndPoint);
            rig.LevelEnd.LevelEndTarget[level - 1] = objects.FlyByTarget.Transform;

            FillRoute(layout, levelRoot.GetComponent<LevelRoute>()!);
            definition.Wire(new LevelWiring(rig, objects, levelRoot.Transform));
        }
    }

    private static void FillRoute(LevelLayout layout, LevelRoute route)
    {
        foreach (var leg in layout.Route)
        {
            // A leg must end in a zone of the level; this throws with the key when it does not.
            _ = layout.Zone(leg.Goal);
            foreach (var p in leg.Points)
            {
                // Each leg starts where its driver stands; drop a repeat of the previous leg's last point.
                if (route.Waypoints.Count > 0 && (route.Waypoints[^1] - p).LengthSquared() < 0.01f)
                    continue;
                route.Waypoints.Add(p);
            }

            route.GoalIndices.Add(route.Waypoints.Count - 1);
        }
    }
}
