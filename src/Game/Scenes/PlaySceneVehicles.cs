using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The play scene's vehicles and what they carry: the eight truck slots with their loads, the
/// forklift, the car of the trailer levels and the three police cars. All start inactive; the level
/// set-up activates and places the ones its level uses.
/// </summary>
internal static class PlaySceneVehicles
{
    /// <summary>Chase-camera framing per vehicle kind: distance behind, height above.</summary>
    private static readonly (float Distance, float Height) TruckView = (13f, 5f);
    private static readonly (float Distance, float Height) ForkliftView = (8f, 3.6f);
    private static readonly (float Distance, float Height) CarView = (7.5f, 4f);

    private static readonly Color Level7CarPaint = Color.FromHex("2E6FC8");

    public static void Build(GameManager gm)
    {
        var root = new GameObject("Vehicles").Transform;

        for (var slot = 0; slot < 8; slot++)
        {
            var truck = Create(root, VehicleSettings.HeavyTruck, "ITTruck" + slot, TruckView);
            VehicleDressing.DressTruck(truck, TruckStyle.ForSlot(slot));
            gm.ITTrucks.Add(truck);
        }

        var forklift = Create(root, VehicleSettings.Forklift, "ITL2Forklifter", ForkliftView);
        PlaySceneForklift.AddControl(forklift, VehicleDressing.DressForklift(forklift), ForkliftView);
        gm.ITL2Forklifter = forklift;

        var car = Create(root, VehicleSettings.Car, "ITLevel7Car", CarView);
        VehicleDressing.DressCar(car, Level7CarPaint);
        gm.ITLevel7Car = car;

        gm.ITPolicar01 = PoliceCar(root, "ITPolicar01");
        gm.ITPolicar02 = PoliceCar(root, "ITPolicar02");
        gm.ITPolicar03 = PoliceCar(root, "ITPolicar03");

        BuildLoads(gm);

        foreach (var v in gm.ITTrucks.Append(forklift).Append(car).Append(gm.ITPolicar01).Append(gm.ITPolicar02).Append(gm.ITPolicar03))
            v.SetActive(false);
    }

    private static GameObject PoliceCar(Transform root, string name)
    {
        var car = Create(root, VehicleSettings.PoliceCar, name, CarView);
        VehicleDressing.DressPoliceCar(car);
        return car;
    }

    private static GameObject Create(Transform root, VehicleSettings settings, string name, (float Distance, float Height) view)
    {
        var v = VehicleFactory.Create(root, settings, Vector3.Zero, 0f);
        v.Name = name;
        v.Tag = "Player";
        v.GetComponent<VehicleController>()!.IsPlayerDrivable = true;
        var rules = v.AddComponent<Player>();
        rules.CameraDistance = view.Distance;
        rules.CameraHeight = view.Height;
        return v;
    }

    /// <summary>The loads and riders, each a child of the truck that carries it, off until a level shows it.</summary>
    private static void BuildLoads(GameManager gm)
    {
        var t = gm.ITTrucks;
        gm.ITTruck04Woods = Load(LoadKind.WoodLogs, t[3], "ITTruck04Woods");
        gm.ITTruck04CementBlock = Load(LoadKind.CementBlocks, t[3], "ITTruck04CementBlock");
        gm.ITTruck05Cattle = Load(LoadKind.Cattle, t[4], "ITTruck05Cattle");
        gm.ITTruck06OilDrum = Load(LoadKind.OilDrums, t[5], "ITTruck06OilDrum");
        gm.ITCargoOnTruck = Load(LoadKind.PoliceCar, t[7], "ITCargoOnTruck");

        // Level 3: the two pallets the forklift loaded in level 2, standing on slot 0's load floor.
        var shape = VehicleShapes.Truck;
        var bed = shape.BedTop;
        gm.ITL03PaletOnTruck =
        [
            Pallet(t[0], "ITL03PaletOnTruck0", new Vector3(0f, bed, shape.BedCenterZ + 1.0f), withTween: true),
            Pallet(t[0], "ITL03PaletOnTruck1", new Vector3(0f, bed, shape.BedCenterZ - 1.0f), withTween: false),
        ];

        // Level 8: the car carrier's deck holds a small truck and a car.
        gm.ITL8TruckOnTrailor = Prop(t[6], "ITL8TruckOnTrailor", new Vector3(0f, bed, shape.BedCenterZ + 1.3f), 0.36f,
            go => VehicleDressing.DressTruck(go, new TruckStyle(TruckBody.BoxVan, Palette.TruckCabs[2])));
        gm.ITL8CarOnTrailor = Prop(t[6], "ITL8CarOnTrailor", new Vector3(0f, bed, shape.BedCenterZ - 2.0f), 0.72f,
            go => VehicleDressing.DressCar(go, Color.FromHex("C8412E")));

        // Level 6: the villagers who ride along once the cattle are picked up.
        var riders = new GameObject("ITLevel05CharOnTruck", t[4].Transform);
        for (var i = 0; i < 2; i++)
        {
            var v = Figures.CreateVillager("Rider" + i, riders.Transform, i + 1);
            v.Transform.LocalPosition = new Vector3(i == 0 ? -0.6f : 0.6f, bed, shape.BedCenterZ - 2.6f);
        }

        riders.SetActive(false);
        gm.ITLevel05CharOnTruck = riders;

        // Level 10: the tow bar of the tow truck, and the broken-down truck it pulls once attached.
        var towBar = new GameObject("ITL10TruckAttached", t[4].Transform);
        var bar = new MeshBuilder()
            .AddBox(new Vector3(-0.45f, 0.75f, -5.1f), new Vector3(0.12f, 0.12f, 1.6f), Palette.SteelDark)
            .AddBox(new Vector3(0.45f, 0.75f, -5.1f), new Vector3(0.12f, 0.12f, 1.6f), Palette.SteelDark)
            .AddBox(new Vector3(0f, 0.75f, -5.9f), new Vector3(1.1f, 0.14f, 0.14f), Palette.BarrierRed)
            .Build("TowBar");
        towBar.AddComponent<MeshRenderer>().Mesh = bar;
        towBar.SetActive(false);
        gm.ITL10TruckAttached = towBar;

        var towed = Prop(t[4], "ITL10Trailor", new Vector3(0f, 0.1f, -11.2f), 1f,
            go => VehicleDressing.DressTruck(go, new TruckStyle(TruckBody.BoxVan, Palette.TruckCabs[1])));
        towed.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2.5f * MathUtil.Deg2Rad);
        gm.ITL10Trailor = towed;
    }

    private static GameObject Load(LoadKind kind, GameObject truck, string name)
    {
        var go = LoadModels.Create(kind, truck.Transform, name);
        go.SetActive(false);
        return go;
    }

    private static GameObject Pallet(GameObject truck, string name, Vector3 at, bool withTween)
    {
        var go = new GameObject(name, truck.Transform);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>().Mesh = LoadModels.PalletLoad;
        if (withTween)
        {
            // The pallet is a bobbing pick-up marker wherever it is shown loose; on the truck it must hold still.
            var tween = go.AddComponent<Tween>();
            tween.Kind = TweenKind.Bob;
            tween.Amplitude = 0.15f;
        }

        go.SetActive(false);
        return go;
    }

    private static GameObject Prop(GameObject parent, string name, Vector3 at, float scale, Action<GameObject> dress)
    {
        var go = VehicleDressing.CreateProp(name, parent.Transform, dress);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        go.SetActive(false);
        return go;
    }
}
