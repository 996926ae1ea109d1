using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>
/// Builds a vehicle's body from its settings: the root object with its rigid body and controller,
/// one child box collider per body box, a "Visual" child for meshes, a transform per wheel (named as in
/// the settings, posed by the controller for spin and steering), an engine sound and, for a forklift,
/// a "ForkCarriage" child.
/// </summary>
public static class VehicleFactory
{
    public static GameObject Create(Transform? parent, VehicleSettings settings, Vector3 position, float yawDegrees)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var root = new GameObject(settings.Name);
        if (parent is not null)
            root.Transform.SetParent(parent, false);
        root.Transform.SetPositionAndRotation(position, MathUtil.YawDegrees(yawDegrees));

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = settings.Mass;
        rb.CenterOfMass = settings.CenterOfMass;
        rb.InertiaBoxSize = settings.InertiaBox;
        rb.ContinuousCollision = true;
        rb.Friction = 0.3f;
        rb.AngularDrag = 0.3f;

        foreach (var box in settings.Boxes)
        {
            var part = new GameObject(box.Name, root.Transform);
            part.Transform.LocalPosition = box.Center;
            part.AddComponent<BoxCollider>().Size = box.Size;
        }

        new GameObject("Visual", root.Transform).Transform.LocalPosition = Vector3.Zero;
        foreach (var w in settings.Wheels)
        {
            var wheel = new GameObject(w.Name, root.Transform);
            wheel.Transform.LocalPosition = w.Mount - new Vector3(0f, settings.SuspensionTravel, 0f);
        }

        if (settings.HasForkCarriage)
        {
            var fork = new GameObject("ForkCarriage", root.Transform);
            fork.Transform.LocalPosition = new Vector3(0f, settings.ForkBottom, 1.55f);
            var sensor = fork.AddComponent<BoxCollider>();
            // The forks sense zones (pallets, drop points) but do not push.
            sensor.IsTrigger = true;
            sensor.Size = new Vector3(0.9f, 0.12f, 1.1f);
            sensor.Center = new Vector3(0f, 0f, 0.45f);
        }

        var sound = root.AddComponent<AudioSource>();
        sound.Loop = true;
        sound.Volume = 0.6f;

        var controller = root.AddComponent<VehicleController>();
        controller.EngineSound = sound;
        controller.Settings = settings;
        return root;
    }
}
