/*
 * Checks how Time.TimeScale affects the frame loop, fixed steps, coroutine waits and invokes.
 * Tests change the scale between batches of steps and count what ran, with sixty frames taken as
 * about one second. Updates follow frames and realtime waits ignore the scale, while scaled waits,
 * invokes and fixed steps stand still at zero.
 */
using System.Collections;
using Xunit;

namespace Haulroad.Engine.Tests.Behavior;

public sealed class TimeTests : EngineTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void Every_frame_is_one_update_at_any_time_scale(float scale)
    {
        var p = new GameObject("p").AddComponent<Probe>();
        Time.TimeScale = scale;
        Steps(250);
        Assert.Equal(250, p.Updates);
    }

    [Fact]
    public void Scaled_waits_and_invokes_stand_still_at_time_scale_zero_and_realtime_waits_do_not()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            scaledDone = true;
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            realDone = true;
        }

        c.StartCoroutine(Scaled());
        c.StartCoroutine(Real());
        c.Invoke(nameof(Counter.Bump), 1f);
        Time.TimeScale = 0f;
        // About two seconds pass, more than the one-second realtime wait needs, while no scaled
        // time does.
        Steps(120);
        Assert.False(scaledDone);
        Assert.Equal(0, c.Invoked);
        Assert.True(c.IsInvoking(nameof(Counter.Bump)));
        Assert.True(realDone);

        Time.TimeScale = 1f;
        // Sixty frames make up the one second; the extra frame covers rounding in the summed frame
        // times.
        Steps(61);
        Assert.True(scaledDone);
        Assert.Equal(1, c.Invoked);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void No_fixed_steps_run_while_paused_and_fifty_run_per_scaled_second()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        Time.TimeScale = 0f;
        Steps(60);
        Assert.Equal(0, p.FixedUpdates);
        Time.TimeScale = 1f;
        Steps(60);
        // One second at 50 steps gives 50, or 49 when rounding leaves the last step just short.
        Assert.InRange(p.FixedUpdates, 49, 50);
    }

    [Fact]
    public void Invoke_can_be_cancelled_and_wait_until_checks_each_frame()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Bump), 0.5f);
        c.CancelInvoke(nameof(Counter.Bump));
        var flag = false;
        var passed = false;
        IEnumerator Waiter()
        {
            yield return new WaitUntil(() => flag);
            passed = true;
        }

        c.StartCoroutine(Waiter());
        Steps(60);
        Assert.Equal(0, c.Invoked);
        Assert.False(passed);
        // The lambda captures the variable itself, so the waiting sequence sees the change on its
        // next check.
        flag = true;
        Runtime.Step(Frame);
        Assert.True(passed);
    }
}
