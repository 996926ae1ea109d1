using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;

namespace Haulroad.Game.Missions;

// The barrier-hit rule: a barrier contact counts once per window, the count shows on the hit bar, and the
// last allowed hit fails the level.
public sealed partial class Player
{
    /// <summary>Counted barrier hits a level allows before it fails.</summary>
    public const int AllowedHits = 3;

    /// <summary>Seconds after a counted barrier hit in which further contacts are ignored.</summary>
    public const float HitWindow = 3f;

    /// <summary>This vehicle has begun touching <paramref name="other"/>.</summary>
    internal void OnContact(GameObject other)
    {
        if (other.Tag != BarrierTag || isTruckHit || GameManager.Instance is null)
            return;
        isTruckHit = true;
        StartCoroutine(HideSign());
        TotalHit--;
        if (GameManager.Instance is { ITHiBarText: { } hits })
            hits.Value = TotalHit.ToString(CultureInfo.InvariantCulture);
        Vibration.Vibrate();
        if (TotalHit > 0)
            BarrierHitCue.Show(TotalHit);
        if (TotalHit == 0)
        {
            VehicleOps.StopEngine(GameObject);
            FailureReason.Note(LevelFailCause.Barriers);
            StartCoroutine(Manager.ITShowLevelFailPanel());
        }
    }

    private System.Collections.IEnumerator HideSign()
    {
        yield return new WaitForSeconds(HitWindow);
        isTruckHit = false;
    }
}
