using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Levels;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Fills the fifteen level roots from the level layouts: zones, markers, cameras, end points, fly-by
/// targets and routes, and wires the ones <see cref="GameManager"/> and the fly-by name by field.
/// </summary>
internal static class PlaySceneLevels
{
    public static void Build(PlayRig rig)
    {
        var gm = rig.Game;
        for (var level = 1; level <= LevelLayouts.Count; level++)
        {
            var layout = LevelLayouts.For(level);
            var levelRoot = gm.ITLevels[level - 1];
            var objects = LevelBuilder.Build(layout, levelRoot.Transform);

            var start = new GameObject("TruckStart", levelRoot.Transform);
            start.Transform.SetPositionAndRotation(layout.Start.Position, layout.Start.Rotation);
            gm.ITTruckPosition.Add(start.Transform);
            gm.ITLevelsEndPoint.Add(objects.EndPoint);
            rig.LevelEnd.LevelEndTarget[level - 1] = objects.FlyByTarget.Transform;

            FillRoute(layout, levelRoot.GetComponent<LevelRoute>()!);
            Wire(gm, rig, level, objects);
        }
    }

    private static void FillRoute(LevelLayout layout, LevelRoute route)
    {
        foreach (var leg in layout.Route)
        {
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

    private static void Wire(GameManager gm, PlayRig rig, int level, LevelObjects o)
    {
        Transform? M(string key) => o.Markers.TryGetValue(key, out var m) ? m.Transform : null;
        GameObject? Z(string key) => o.Zones.GetValueOrDefault(key);

        switch (level)
        {
            case 2:
                gm.ITL02ForklifterPosition = M("ITL02ForklifterPosition");
                gm.ITL02Truck01Fence = TruckFence(LevelLayouts.For(2).Start, gm.ITTruckDrvingMap!.Transform);
                if (o.Cameras.TryGetValue("ForkLiftTarget", out var forkView))
                    rig.LevelEnd.ForkLiftTarget = forkView.Transform;
                PlaySceneForklift.Wire(rig, o, gm.ITLevels[level - 1].Transform);
                break;
            case 4:
                gm.ITTruckPositionOnFeulPump = M("ITTruckPositionOnFeulPump");
                if (o.Cameras.TryGetValue("ITFuelCamera", out var fuelView))
                    rig.FuelCamera.Transform.SetPositionAndRotation(fuelView.Transform.Position, fuelView.Transform.Rotation);
                break;
            case 6:
                gm.ITLevel05PickPoint = Z("ITLevel05PickPoint");
                gm.ITLevel05TruckPositionOnPickPoint = M("ITLevel05TruckPositionOnPickPoint");
                if (o.Cameras.TryGetValue("ITLevel05TruckCamera", out var pickView))
                    gm.ITLevel05TruckCamera = pickView;
                gm.ITLevel05CharStand = Villagers(o, gm.ITLevels[level - 1].Transform);
                break;
            case 7:
                gm.ITL7PickPont = Z("ITL7PickPont");
                gm.ITL7CarPosition = M("ITL7CarPosition");
                if (M("ITL7TruckOnTrailor") is { } onTrailer)
                {
                    var prop = VehicleDressing.CreateProp("ITL7TruckOnTrailor", gm.ITLevels[level - 1].Transform,
                        go => VehicleDressing.DressTruck(go, TruckStyle.ForSlot(3)));
                    prop.Transform.SetPositionAndRotation(onTrailer.Position, onTrailer.Rotation);
                    prop.SetActive(false);
                    gm.ITL7TruckOnTrailor = prop;
                }

                break;
            case 9:
                gm.ITL9CarPostion = M("ITL9CarPostion");
                gm.ITL9CarParkPoint = Z("ITL9CarParkPoint");
                gm.ITL9CarParkedPosition = M("ITL9CarParkedPosition");
                break;
            case 10:
                gm.ITL10PickPoint = Z("ITL10PickPoint");
                gm.ITL10TruckPostionAfterAttach = M("ITL10TruckPostionAfterAttach");
                break;
            case 13:
                gm.ITL13Policar01Position = M("ITL13Policar01Position");
                gm.ITL13Policar02Position = M("ITL13Policar02Position");
                gm.ITL13Policar03Position = M("ITL13Policar03Position");
                gm.ITL13PolicarCheckPoint01 = Z("ITL13PolicarCheckPoint01");
                gm.ITL13PolicarCheckPoint02 = Z("ITL13PolicarCheckPoint02");
                gm.ITL13PolicarCheckPoint03 = Z("ITL13PolicarCheckPoint03");
                gm.ITL13Policar01PositonOnTruck = M("ITL13Policar01PositonOnTruck");
                gm.ITL13Policar02PositonOnTruck = M("ITL13Policar02PositonOnTruck");
                gm.ITL13Policar03PositonOnTruck = M("ITL13Policar03PositonOnTruck");
                break;
            case 15:
                gm.ITL15Policar01Position = M("ITL15Policar01Position");
                gm.ITL15Policar02Position = M("ITL15Policar02Position");
                gm.ITL15Policar03Position = M("ITL15Policar03Position");
                gm.ITL15PolicarCheckPoint01 = Z("ITL15PolicarCheckPoint01");
                gm.ITL15PolicarCheckPoint02 = Z("ITL15PolicarCheckPoint02");
                gm.ITL15PolicarCheckPoint03 = Z("ITL15PolicarCheckPoint03");
                gm.ITL15Policar01PositonOnPoint = M("ITL15Policar01PositonOnPoint");
                gm.ITL15Policar02PositonOnPoint = M("ITL15Policar02PositonOnPoint");
                gm.ITL15Policar03PositonOnPoint = M("ITL15Policar03PositonOnPoint");
                break;
        }
    }

    /// <summary>The yard fence across the back of the dock truck's bay; the forklift levels open it.</summary>
    private static GameObject TruckFence(Pose truck, Transform map)
    {
        var back = truck.Position - (truck.Forward * ((VehicleShapes.Truck.Length * 0.5f) + 1.5f));
        var across = new Vector3(truck.Forward.Z, 0f, -truck.Forward.X) * 3.5f;
        var ground = back with { Y = back.Y - LevelPlaces.Lift };
        var b = new MeshBuilder();
        PropModels.Fence(b, ground - across, ground + across, Palette.BarrierWhite);
        var go = new GameObject("ITL02Truck01Fence", map);
        go.AddComponent<MeshRenderer>().Mesh = b.Build("TruckFence");
        var block = new GameObject("Block", go.Transform);
        block.Transform.SetPositionAndRotation(ground + new Vector3(0, 0.6f, 0), truck.Rotation);
        Physical.AddBox(block, Vector3.Zero, new Vector3(7f, 1.2f, 0.2f), isTrigger: false);
        return go;
    }

    /// <summary>Level 6's villagers by the cattle, each walking to its place by the truck when the hand-over starts.</summary>
    private static GameObject Villagers(LevelObjects o, Transform levelRoot)
    {
        var group = new GameObject("ITLevel05CharStand", levelRoot);
        for (var i = 0; o.Markers.TryGetValue("Villager" + i, out var place); i++)
        {
            var v = Figures.CreateVillager("Villager" + i, group.Transform, i);
            v.Transform.SetPositionAndRotation(place.Transform.Position, place.Transform.Rotation);
            if (o.Markers.TryGetValue("VillagerPath" + i, out var path))
            {
                v.AddComponent<Animator>();
                var limbs = v.AddComponent<ProceduralWalk>();
                limbs.Parameter = ITVillegerWalk.WalkParameter;
                limbs.LeftLeg = v.Transform.Find("LegL");
                limbs.RightLeg = v.Transform.Find("LegR");
                limbs.LeftArm = v.Transform.Find("ArmL");
                limbs.RightArm = v.Transform.Find("ArmR");
                var walk = v.AddComponent<ITVillegerWalk>();
                walk.SBTruckPath = path.Transform;
                walk.Enabled = false;
            }
        }

        return group;
    }
}
