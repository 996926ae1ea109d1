/*
 * Builds blocky low-poly cows and villagers out of boxes and cylinders, with the ground at y = 0
 * and the front towards +Z. The meshes are made once, when the static fields initialise, and kept
 * for reuse. Villagers come in two forms from the same parts: a hierarchy of objects whose limbs
 * can turn separately, or one merged mesh for scenery. Both forms pick shirt and sleeve colour by
 * the same wrapped variant number and repeat the same joint offsets, so a change to the
 * proportions has to be made in both.
 */
using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Content;

/// <summary>
/// People and animals. A villager is a small hierarchy whose limbs hang from their joints
/// ("LegL", "LegR" at the hips, "ArmL", "ArmR" at the shoulders), so a walk can swing them.
/// </summary>
public static class Figures
{
    public static Mesh CowMesh { get; } = BuildCow();

    private static Mesh BuildCow()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.05f, 0), new Vector3(0.75f, 0.7f, 1.6f), Palette.Cow);
        // The patches are thin slabs standing just proud of the body: its side is at x = 0.375 and
        // this one reaches 0.39. Flush faces would flicker against each other.
        b.AddBox(new Vector3(0.38f, 1.15f, 0.2f), new Vector3(0.02f, 0.4f, 0.5f), Palette.CowPatch);
        b.AddBox(new Vector3(-0.38f, 1.0f, -0.35f), new Vector3(0.02f, 0.45f, 0.6f), Palette.CowPatch);
        b.AddBox(new Vector3(0, 1.41f, -0.3f), new Vector3(0.5f, 0.02f, 0.5f), Palette.CowPatch);
        b.AddBox(new Vector3(0, 1.25f, 0.95f), new Vector3(0.4f, 0.45f, 0.5f), Palette.Cow);
        b.AddBox(new Vector3(0, 1.1f, 1.22f), new Vector3(0.34f, 0.22f, 0.12f), Color.FromHex("D9A1A0"));
        foreach (var s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * 0.25f, 1.5f, 0.9f), new Vector3(0.2f, 0.06f, 0.06f), Palette.LogEnd);
            b.AddBox(new Vector3(s * 0.26f, 0.37f, 0.6f), new Vector3(0.14f, 0.75f, 0.14f), Palette.Cow);
            b.AddBox(new Vector3(s * 0.26f, 0.37f, -0.6f), new Vector3(0.14f, 0.75f, 0.14f), Palette.Cow);
            // The hooves are 0.15 wide against the leg's 0.14, so they enclose its lower end
            // instead of sharing faces with it.
            b.AddBox(new Vector3(s * 0.26f, 0.04f, 0.6f), new Vector3(0.15f, 0.08f, 0.15f), Palette.CowPatch);
            b.AddBox(new Vector3(s * 0.26f, 0.04f, -0.6f), new Vector3(0.15f, 0.08f, 0.15f), Palette.CowPatch);
        }

        b.AddCylinder(new Vector3(0, 1.3f, -0.8f), new Vector3(0, 0.75f, -0.9f), 0.03f, 4, Palette.Cow);
        return b.Build("Cow");
    }

    /// <summary>
    /// Static fields initialise in textual order, and the part meshes below read both colour fields
    /// while they are being built, so these two must stay above them.
    /// </summary>
    private static readonly Color[] Shirts = [Color.FromHex("C0392B"), Color.FromHex("2E86C1"), Color.FromHex("D4AC0D"), Color.FromHex("28B463"), Color.FromHex("8E44AD")];
    private static readonly Color Trousers = Color.FromHex("3B3F58");

    private static Mesh Part(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(name);
    }

    private static readonly Mesh[] Torsos = [.. Shirts.Select((c, i) => Part("VillagerTorso" + i, b =>
    {
        b.AddBox(new Vector3(0, 1.22f, 0), new Vector3(0.44f, 0.6f, 0.26f), c);
        b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.42f, 0.12f, 0.25f), Trousers);
    }))];

    private static readonly Mesh Head = Part("VillagerHead", b =>
    {
        b.AddBox(new Vector3(0, 1.68f, 0), new Vector3(0.26f, 0.28f, 0.26f), Palette.Skin);
        b.AddCylinder(new Vector3(0, 1.81f, 0), new Vector3(0, 1.84f, 0), 0.26f, 8, Palette.Sand);
        b.AddCylinder(new Vector3(0, 1.84f, 0), new Vector3(0, 1.97f, 0), 0.14f, 8, Palette.Sand);
        b.AddBox(new Vector3(0, 1.7f, 0.135f), new Vector3(0.16f, 0.04f, 0.01f), Palette.Chassis);
    });

    /// <summary>
    /// Modelled downwards from the hip at y = 0. The shoe ends at -0.86, so a hip height of 0.86
    /// puts the sole exactly on the ground.
    /// </summary>
    private static readonly Mesh Leg = Part("VillagerLeg", b =>
    {
        b.AddBox(new Vector3(0, -0.4f, 0), new Vector3(0.17f, 0.8f, 0.19f), Trousers);
        b.AddBox(new Vector3(0, -0.82f, 0.05f), new Vector3(0.18f, 0.08f, 0.28f), Palette.Chassis);
    });

    /// <summary>
    /// One arm per shirt colour, index-matched to the torsos, with the shoulder at the origin so
    /// that turning the object swings the arm from there.
    /// </summary>
    private static readonly Mesh[] Arms = [.. Shirts.Select((c, i) => Part("VillagerArm" + i, b =>
    {
        b.AddBox(new Vector3(0, -0.25f, 0), new Vector3(0.13f, 0.5f, 0.14f), c);
        b.AddBox(new Vector3(0, -0.57f, 0), new Vector3(0.11f, 0.14f, 0.12f), Palette.Skin);
    }))];

    /// <summary>Creates a villager standing on its object's origin, facing +Z.</summary>
    public static GameObject CreateVillager(string name, Transform parent, int variant)
    {
        var root = new GameObject(name, parent);
        // The remainder keeps the sign of the variant, so the length is added and the remainder
        // taken again: with five shirts, -1 gives 4 and 7 gives 2.
        var v = ((variant % Shirts.Length) + Shirts.Length) % Shirts.Length;
        Add(root.Transform, "Torso", Torsos[v], Vector3.Zero);
        Add(root.Transform, "Head", Head, Vector3.Zero);
        Add(root.Transform, "LegL", Leg, new Vector3(0.11f, 0.86f, 0));
        Add(root.Transform, "LegR", Leg, new Vector3(-0.11f, 0.86f, 0));
        Add(root.Transform, "ArmL", Arms[v], new Vector3(0.3f, 1.48f, 0));
        Add(root.Transform, "ArmR", Arms[v], new Vector3(-0.3f, 1.48f, 0));
        return root;
    }

    /// <summary>A standing villager as one mesh, for scenery merged into a map (origin at the feet, facing +Z).</summary>
    public static Mesh StandingMesh(int variant)
    {
        var v = ((variant % Shirts.Length) + Shirts.Length) % Shirts.Length;
        var b = new MeshBuilder();
        b.AddMesh(Torsos[v], Matrix4x4.Identity);
        b.AddMesh(Head, Matrix4x4.Identity);
        b.AddMesh(Leg, Matrix4x4.CreateTranslation(0.11f, 0.86f, 0));
        b.AddMesh(Leg, Matrix4x4.CreateTranslation(-0.11f, 0.86f, 0));
        // Rotation comes first in the product, so the arm tilts about its own shoulder before
        // being moved there. The opposite angles put one hand slightly forward and the other back.
        b.AddMesh(Arms[v], Matrix4x4.CreateRotationX(-0.15f) * Matrix4x4.CreateTranslation(0.3f, 1.48f, 0));
        b.AddMesh(Arms[v], Matrix4x4.CreateRotationX(0.15f) * Matrix4x4.CreateTranslation(-0.3f, 1.48f, 0));
        return b.Build("Villager" + v);
    }

    /// <summary>
    /// The joint becomes the child's local position. Torso and head pass zero because their meshes
    /// are already modelled at standing height.
    /// </summary>
    private static void Add(Transform parent, string name, Mesh mesh, Vector3 joint)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = joint;
        go.AddComponent<MeshRenderer>().Mesh = mesh;
    }
}
