/*
 * Plays hand-overs in the full play scene and samples HandoverVeil as GameManager's fade image
 * goes on and off. The vehicle is teleported into the real zone, so the arrival is detected by the
 * scene and not called by the test. Opacity must be partial one frame after each switch and
 * complete after CrossFadeSeconds.
 */
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Platform;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

/// <summary>The hand-overs as the player sees them: a short cross-fade each way and a line saying what happened.</summary>
public sealed class HandoverVeilTests
{
    [Theory]
    [InlineData(13, "ITL13PolicarCheckPoint01", "POLICE CAR 1 OF 3 LOADED")]
    [InlineData(15, "ITL15PolicarCheckPoint03", "POLICE CAR 1 OF 3 UNLOADED")]
    [InlineData(10, "ITL10PickPoint", "BROKEN-DOWN TRUCK HOOKED ON: TOW IT TO THE WORKSHOP")]
    public void A_hand_over_fades_in_and_out_over_the_cut_with_its_caption(int level, string zoneName, string caption)
    {
        using var h = new GameHarness();
        // Set before the scene loads, so the whole run has zero ad latency.
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        h.LoadPlayScene(level);
        h.Step();
        var gm = GameManager.Instance!;
        h.StepUntil(() => gm.ITOkButton!.CanClick, 60 * 10, "OK");
        h.Click(gm.ITOkButton!);
        h.Step();
        var veil = HandoverVeil.Instance!;
        Assert.Equal(0f, veil.Opacity);

        var zone = h.Find(zoneName);
        var vehicle = PlayerRegistry.ActiveVehicle!;
        // The teleport only places the vehicle; the arrival is noticed in a later step, hence the
        // allowance of 10 frames.
        VehicleOps.Teleport(vehicle, zone.Transform.Position, vehicle.Transform.Rotation);
        h.StepUntil(() => gm.ITFadeImage!.ActiveSelf, 10, "the hand-over to begin");
        h.Step();
        // A veil that jumped straight to 1 would fail this upper bound.
        Assert.InRange(veil.Opacity, 0.01f, 0.5f);
        Assert.Equal(caption, veil.Caption!.Value);
        h.StepSeconds(HandoverVeil.CrossFadeSeconds);
        Assert.Equal(1f, veil.Opacity);

        h.StepUntil(() => !gm.ITFadeImage!.ActiveSelf, 60 * 6, "the hand-over to end");
        h.Step();
        Assert.InRange(veil.Opacity, 0.5f, 0.99f);
        Assert.True(Camera.All.Any(c => c.IsFullWindow), "nothing is drawn under the clearing veil");
        h.StepSeconds(HandoverVeil.CrossFadeSeconds);
        Assert.Equal(0f, veil.Opacity);
        Assert.Equal("", veil.Caption.Value);
    }
}
