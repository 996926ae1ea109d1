namespace Haulroad.Game.Gameplay;

/// <summary>Which of the four maps a level keeps; the others are destroyed when it is set up.</summary>
public enum KeptMap
{
    None,
    City,
    OffRoad,
    ParkingYard,
    TruckDriving,
}
/// <summary>The plain numbers of one level of mode 1: what it keeps, pays, allows and asks.</summary>
public sealed record LevelEntry(int Level, KeptMap Map, int Reward, float TimeLimit, int TruckSlot, string Instruction);
