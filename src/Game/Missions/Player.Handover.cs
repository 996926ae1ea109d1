/*
 * Plays the scenes that move a level to its next stage: the fade image goes up, objects and
 * vehicles are swapped or moved, and it comes down. Pick (level 6) and Park (levels 10, 13 and 15)
 * start ITHideFadeImage as a coroutine, which runs the routine for the level. At 6 and 10 the
 * caller has already stopped the active vehicle and made it kinematic, and the routine releases
 * it. At 13 and 15 the police routine stops one car and releases the next, finding its place
 * through policeCounter, which all vehicles share.
 */
using System.Collections;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Missions;

/// <summary>The scripted hand-overs between mission stages, played behind the fade image.</summary>
public sealed partial class Player
{
    /// <summary>Seconds each covered stage of a hand-over lasts.</summary>
    public const float HandoverWait = 2f;

    /// <summary>Seconds the villagers walk before the screen is covered.</summary>
    public const float VillagerWalk = 1f;

    /// <summary>The hand-over of this level's stage; at a level without one it ends at once.</summary>
    public IEnumerator ITHideFadeImage()
    {
        var gm = GameManager.Instance;
        if (gm is null)
            yield break;
        switch (ITCurrentLevel)
        {
            case 6:
                yield return VillagersBoard(gm);
                break;
            case 10:
                yield return AttachBrokenTruck(gm);
                break;
            case 13:
                // Rows are in delivery order: the arriving car, where it is put, the next car to
                // drive, the zone to hide and the zone to show. The last row has no successor
                // because the level ends there.
                yield return PoliceStage(gm, [
                    (gm.ITPolicar01, gm.ITL13Policar01PositonOnTruck, gm.ITPolicar02, gm.ITL13PolicarCheckPoint01, gm.ITL13PolicarCheckPoint02),
                    (gm.ITPolicar02, gm.ITL13Policar02PositonOnTruck, gm.ITPolicar03, gm.ITL13PolicarCheckPoint02, gm.ITL13PolicarCheckPoint03),
                    (gm.ITPolicar03, gm.ITL13Policar03PositonOnTruck, null, null, null)]);
                break;
            case 15:
                // Unloading runs in reverse, car 03 first and car 01 last.
                yield return PoliceStage(gm, [
                    (gm.ITPolicar03, gm.ITL15Policar03PositonOnPoint, gm.ITPolicar02, gm.ITL15PolicarCheckPoint03, gm.ITL15PolicarCheckPoint02),
                    (gm.ITPolicar02, gm.ITL15Policar02PositonOnPoint, gm.ITPolicar01, gm.ITL15PolicarCheckPoint02, gm.ITL15PolicarCheckPoint01),
                    (gm.ITPolicar01, gm.ITL15Policar01PositonOnPoint, null, null, null)]);
                break;
        }
    }

    private static IEnumerator VillagersBoard(GameManager gm)
    {
        if (gm.ITLevel05CharStand is { } stand)
        {
            foreach (var child in stand.Transform.Children.ToArray())
            {
                if (child.GameObject.GetComponent<ITVillegerWalk>() is { } walk)
                    walk.Enabled = true;
            }
        }

        // At the 0.8 units per second set in ITVillegerWalk.Start, the villagers cover about 0.8
        // units in view.
        yield return new WaitForSeconds(VillagerWalk);
        HandoverVeil.Say("THE VILLAGERS CLIMB ABOARD");
        gm.ITFadeImage?.SetActive(true);
        // Deactivating the stand also ends the walks enabled above.
        gm.ITLevel05CharStand?.SetActive(false);
        gm.ITLevel05CharOnTruck?.SetActive(true);
        yield return new WaitForSeconds(HandoverWait);
        gm.ITFadeImage?.SetActive(false);
        // Undoes Pick, which switched the follow camera off, stopped the engine and froze the
        // vehicle.
        PlayerRegistry.ActiveCamera?.SetActive(true);
        var vehicle = VehicleOps.ActiveVehicle;
        VehicleOps.StartEngine(vehicle);
        VehicleOps.SetKinematic(vehicle, false);
        gm.ITLevel05TruckCamera?.SetActive(false);
    }

    private IEnumerator AttachBrokenTruck(GameManager gm)
    {
        HandoverVeil.Say("BROKEN-DOWN TRUCK HOOKED ON: TOW IT TO THE WORKSHOP");
        gm.ITFadeImage?.SetActive(true);
        yield return new WaitForSeconds(HandoverWait);
        // The vehicle is still kinematic from Park during the teleport; it is released only after
        // the second wait.
        var vehicle = VehicleOps.ActiveVehicle;
        if (vehicle is not null && gm.ITL10TruckPostionAfterAttach is { } place)
            VehicleOps.Teleport(vehicle, place.Position, place.Rotation);
        gm.ITL10PickPoint?.SetActive(false);
        gm.ITL10Trailor?.SetActive(true);
        // Level 10 uses slot 9; a shorter list shows no end point.
        if (ITCurrentLevel - 1 < gm.ITLevelsEndPoint.Count)
            gm.ITLevelsEndPoint[ITCurrentLevel - 1].SetActive(true);
        yield return new WaitForSeconds(HandoverWait);
        VehicleOps.StartEngine(vehicle);
        VehicleOps.SetKinematic(vehicle, false);
        gm.ITFadeImage?.SetActive(false);
    }

    /// <summary>
    /// One run per arriving car: counter 0 or 1 parks that row's car and hands over to the next, 2
    /// or more parks the third and completes the level. Index 2 is fixed, so three rows are
    /// required.
    /// </summary>
    private IEnumerator PoliceStage(
        GameManager gm,
        (GameObject? Car, Transform? At, GameObject? Next, GameObject? Hide, GameObject? Show)[] stages)
    {
        // Counter 0 reads as car 1 of 3; the cap keeps the number at 3 beyond that.
        var done = Math.Min(policeCounter + 1, stages.Length);
        HandoverVeil.Say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"POLICE CAR {done} OF {stages.Length} {(ITCurrentLevel == 15 ? "UNLOADED" : "LOADED")}"));
        gm.ITFadeImage?.SetActive(true);
        yield return new WaitForSeconds(HandoverWait);
        // The counter is read only now, after the first wait: a second car arriving meanwhile sees the same stage.
        var n = policeCounter;
        Debug.Log("Counter : " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (n < 2)
        {
            var (car, at, next, hide, show) = stages[n];
            // Park leaves the car running at these levels, so it is stopped and frozen here before
            // being moved.
            VehicleOps.StopEngine(car);
            VehicleOps.SetKinematic(car, true);
            VehicleOps.SetControllerEnabled(car, false);
            if (car is not null && at is not null)
                VehicleOps.Teleport(car, at.Position, at.Rotation);
            VehicleOps.StartEngine(next);
            VehicleOps.SetKinematic(next, false);
            VehicleOps.SetControllerEnabled(next, true);
            hide?.SetActive(false);
            show?.SetActive(true);
            if (next is not null)
                VehicleOps.SetCameraTarget(next);
            yield return new WaitForSeconds(HandoverWait);
            gm.ITFadeImage?.SetActive(false);
            // Written from n, not incremented: two overlapping runs that both read 0 leave 1, so
            // no car is skipped.
            policeCounter = n + 1;
        }
        else
        {
            var (car, at, _, _, _) = stages[2];
            if (car is not null && at is not null)
                VehicleOps.Teleport(car, at.Position, at.Rotation);
            gm.ITFadeImage?.SetActive(false);
            // Started separately, not yielded, so the counter advances without waiting for the
            // panel routine to finish.
            StartCoroutine(gm.ITShowLevelCompletedPanel());
            policeCounter = n + 1;
        }
    }
}
