using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Scenes.Maps;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Fills the fifteen level roots: each level's layout is built under its root (zones, markers, cameras, end
/// point, fly-by target, route), then the level wires what is its own (<see cref="LevelDefinition.Wire"/>).
/// A key that names nothing stops the build with its name.
/// </summary>
internal static class PlaySceneLevels
{
    /// <summary>
    /// Builds the given levels, level n at index n − 1; a level on its own ground gets it only where
    /// <paramref name="ownGroundOf"/> says so (the ground of a level that is not played would only be destroyed).
    /// </summary>
    public static void Build(PlayRig rig, IReadOnlyList<LevelDefinition> levels, Func<int, bool>? ownGroundOf = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var gm = rig.Game;
        for (var level = 1; level <= levels.Count; level++)
        {
            var definition = levels[level - 1];
            var layout = definition.Layout;
            if (layout.Level != level || definition.Entry.Level != level)
                throw new InvalidOperationException($"The level in place {level} says it is level {layout.Level} (its catalogue entry: {definition.Entry.Level}).");
            if (definition.Entry.Map != Kept(layout.Map))
                throw new InvalidOperationException($"Level {level}: its catalogue keeps {definition.Entry.Map} but its layout is on {layout.Map?.ToString() ?? "its own ground"}.");
            var levelRoot = gm.ITLevels[level - 1];
            var objects = LevelBuilder.Build(layout, levelRoot.Transform, ownGround: ownGroundOf?.Invoke(level) ?? true);

            var start = new GameObject("TruckStart", levelRoot.Transform);
            start.Transform.SetPositionAndRotation(layout.Start.Position, layout.Start.Rotation);
            gm.ITTruckPosition.Add(start.Transform);
            gm.ITLevelsEndPoint.Add(objects.EndPoint);
            rig.LevelEnd.LevelEndTarget[level - 1] = objects.FlyByTarget.Transform;

            FillRoute(layout, levelRoot.GetComponent<LevelRoute>()!);
            definition.Wire(new LevelWiring(rig, objects, levelRoot.Transform));
            levelRoot.AddComponent<LevelPlan>().Legs = CheckedPlan(rig, layout, definition.Plan);
        }
    }

    /// <summary>
    /// The plan, once every name in it is found: its drive-to legs are the route's goals in order, its buttons are
    /// in the scene, its vehicles are in the fleet and what it waits to see is in the level or on a vehicle.
    /// </summary>
    private static IReadOnlyList<PlanLeg> CheckedPlan(PlayRig rig, LevelLayout layout, IReadOnlyList<PlanLeg> plan)
    {
        var level = layout.Level;
        string[] drives = [.. plan.Where(l => l.Kind == PlanLegKind.DriveTo).Select(l => l.Target)];
        string[] goals = [.. layout.Route.Select(r => r.Goal)];
        if (!drives.SequenceEqual(goals))
            throw new InvalidOperationException($"Level {level}: the plan drives to {string.Join(", ", drives)} but the route's goals are {string.Join(", ", goals)}.");

        var gm = rig.Game;
        foreach (var leg in plan)
        {
            var found = leg.Kind switch
            {
                PlanLegKind.Press or PlanLegKind.Hold => Runtime.Roots.Any(r => r.Transform.FindDeep(leg.Target)?.GameObject.GetComponent<Button>() is not null),
                PlanLegKind.WaitFor => leg.Stage switch
                {
                    MissionStage.Driving => AutoDriver.Fleet(gm).Any(v => v.Name == leg.Target),
                    MissionStage.Shown => AutoDriver.SceneObject(gm, leg.Target, level) is not null,
                    _ => true,
                },
                _ => true,
            };
            if (!found)
                throw new InvalidOperationException($"Level {level}: the plan's leg \"{leg}\" names \"{leg.Target}\", which the scene does not hold.");
        }

        return plan;
    }

    private static KeptMap Kept(MapId? map) => map switch
    {
        MapId.City => KeptMap.City,
        MapId.OffRoad => KeptMap.OffRoad,
        MapId.ParkingYard => KeptMap.ParkingYard,
        MapId.TruckDriving => KeptMap.TruckDriving,
        _ => KeptMap.None,
    };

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
