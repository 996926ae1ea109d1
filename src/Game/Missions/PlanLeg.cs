namespace Haulroad.Game.Missions;

/// <summary>What a leg of the automated driver's plan does.</summary>
public enum PlanLegKind
{
    /// <summary>Drive the next leg of the level's route until its goal zone, once seen, has gone (the rule there fired).</summary>
    DriveTo,

    /// <summary>Hold still until a mission stage, read from the game's state, has been reached.</summary>
    WaitFor,

    /// <summary>Click a button once it can be clicked.</summary>
    Press,

    /// <summary>Press a button and keep it held for as long as it is shown (the forklift's lift).</summary>
    Hold,
}
/// <summary>A mission stage the driver can wait for, each read from the running game by name.</summary>
public enum MissionStage
{
    /// <summary>The kit's player vehicle is the one named, and nothing covers the screen.</summary>
    Driving,

    /// <summary>The object named is shown, and nothing covers the screen.</summary>
    Shown,

    /// <summary>The forklift has loaded at least <see cref="PlanLeg.Count"/> pallets and stands ready, and nothing covers the screen.</summary>
    PalletsLoaded,
}
/// <summary>
/// One leg of a level's plan. <see cref="Target"/> names a zone (drive to), a button (press, hold), a vehicle or an
/// object (wait for); the scene build checks every name against what the scene holds.
/// </summary>
public sealed record PlanLeg(PlanLegKind Kind, string Target, MissionStage Stage = MissionStage.Driving, int Count = 0)
{
    public static PlanLeg DriveTo(string zone) => new(PlanLegKind.DriveTo, zone);

    public static PlanLeg Press(string button) => new(PlanLegKind.Press, button);

    public static PlanLeg Hold(string button) => new(PlanLegKind.Hold, button);

    public static PlanLeg WaitUntilDriving(string vehicle) => new(PlanLegKind.WaitFor, vehicle, MissionStage.Driving);

    public static PlanLeg WaitUntilShown(string objectName) => new(PlanLegKind.WaitFor, objectName, MissionStage.Shown);

    public static PlanLeg WaitUntilPalletsLoaded(int count) => new(PlanLegKind.WaitFor, "", MissionStage.PalletsLoaded, count);

    public override string ToString() => Kind switch
    {
        PlanLegKind.WaitFor when Stage == MissionStage.PalletsLoaded => $"wait for {Count} pallets loaded",
        PlanLegKind.WaitFor => $"wait until {Stage.ToString().ToLowerInvariant()} {Target}",
        _ => $"{Kind} {Target}",
    };
}
