/*
 * Runs a towing job in two drives: to the wreck at ITL10PickPoint, then with it to EndPoint. Wire
 * prepares the hitched state in advance by parenting a tow bar and a second copy of the broken
 * truck to the slot 4 truck, so both follow it without any joint. The plan resumes driving once
 * ITL10Trailor is shown, which ties it to the name given to that prop in Wire.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Content;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes.Maps;
using static Haulroad.Game.Missions.PlanLeg;
using static Haulroad.Game.Scenes.Levels.LevelPlaces;

namespace Haulroad.Game.Scenes.Levels;

/// <summary>
/// Level 10, off-road: the tow truck hitches the broken-down truck and tows it to the workshop.
/// Its set-up is GameManager.ApplyCatalogue's case 10; the hitch is Player.Park's case 10 and Player.Handover's AttachBrokenTruck.
/// </summary>
internal sealed class Level10 : LevelDefinition
{
    /// <summary>
    /// The second route starts at (-146, -138), where the ITL10TruckPostionAfterAttach marker
    /// stands, and not at the first route's end (-150, -140). The finish zone starts inactive, so
    /// reaching it without the wreck does not trigger it.
    /// </summary>
    public override LevelLayout Layout { get; } = new()
    {
        Level = 10,
        Map = MapId.OffRoad,
        Start = At(OffRoad(-119.5f, 2), 176f),
        Route =
        [
            new("Truck", "ITL10PickPoint", OffRoadRoute((-119.5f, 2), (-115, -70), (-150, -140))),
            new("Truck", "EndPoint", OffRoadRoute((-146, -138), (-115, -70), (-116, -30), (-113, 0), (-100, 7.5f), (-40, 0), (20, 5), (100, 5), (160, 40), (190, -40), (195, -120), (175, -180), (176, -192))),
        ],
        Zones =
        [
            Goal("ITL10PickPoint", "Park", OffRoad(-150, -141), 7, 8, 24, look: ZoneLook.BrokenTruck),
            Goal("EndPoint", "Finish", OffRoad(176, -194), 12, 10, active: false),
        ],
        Markers = new Dictionary<string, Pose>
        {
            ["ITL10TruckPostionAfterAttach"] = At(OffRoad(-146, -138), 24.5f),
        },
        EndPoint = "EndPoint",
        FlyBy = FlyByOver(OffRoad(176, -194), 20),
    };

    public override IReadOnlyList<PlanLeg> Plan { get; } = [Press(OkButton), DriveTo("ITL10PickPoint"), WaitUntilShown("ITL10Trailor"), DriveTo("EndPoint")];

    public override LevelEntry Entry { get; } = new(10, KeptMap.OffRoad, 750, 300f, 4, "A TRUCK HAS HAD AN ACCIDENT. GO AND TOW IT TO THE WORKSHOP");

    public override void Wire(LevelWiring w)
    {
        var gm = w.Game;
        gm.ITL10PickPoint = w.Zone("ITL10PickPoint");
        gm.ITL10TruckPostionAfterAttach = w.Marker("ITL10TruckPostionAfterAttach");

        // The tow bar of the tow truck (slot 4), and the broken-down truck it pulls once attached.
        var tow = w.Truck(4);
        // Two arms of length 1.6 centred at z -5.1 run from -4.3 back to -5.9, where the cross bar
        // joins their rear ends. Move the three boxes together.
        var towBar = new GameObject("ITL10TruckAttached", tow.Transform);
        var bar = new MeshBuilder()
            .AddBox(new Vector3(-0.45f, 0.75f, -5.1f), new Vector3(0.12f, 0.12f, 1.6f), Palette.SteelDark)
            .AddBox(new Vector3(0.45f, 0.75f, -5.1f), new Vector3(0.12f, 0.12f, 1.6f), Palette.SteelDark)
            .AddBox(new Vector3(0f, 0.75f, -5.9f), new Vector3(1.1f, 0.14f, 0.14f), Palette.BarrierRed)
            .Build("TowBar");
        towBar.AddComponent<MeshRenderer>().Mesh = bar;
        towBar.SetActive(false);
        gm.ITL10TruckAttached = towBar;

        // The body style and cab colour repeat those LevelBuilder gives the wreck in the pick-up
        // zone, so the towed truck looks like the one found there. Change both together.
        var towed = TruckLoads.Prop(tow, "ITL10Trailor", new Vector3(0f, 0.1f, -11.2f), 1f,
            go => VehicleDressing.DressTruck(go, new TruckStyle(TruckBody.BoxVan, Palette.TruckCabs[1])));
        towed.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2.5f * MathUtil.Deg2Rad);
        gm.ITL10Trailor = towed;
    }
}
