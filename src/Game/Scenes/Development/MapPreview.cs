/*
 * Builds a still scene of one map, or of parked vehicles, and aims a camera at it. Build sets the
 * light and fog, then a single switch on the view name both creates the content and picks the
 * camera's eye and target points. Show puts a level and a loaded truck on top of a map, while
 * LineUp places vehicles by hand. Env then lets environment variables replace single coordinates,
 * which is why the camera is moved only after the switch has run.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Scenes.Levels;
using Haulroad.Game.Scenes.Maps;

namespace Haulroad.Game.Scenes.Development;

/// <summary>
/// A development scene that shows one map (or the vehicle line-up) from a camera above it, for looking at
/// the content. The view is chosen by <see cref="View"/> or the HAULROAD_PREVIEW environment variable:
/// city, offroad, parking, truckdriving, valley or vehicles.
/// </summary>
public static class MapPreview
{
    public const string Name = "MapPreview";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>Overrides the environment variable when set.</summary>
    public static string? View { get; set; }

    public static void Build()
    {
        RenderSettings.SkyColor = new Color(0.56f, 0.72f, 0.9f);
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.FogDensity = 0.0022f;
        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, 35f, 0f);
        sun.AddComponent<Light>();

        // The View property wins over the environment variable, and "city" is used when both are
        // null. Trimming and lower-casing make " Valley " match "valley"; a name that matches no
        // case gets the same view as "city".
        var view = (View ?? Environment.GetEnvironmentVariable("HAULROAD_PREVIEW") ?? "city").Trim().ToLowerInvariant();
        var camera = new GameObject("PreviewCamera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.FarClip = 1500f;
        Vector3 eye, at;
        // Each branch must assign both eye and at, because they have no value before the switch
        // and are read after it.
        switch (view)
        {
            case "offroad":
                MapBuilder.BuildOffRoad(null);
                // The camera points are offsets from the map's own origin, so they stay right if
                // that origin moves. The city views use plain world coordinates instead.
                Show(GameLevels.LayoutOf(1), null);
                (eye, at) = (MapBuilder.OriginOf(MapId.OffRoad) + new Vector3(-60, 150, -260), MapBuilder.OriginOf(MapId.OffRoad) + new Vector3(40, 0, 20));
                break;
            case "parking":
                MapBuilder.BuildParkingYard(null);
                Show(GameLevels.LayoutOf(5), null);
                (eye, at) = (MapBuilder.OriginOf(MapId.ParkingYard) + new Vector3(-20, 70, -110), MapBuilder.OriginOf(MapId.ParkingYard) + new Vector3(0, 0, -5));
                break;
            case "truckdriving":
                MapBuilder.BuildTruckDriving(null);
                Show(GameLevels.LayoutOf(3), null);
                (eye, at) = (MapBuilder.OriginOf(MapId.TruckDriving) + new Vector3(-120, 60, -110), MapBuilder.OriginOf(MapId.TruckDriving) + new Vector3(-20, 0, 10));
                break;
            case "valley":
                // No MapBuilder call here: this view relies on the level layout alone, and the
                // camera is placed relative to the layout's OwnGroundOrigin.
                Show(GameLevels.LayoutOf(12), null);
                (eye, at) = (GameLevels.LayoutOf(12).OwnGroundOrigin + new Vector3(-200, 110, -220), GameLevels.LayoutOf(12).OwnGroundOrigin + new Vector3(0, 0, 0));
                break;
            case "vehicles":
                MapBuilder.BuildCity(null);
                LineUp(new Vector3(-60, 0, 0));
                (eye, at) = (new Vector3(-42, 9, -16), new Vector3(-62, 1.5f, 6));
                break;
            // Uses the same camera as the default view but adds no level, so the bare map can be
            // compared with the dressed one.
            case "cityonly":
                MapBuilder.BuildCity(null);
                (eye, at) = (new Vector3(-150, 95, -250), new Vector3(-40, 0, -60));
                break;
            default:
                MapBuilder.BuildCity(null);
                Show(GameLevels.LayoutOf(4), null);
                (eye, at) = (new Vector3(-150, 95, -250), new Vector3(-40, 0, -60));
                break;
        }

        // HAULROAD_PREVIEW_EX/EY/EZ and _AX/AY/AZ move the camera and its aim (world metres) for close looks.
        eye = new Vector3(Env("EX", eye.X), Env("EY", eye.Y), Env("EZ", eye.Z));
        at = new Vector3(Env("AX", at.X), Env("AY", at.Y), Env("AZ", at.Z));
        camera.Transform.Position = eye;
        // Aim after moving, since the direction to the target depends on where the camera stands.
        camera.Transform.LookAt(at);
    }

    /// <summary>
    /// Returns the fallback when the variable is unset or not a number, so each axis can be
    /// overridden alone: setting only EY to 40 changes the height and keeps X and Z. The invariant
    /// culture makes the point the decimal sign on any machine; a comma counts as a group
    /// separator, so "1,5" reads as 15.
    /// </summary>
    private static float Env(string name, float fallback) =>
        float.TryParse(Environment.GetEnvironmentVariable("HAULROAD_PREVIEW_" + name), System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static void Show(LevelLayout layout, Transform? parent)
    {
        var root = parent is null ? new GameObject("Level" + layout.Level) : new GameObject("Level" + layout.Level, parent);
        LevelBuilder.Build(layout, root.Transform);
        var truck = new GameObject("PreviewTruck");
        // Start.Position is lowered by LevelPlaces.Lift, so this display truck sits that much
        // below the layout's start point.
        truck.Transform.SetPositionAndRotation(layout.Start.Position - new Vector3(0, LevelPlaces.Lift, 0), layout.Start.Rotation);
        VehicleDressing.DressTruck(truck, TruckStyle.ForSlot(3));
        LoadModels.Create(LoadKind.WoodLogs, truck.Transform, "Load");
    }

    /// <summary>Every truck slot with a load, the forklift, a car and a police car in a row on a city road.</summary>
    private static void LineUp(Vector3 start)
    {
        // Indexed by slot, so it needs an entry for each of the eight slots in the loop. Null
        // means no load: slots 1, 2 and 6 stay empty.
        LoadKind?[] loads = [LoadKind.CargoCrates, null, null, LoadKind.WoodLogs, LoadKind.Cattle, LoadKind.OilDrums, null, LoadKind.PoliceCar];
        for (var slot = 0; slot < 8; slot++)
        {
            var go = new GameObject("Truck" + slot);
            // Two rows of four: the remainder steps 4 m along negative X and the integer quotient
            // steps 12 m along Z. Slot 5 gives 1 and 1, so it stands at start + (-4, 0, 12).
            go.Transform.SetPositionAndRotation(start + new Vector3(slot % 4 * -4f, 0, slot / 4 * 12f), MathUtil.YawDegrees(200));
            VehicleDressing.DressTruck(go, TruckStyle.ForSlot(slot));
            if (loads[slot] is { } k)
                LoadModels.Create(k, go.Transform, "Load");
        }

        var fork = new GameObject("Forklift");
        fork.Transform.SetPositionAndRotation(start + new Vector3(6, 0, 2), MathUtil.YawDegrees(160));
        VehicleDressing.DressForklift(fork);
        var pallet = new GameObject("Pallet");
        pallet.Transform.Position = start + new Vector3(6.5f, 0, -1.2f);
        pallet.AddComponent<MeshRenderer>().Mesh = LoadModels.PalletLoad;
        var car = new GameObject("Car");
        car.Transform.SetPositionAndRotation(start + new Vector3(6, 0, 10), MathUtil.YawDegrees(210));
        VehicleDressing.DressCar(car, Palette.TruckCabs[0]);
        var police = new GameObject("Police");
        police.Transform.SetPositionAndRotation(start + new Vector3(6, 0, 17), MathUtil.YawDegrees(210));
        VehicleDressing.DressPoliceCar(police);
        var people = new GameObject("Villagers");
        for (var i = 0; i < 4; i++)
        {
            var v = Figures.CreateVillager("Villager" + i, people.Transform, i);
            v.Transform.SetPositionAndRotation(start + new Vector3(9 + i, 0, -4), MathUtil.YawDegrees(200));
        }
    }
}
