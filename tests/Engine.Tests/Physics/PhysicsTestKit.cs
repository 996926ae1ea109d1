/*
 * Supplies the scene pieces and the contact log that the physics tests share. World3 builds box
 * objects as static, trigger or dynamic and advances the engine in steps of 20 ms, while
 * ContactRecorder turns engine callbacks into lists. The lists keep duplicates and arrival order,
 * so a test can prove that something happened exactly once.
 */
using System.Numerics;

namespace Haulroad.Engine.Tests.Physics;

/// <summary>Writes down the contacts its object hears about.</summary>
public sealed class ContactRecorder : GameBehaviour
{
    public List<string> Enters { get; } = [];

    public List<string> Exits { get; } = [];

    public List<Collision> Collisions { get; } = [];

    /// <summary>
    /// Stores the name rather than the collider, so the entry stays readable after the other object
    /// is destroyed. It is the name of the object holding the collider, which may be a child of the
    /// body.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Enters.Add(other.GameObject.Name);

    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other.GameObject.Name);

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

internal static class World3
{
    /// <summary>
    /// In seconds, so 50 steps make one second of simulated time.
    /// </summary>
    public const float Fixed = 0.02f;

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void FixedSteps(int n)
    {
        for (var i = 0; i < n; i++)
            Runtime.Step(Fixed);
    }

    /// <summary>
    /// No Rigidbody is added, which is what makes the box static.
    /// </summary>
    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return go;
    }

    public static GameObject Zone(string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return go;
    }

    public static (GameObject Go, Rigidbody Body) DynamicBox(string name, Vector3 position, Vector3 size, float mass = 100f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return (go, rb);
    }

    /// <summary>
    /// The slab is 1 m thick and centred at y = -0.5, so its top is at y = 0 and a unit box rests
    /// with its centre at 0.5.
    /// </summary>
    public static GameObject Ground(float half = 100f) => StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(half * 2, 1, half * 2));
}
