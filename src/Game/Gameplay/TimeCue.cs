using Haulroad.Engine;
using Haulroad.Game.Menus;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// A second cue for the countdown's colours, for players who cannot tell its green from its red: with the
/// extra cues on, a frame round the time panel pulses slowly while the text is green (time is getting short)
/// and fast, with a "!" on each side, while it is red (almost none left). Follows whatever colour the
/// countdown gives its text, so the two can never disagree.
/// </summary>
public sealed class TimeCue : GameBehaviour
{
    /// <summary>Pulses per second in the green and the red state.</summary>
    public const float GreenRate = 1f;
    public const float RedRate = 3f;

    public Text? Time;

    /// <summary>The frame round the time panel, shown in the green and red states.</summary>
    public GameObject? Frame;

    /// <summary>The frame's bars; their brightness pulses.</summary>
    public Image[] Bars = [];

    /// <summary>The "!" marks beside the panel, shown in the red state.</summary>
    public GameObject? Marks;

    /// <summary>What the cue shows now.</summary>
    public TimeState State { get; private set; }

    public enum TimeState
    {
        Plain,
        Green,
        Red,
    }

    protected override void LateUpdate()
    {
        var state = !PlayerOptions.ExtraCues || Time is null ? TimeState.Plain : StateOf(Time.Color);
        State = state;
        if (Marks is not null && Marks.ActiveSelf != (state == TimeState.Red))
            Marks.SetActive(state == TimeState.Red);
        if (Frame is null)
            return;
        if (Frame.ActiveSelf != (state != TimeState.Plain))
            Frame.SetActive(state != TimeState.Plain);
        if (state == TimeState.Plain)
            return;
        var rate = state == TimeState.Red ? RedRate : GreenRate;
        var wave = 0.5f + (0.5f * MathF.Sin(Engine.Time.UnscaledTime * rate * MathF.Tau));
        foreach (var bar in Bars)
            bar.Color = new Color(1f, 1f, 1f, 0.15f + (0.85f * wave));
    }

    /// <summary>Green and red as the countdown sets them: a colour clearly of one hue and not the other.</summary>
    internal static TimeState StateOf(Color c) =>
        c.G > 0.6f && c.R < 0.4f ? TimeState.Green
        : c.R > 0.6f && c.G < 0.4f ? TimeState.Red
        : TimeState.Plain;
}
