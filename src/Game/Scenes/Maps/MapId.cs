namespace Haulroad.Game.Scenes.Maps;

/// <summary>The four maps of the play scene.</summary>
public enum MapId
{
    City,
    OffRoad,
    ParkingYard,
    TruckDriving,
}
