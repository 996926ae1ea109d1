using Haulroad.Game.Content.Sounds;

namespace Haulroad.Game.Content;

/// <summary>
/// What the first load of a scene would otherwise make on the main thread (synthesised sounds, truck and load meshes),
/// made ahead on worker threads while the host opens its window. All of it is pure and cached once per process, so
/// the scene finds the same clips and meshes whichever thread made them.
/// </summary>
public static class ContentPreparation
{
    public static Task PrepareAsync() => Task.WhenAll(
        GameSounds.PrepareAsync(),
        Task.Run(() =>
        {
            for (var slot = 0; slot < 8; slot++)
                _ = VehicleModels.Truck(TruckStyle.ForSlot(slot));
            foreach (var kind in Enum.GetValues<LoadKind>())
                _ = LoadModels.For(kind);
        }));
}
