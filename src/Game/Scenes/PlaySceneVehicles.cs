using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The play scene's fleet: the eight truck slots, the forklift, the car of the trailer levels and the
/// three police cars. All start inactive; the level set-up activates and places the ones its level uses.
/// The loads they carry belong to the levels that show them (<c>Levels/LevelNN.cs</c>).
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
}
