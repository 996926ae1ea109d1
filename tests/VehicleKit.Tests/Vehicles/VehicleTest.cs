/*
 * Gives vehicle tests a running engine and simple scenery to drive on. The constructor boots the
 * static Runtime and Dispose shuts it down, so the helpers work between those two calls. A test
 * builds ground, a ramp or a barrier, adds a vehicle, then moves the simulation on through
 * FixedSteps.
 */
using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.VehicleKit.Tests.Vehicles;

/// <summary>A fresh engine run per test, with helpers to build flat ground, ramps and barriers.</summary>
public abstract class VehicleTest : IDisposable
{
    /// <summary>
    /// Passed to Runtime.Step as the length of each frame, so FixedSteps(50) adds up to 1.
    /// </summary>
    protected const float Fixed = 0.02f;

    protected VehicleTest()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>Frames of exactly one fixed step each.</summary>
    protected static void FixedSteps(int n)
    {
        for (var i = 0; i < n; i++)
            Runtime.Step(Fixed);
    }

    protected static GameObject FlatGround(float half = 400f)
    {
        var go = new GameObject("Ground");
        // With the height of 1 set below, a centre at y = -0.5 puts the top face at y = 0, the
        // level of the flat start in Ramp.
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(half * 2, 1, half * 2);
        return go;
    }

    /// <summary>Terrain: flat until z = 20, then rising by <paramref name="grade"/> for <paramref name="length"/> metres, then flat again.</summary>
    protected static GameObject Ramp(float grade, float length, float width = 20f)
    {
        // The grade is rise over run: 0.1 over a length of 50 gives a top of 5. The width is
        // measured from the centre line, so 20 makes a strip 40 across.
        var top = grade * length;
        var zs = new[] { -60f, 20f, 20f + length, 20f + length + 60f };
        var ys = new[] { 0f, 0f, top, top };
        var verts = new List<Vector3>();
        var idx = new List<ushort>();
        for (var i = 0; i < 3; i++)
        {
            // Each strip adds its own four vertices, so b is 0, 4, then 8; neighbouring strips
            // repeat positions but share no vertices.
            var b = (ushort)verts.Count;
            verts.Add(new Vector3(-width, ys[i], zs[i]));
            verts.Add(new Vector3(width, ys[i], zs[i]));
            verts.Add(new Vector3(width, ys[i + 1], zs[i + 1]));
            verts.Add(new Vector3(-width, ys[i + 1], zs[i + 1]));
            idx.AddRange([b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3)]);
        }

        var mesh = new Mesh("ramp", [.. verts], [.. verts.Select(_ => Vector3.UnitY)], [.. verts.Select(_ => new Color32(120, 120, 120, 255))], [.. idx]);
        var go = new GameObject("Terrain");
        go.AddComponent<MeshCollider>().Mesh = mesh;
        return go;
    }

    protected static GameObject Barrier(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Barrier") { Tag = "BarierHit" };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    protected static VehicleController Vehicle(VehicleSettings settings, Vector3 position, float yaw = 0f) =>
        VehicleFactory.Create(null, settings, position, yaw).GetComponent<VehicleController>()!;
}
