using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>The parts of a forklift the forklift mission moves or reads.</summary>
public sealed record ForkliftParts(GameObject Lifter, GameObject TopPosition, GameObject BottomPosition);

/// <summary>
/// Puts the looks on a vehicle object: the body and lamps on its "Visual" child, a wheel mesh on each
/// named wheel transform. Missing children are created at the shape's positions, so a bare object can
/// be dressed too (props, previews).
/// </summary>
public static class VehicleDressing
{
    public const string VisualName = "Visual";

    public static void DressTruck(GameObject vehicle, TruckStyle style)
    {
        var (body, lamps) = VehicleModels.Truck(style);
        var shape = style.Shape;
        Dress(vehicle, shape, body, lamps, name => name is VehicleShapes.FL or VehicleShapes.FR ? VehicleModels.Wheel : VehicleModels.WheelDual);
    }

    public static void DressCar(GameObject vehicle, Color paint)
    {
        var (body, lamps) = VehicleModels.Car(paint);
        Dress(vehicle, VehicleShapes.Car, body, lamps, _ => VehicleModels.CarWheel);
    }

    public static void DressPoliceCar(GameObject vehicle)
    {
        var (body, lamps) = VehicleModels.PoliceCar;
        Dress(vehicle, VehicleShapes.PoliceCar, body, lamps, _ => VehicleModels.CarWheel);
    }

    /// <summary>
    /// Dresses a forklift and adds its fork carriage ("Lifter") with the two limit markers beside it under
    /// the visual, so their local heights compare directly.
    /// </summary>
    public static ForkliftParts DressForklift(GameObject vehicle)
    {
        var (body, lamps) = VehicleModels.Forklift;
        var visual = Dress(vehicle, VehicleShapes.Forklift, body, lamps, n => n is VehicleShapes.FL or VehicleShapes.FR ? VehicleModels.ForkliftWheel : VehicleModels.ForkliftRearWheel);
        // The vehicle factory's fork carriage (with its zone sensor) is the lifter when there is one.
        var lifter = vehicle.Transform.Find("ForkCarriage")?.GameObject;
        if (lifter is null)
        {
            lifter = new GameObject("ForkCarriage", visual.Transform);
            lifter.Transform.LocalPosition = new Vector3(0, VehicleShapes.ForkBottom, VehicleShapes.ForkCarriageZ);
        }

        var forks = new GameObject("ForkMesh", lifter.Transform);
        forks.AddComponent<MeshRenderer>().Mesh = VehicleModels.ForkCarriage;
        var parent = lifter.Transform.Parent ?? vehicle.Transform;
        var top = new GameObject("TopPosition", parent);
        top.Transform.LocalPosition = lifter.Transform.LocalPosition with { Y = VehicleShapes.ForkTop };
        var bottom = new GameObject("BottomPosition", parent);
        bottom.Transform.LocalPosition = lifter.Transform.LocalPosition with { Y = VehicleShapes.ForkBottom };
        return new ForkliftParts(lifter, top, bottom);
    }

    /// <summary>A vehicle look as one static-free prop object (a truck standing on a trailer, a parked car).</summary>
    public static GameObject CreateProp(string name, Transform parent, Action<GameObject> dress)
    {
        ArgumentNullException.ThrowIfNull(dress);
        var go = new GameObject(name, parent);
        dress(go);
        return go;
    }

    private static GameObject Dress(GameObject vehicle, VehicleShape shape, Mesh body, Mesh lamps, Func<string, Mesh> wheelFor)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var visual = vehicle.Transform.Find(VisualName)?.GameObject ?? new GameObject(VisualName, vehicle.Transform);
        var bodyGo = new GameObject("Body", visual.Transform);
        bodyGo.AddComponent<MeshRenderer>().Mesh = body;
        var lampGo = new GameObject("Lamps", visual.Transform);
        var lr = lampGo.AddComponent<MeshRenderer>();
        lr.Mesh = lamps;
        lr.Material = Materials.Glow;
        lr.CastShadows = false;
        foreach (var (wheelName, centre) in shape.Wheels)
        {
            var wheel = vehicle.Transform.FindDeep(wheelName)?.GameObject;
            if (wheel is null)
            {
                wheel = new GameObject(wheelName, vehicle.Transform);
                wheel.Transform.LocalPosition = centre;
            }

            var mesh = new GameObject("WheelMesh", wheel.Transform);
            mesh.AddComponent<MeshRenderer>().Mesh = wheelFor(wheelName);
        }

        return visual;
    }
}
