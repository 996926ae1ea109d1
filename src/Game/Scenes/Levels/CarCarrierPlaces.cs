using System.Numerics;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Where the parked car carrier of the trailer levels stands in the city: in the trailer parking (levels 7,
/// 9 and 13) and at the police station (15). Its deck runs along X with the ramp foot at the east end;
/// vehicles on the deck face the ramp.
/// </summary>
internal static class CarCarrierPlaces
{
    /// <summary>Deck centre of the carrier in the trailer parking.</summary>
    public static readonly Vector3 LotRig = City(-174, -150);

    /// <summary>Deck centre of the carrier at the police station.</summary>
    public static readonly Vector3 StationRig = City(-174, 130);

    public const float DeckTop = LevelBuilder.CarrierDeckTop;

    public static LevelProp Rig(Vector3 at) => new(LevelPropKind.CarCarrierRig, new Pose(at, 270));

    /// <summary>A vehicle's pose on the deck, <paramref name="dx"/> metres along it, facing the ramp.</summary>
    public static Pose OnDeck(Vector3 rig, float dx) => new(rig + new Vector3(dx, DeckTop + Lift, 0), 90);
}
