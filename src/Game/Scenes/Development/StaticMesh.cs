using Haulroad.Engine;

namespace Haulroad.Game.Scenes.Development;

/// <summary>Unmoving scenery for the development scenes: one renderer the batcher may merge.</summary>
internal static class StaticMesh
{
    public static void Add(string name, Mesh mesh, bool castShadows)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.IsStatic = true;
        r.CastShadows = castShadows;
    }
}
