using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>Loads and riders that stand on a vehicle as its children, each off until its level shows it.</summary>
internal static class TruckLoads
{
    public static GameObject Load(LoadKind kind, GameObject truck, string name)
    {
        var go = LoadModels.Create(kind, truck.Transform, name);
        go.SetActive(false);
        return go;
    }

    /// <summary>A dressed model (a small truck, a car) carried at a local position and scale.</summary>
    public static GameObject Prop(GameObject parent, string name, Vector3 at, float scale, Action<GameObject> dress)
    {
        var go = VehicleDressing.CreateProp(name, parent.Transform, dress);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(scale, scale, scale);
        go.SetActive(false);
        return go;
    }
}
