using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulroad.Engine;
using Haulroad.VehicleKit;

namespace Haulroad.Bench;

/// <summary>
/// One frame of 20 ms (exactly one fixed step) of a world with 300 static boxes, a hilly terrain
/// mesh, 16 trigger zones and 4 vehicles driving circles. In steady state a step should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        var vehicles = BuildWorld();
        // Settle, start the vehicles turning, and let every table reach its working size.
        for (var i = 0; i < 500; i++)
            Runtime.Step(Step);
        foreach (var v in vehicles)
        {
            if (v.GroundedWheels == 0 || v.Speed < 1f)
                throw new InvalidOperationException($"{v.GameObject.Name} is not driving (speed {v.Speed}, at {v.Transform.Position}); the benchmark would measure the wrong thing.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Shutdown();

    [Benchmark]
    public void FixedStep() => Runtime.Step(Step);

    /// <summary>The scene: terrain, boxes in rings around the driving area, zones and four vehicles.</summary>
    internal static VehicleController[] BuildWorld()
    {
        var terrain = new GameObject("Terrain");
        terrain.AddComponent<MeshCollider>().Mesh = Hills(240f, 48);

        for (var i = 0; i < 300; i++)
        {
            var ring = i / 100;
            var angle = i % 100 * (MathF.PI * 2f / 100f);
            var radius = 95f + (ring * 8f);
            var box = new GameObject("Box" + i);
            box.Transform.SetPositionAndRotation(new Vector3(MathF.Cos(angle) * radius, 2f, MathF.Sin(angle) * radius), MathUtil.YawDegrees(i * 7f));
            box.AddComponent<BoxCollider>().Size = new Vector3(3f, 4f, 3f);
        }

        // Four vehicles, each circling in its own quarter, with four zones on the way round.
        var centres = new[] { new Vector3(40f, 0f, 40f), new Vector3(-40f, 0f, 40f), new Vector3(-40f, 0f, -40f), new Vector3(40f, 0f, -40f) };
        for (var i = 0; i < 16; i++)
        {
            var angle = i % 4 * (MathF.PI / 2f);
            var zone = new GameObject("Zone" + i) { Tag = "checkpoint" };
            zone.Transform.Position = centres[i / 4] + new Vector3(MathF.Cos(angle) * 12f, 1.5f, MathF.Sin(angle) * 12f);
            var c = zone.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(6f, 3f, 6f);
        }

        var kinds = new[] { VehicleSettings.HeavyTruck, VehicleSettings.Car, VehicleSettings.PoliceCar, VehicleSettings.Forklift };
        var vehicles = new VehicleController[4];
        for (var i = 0; i < 4; i++)
        {
            var v = VehicleFactory.Create(null, kinds[i], centres[i] + new Vector3(0f, 2f, 0f), i * 90f).GetComponent<VehicleController>()!;
            v.Steer = 0.7f;
            v.GameObject.AddComponent<CruiseDriver>().Vehicle = v;
            vehicles[i] = v;
        }

        return vehicles;
    }

    /// <summary>A square grid of gentle hills, flat-shaded (three vertices per triangle).</summary>
    private static Mesh Hills(float size, int cells)
    {
        var verts = new List<Vector3>();
        var idx = new List<ushort>();
        var step = size / cells;
        float H(float x, float z) => (MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) * 1.2f) + (MathF.Sin((x + z) * 0.11f) * 0.25f);
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                var x0 = -size / 2f + (i * step);
                var z0 = -size / 2f + (j * step);
                Vector3 a = new(x0, H(x0, z0), z0), b = new(x0 + step, H(x0 + step, z0), z0);
                Vector3 c = new(x0 + step, H(x0 + step, z0 + step), z0 + step), d = new(x0, H(x0, z0 + step), z0 + step);
                foreach (var p in (Vector3[])[a, c, b, a, d, c])
                {
                    idx.Add((ushort)verts.Count);
                    verts.Add(p);
                }
            }
        }

        return new Mesh("hills", [.. verts], [.. verts.Select(_ => Vector3.UnitY)], [.. verts.Select(_ => new Color32(90, 140, 80, 255))], [.. idx]);
    }
}

/// <summary>Holds a vehicle at a steady speed, as an automated driver does.</summary>
public sealed class CruiseDriver : GameBehaviour
{
    public VehicleController? Vehicle;

    public float TargetSpeed = 8f;

    protected internal override void FixedUpdate()
    {
        if (Vehicle is { } v)
            v.Throttle = v.ForwardSpeed < TargetSpeed ? 0.6f : 0f;
    }
}
