/*
 * Drives the countdown of a real play scene by writing the remaining time into the game manager,
 * then reads the state and the objects of the time cue after a few frames. It goes from plain to
 * green to red, and finally turns the option off while red is still due.
 */
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Tests.Harness;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

public sealed class TimeCueTests
{
    [Fact]
    public void With_the_extra_cues_the_countdowns_green_and_red_each_get_a_pulse_that_does_not_need_colour()
    {
        using var h = new GameHarness();
        PlayerOptions.ExtraCues = true;
        h.LoadPlayScene(1);
        var gm = GameManager.Instance!;
        h.StepUntil(() => gm.ITOkButton!.Interactable, 60 * 12, "the OK button to become usable");
        h.Click(gm.ITOkButton!);
        var cue = h.Find<TimeCue>("TimePanel");
        var frame = h.Find("TimePanel/TimeCueFrame");
        var marks = h.Find("TimePanel/TimeCueMarks");
        h.Step(5);
        Assert.Equal(TimeCue.TimeState.Plain, cue.State);
        Assert.False(frame.ActiveSelf);

        gm.ITLevelTime = TimeCueSeconds(GameManager.GreenAt);
        h.Step(2);
        Assert.Equal(TimeCue.TimeState.Green, cue.State);
        Assert.True(frame.ActiveSelf);
        Assert.False(marks.ActiveSelf);
        // Rounding to two decimals makes only noticeable changes count. A steady frame would leave
        // one entry after these 30 frames.
        var alphas = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            h.Step();
            alphas.Add(MathF.Round(cue.Bars[0].Color.A, 2));
        }

        Assert.True(alphas.Count > 5, "the frame pulses");

        gm.ITLevelTime = TimeCueSeconds(GameManager.RedAt);
        h.Step(2);
        Assert.Equal(TimeCue.TimeState.Red, cue.State);
        Assert.True(marks.ActiveSelf);

        // The time stays in the red range, so only the option can bring the cue back to plain.
        PlayerOptions.ExtraCues = false;
        h.Step();
        Assert.Equal(TimeCue.TimeState.Plain, cue.State);
        Assert.False(frame.ActiveSelf);
        Assert.False(marks.ActiveSelf);
    }

    /// <summary>
    /// Half a second under the threshold stays inside the state for the few frames stepped: 30
    /// would give 29.5.
    /// </summary>
    private static float TimeCueSeconds(float threshold) => threshold - 0.5f;
}
