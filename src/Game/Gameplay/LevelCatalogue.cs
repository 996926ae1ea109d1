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

/// <summary>
/// The level catalogue's data. The per-level object switching lives in <see cref="GameManager"/>, one
/// branch a level; these are the numbers and texts that branch applies.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>Truck slot of levels whose first vehicle is not a truck of <c>ITTrucks</c>.</summary>
    public const int NoTruck = -1;

    public static IReadOnlyList<LevelEntry> Levels { get; } =
    [
        new(1, KeptMap.OffRoad, 300, 180f, 3, "TRANSPORT THE WOOD TO YOUR ANIMAL FARM IN THE GIVEN TIME"),
        new(2, KeptMap.TruckDriving, 400, 360f, 0, "LOAD THE PALLETS ONTO THE TRUCK USING THE FORKLIFT"),
        new(3, KeptMap.TruckDriving, 900, 720f, 0, "TRANSPORT THE CARGO TO THE WAREHOUSE. DO NOT FALL INTO THE WATER"),
        new(4, KeptMap.City, 350, 300f, 1, "YOUR TRUCK IS LOW ON FUEL. REFUEL YOUR TRUCK NOW"),
        new(5, KeptMap.ParkingYard, 400, 300f, 2, "PARK YOUR TRUCK ON THE END POINT TO IMPROVE YOUR DRIVING SKILLS. DO NOT HIT THE BARRIERS"),
        new(6, KeptMap.OffRoad, 500, 500f, 4, "TRANSPORT YOUR COWS TO YOUR FARM. DRIVE CAREFULLY AND DO NOT FALL INTO THE WATER"),
        new(7, KeptMap.City, 600, 300f, 3, "LOAD THE TRUCK AND THE CAR ONTO THE TRAILER"),
        new(8, KeptMap.City, 650, 300f, 6, "DRIVE YOUR TRUCK TO THE FINAL DESTINATION"),
        new(9, KeptMap.City, 700, 300f, 3, "UNLOAD THE CAR AND THE TRUCK FROM THE TRAILER AND PARK THEM AT THEIR DESTINATIONS"),
        new(10, KeptMap.OffRoad, 750, 300f, 4, "A TRUCK HAS HAD AN ACCIDENT. GO AND TOW IT TO THE WORKSHOP"),
        new(11, KeptMap.City, 550, 300f, 5, "TRANSPORT THE OIL DRUMS TO THE FACTORY IN THE GIVEN TIME"),
        new(12, KeptMap.None, 450, 300f, 3, "TRANSPORT THE CEMENT BLOCKS TO YOUR FARM. DRIVE CAREFULLY AND DO NOT FALL INTO THE WATER"),
        new(13, KeptMap.City, 1000, 300f, NoTruck, "LOAD THE THREE POLICE CARS ONTO THE TRAILER"),
        new(14, KeptMap.City, 1100, 300f, 7, "TRANSPORT THE POLICE CAR TO THE POLICE STATION"),
        new(15, KeptMap.City, 1200, 300f, NoTruck, "UNLOAD THE THREE POLICE CARS FROM THE TRAILER AND PARK EACH IN ITS BAY"),
    ];

    public static int Count => Levels.Count;

    /// <summary>The entry of level <paramref name="level"/> (1-based).</summary>
    public static LevelEntry Get(int level) => Levels[level - 1];

    /// <summary>
    /// The level a stored number stands for. Nothing valid is ever stored outside 1..15, but a fresh
    /// profile reads 0 and a skip on the last level stores 16; both must still give a playable level.
    /// </summary>
    public static int Sanitise(int stored) => Math.Clamp(stored, 1, Count);
}
