using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Missions;

namespace Haulroad.Game.Gameplay;

/// <summary>Why a level was lost.</summary>
public enum LevelFailCause
{
    None,
    TimeUp,
    Water,
    Barriers,
}

/// <summary>
/// The line on the failure panel that says why the level was lost. Whoever ends a level in failure notes
/// the cause just before starting the failure sequence; only a note made while the level is still open
/// counts, so a later contact (the truck rolling on into the water after its third hit) cannot reword it.
/// </summary>
public sealed class FailureReason : GameBehaviour
{
    public Text? Line;

    /// <summary>The cause noted for this level, if it has been lost.</summary>
    public static LevelFailCause Cause => GameManager.Instance?.GetComponent<FailCauseHolder>()?.Cause ?? LevelFailCause.None;

    /// <summary>Notes why the level is being lost; ignored once the level's outcome is decided.</summary>
    public static void Note(LevelFailCause cause)
    {
        if (GameManager.Instance is not { OutcomeStarted: false } gm)
            return;
        var holder = gm.GetComponent<FailCauseHolder>() ?? gm.GameObject.AddComponent<FailCauseHolder>();
        holder.Cause = cause;
    }

    /// <summary>What the panel says for a cause.</summary>
    public static string Describe(LevelFailCause cause) => cause switch
    {
        LevelFailCause.TimeUp => "YOU RAN OUT OF TIME",
        LevelFailCause.Water => "YOUR VEHICLE FELL INTO THE WATER",
        LevelFailCause.Barriers => string.Create(CultureInfo.InvariantCulture, $"YOU HIT THE BARRIERS {Player.AllowedHits} TIMES"),
        _ => "",
    };

    protected override void OnEnable()
    {
        if (Line is not null)
            Line.Value = Describe(Cause);
    }

    /// <summary>Keeps the cause beside the level's controller, so it dies with the scene.</summary>
    private sealed class FailCauseHolder : Component
    {
        public LevelFailCause Cause { get; set; }
    }
}
