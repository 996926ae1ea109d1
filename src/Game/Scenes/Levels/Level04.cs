using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Level 4, in the city: the fuel stop. Its route follows road centre lines, which leave long vehicles room
/// to swing through the corners.
/// Its set-up is GameManager.ApplyCatalogue's case 4; the pump's rule is Player.Fuel, the refuelling GameManager's.
/// </summary>
internal sealed class Level04 : LevelDefinition
{
    public override LevelLayout Layout { get; } = new()
    {
        Level = 4,
        Map = MapId.City,
        Start = At(City(-160, 0), 90),
        Route = [new("Truck", "EndPoint", CityRoute((-160, 0), (-112, 0), (-100, -12), (-100, -88), (-88, -100), (-62, -100), (-50, -112), (-50, -124)))],
        Zones = [Goal("EndPoint", "Fuel", City(-50, -124), 3, 6)],
        Markers = new Dictionary<string, Pose> { ["ITTruckPositionOnFeulPump"] = At(CityData.FuelLane, 180) },
        Cameras = new Dictionary<string, CameraView> { ["ITFuelCamera"] = new(City(-41, -115, 4), City(-50, -126, 1.5f)) },
        EndPoint = "EndPoint",
        // Under the pump canopy (its roof is at 6 m), which would otherwise fill the view.
        FlyBy = FlyByOver(City(-50, -124), 150, height: 4f),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("EndPoint"), Press(RefuelButton)];

    public override LevelEntry Entry { get; } = new(4, KeptMap.City, 350, 300f, 1, "YOUR TRUCK IS LOW ON FUEL. REFUEL YOUR TRUCK NOW");

    public override void Wire(LevelWiring w)
    {
        w.Game.ITTruckPositionOnFeulPump = w.Marker("ITTruckPositionOnFeulPump");
        var view = w.Camera("ITFuelCamera").Transform;
        w.Rig.FuelCamera.Transform.SetPositionAndRotation(view.Position, view.Rotation);
    }
}
