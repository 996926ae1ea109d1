/*
 * Plays a level to a chosen ending and watches the screen on each step until the outcome panel
 * opens. Play loads the level and clicks OK, and the switch in the test brings the ending about,
 * mostly by teleporting into a tagged zone with Enter. DrivingScreenShown and WorldDrawn then
 * sample the screen while StepUntil runs, so something visible for a single frame is still caught.
 * Once the panel is up, its place above the banner and the failure reason are checked.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Missions;
using Haulroad.Game.Platform;
using Haulroad.Game.Tests.Harness;
using Haulroad.VehicleKit;
using Xunit;

namespace Haulroad.Game.Tests.Gameplay;

/// <summary>
/// What the player sees once a level is decided: the driving screen cleared from the first frame, the
/// world (not black) behind the panel, the panel above the banner, and on a failure the reason.
/// </summary>
public sealed class OutcomeScreenTests
{
    /// <summary>
    /// 720 steps, which is 12 s at 60 steps a second.
    /// </summary>
    private const int OutcomeFrames = 60 * 12;

    private static GameHarness Play(int level)
    {
        var h = new GameHarness();
        GamePlatform.Settings = new BuildSettings { Ads = new AdNetworkSettings { LatencySeconds = 0f } };
        h.LoadPlayScene(level);
        h.Step();
        var ok = GameManager.Instance!.ITOkButton!;
        // The OK button can't be clicked at once, so the click has to wait for CanClick.
        h.StepUntil(() => ok.CanClick, 60 * 10, "OK");
        h.Click(ok);
        h.Step();
        return h;
    }

    private static void Enter(GameHarness h, string tag)
    {
        var vehicle = PlayerRegistry.ActiveVehicle!;
        // Several zones may share a tag; the nearest one is used. In a level without any, MinBy
        // yields null and the next line throws.
        var zone = GameObject.FindGameObjectsWithTag(tag).MinBy(z => Vector3.Distance(z.Transform.Position, vehicle.Transform.Position))!;
        VehicleOps.Teleport(vehicle, zone.Transform.Position, vehicle.Transform.Rotation);
        // The teleport itself runs no game step; these give the zone time to notice the vehicle.
        h.Step(2);
    }

    /// <summary>Names of the HUD's children that are showing, and of the other driving-screen objects.</summary>
    private static List<string> DrivingScreenShown(GameHarness h)
    {
        var gm = GameManager.Instance!;
        var hud = h.TryFind("HUD");
        // A hidden or absent HUD counts as showing nothing, whatever the state of its children.
        var shown = hud is not { ActiveInHierarchy: true } ? [] : hud.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToList();
        // The pause button can be visible without being a showing child of the HUD. It is added
        // only if not listed yet, because the test compares with a list of exactly one entry.
        if (h.TryFind("PauseButton") is { ActiveInHierarchy: true } && !shown.Contains("PauseButton"))
            shown.Add("PauseButton");
        if (gm.ITFuelBtn!.ActiveSelf)
            shown.Add("ITFuelBtn");
        if (gm.ITFuelBar!.ActiveSelf)
            shown.Add("ITFuelBar");
        if (h.TryFind("GuidanceArrow") is { ActiveSelf: true })
            shown.Add("GuidanceArrow");
        return shown;
    }

    /// <summary>
    /// A camera covering just part of the window doesn't count, since the rest could still be
    /// black.
    /// </summary>
    private static bool WorldDrawn() => Camera.All.Any(c => c.IsFullWindow && c.GameObject.ActiveInHierarchy);

    public enum Ending
    {
        Finish,
        Water,
        Barriers,
        GiveUp,
    }

    /// <summary>
    /// The reason is compared only for failures, so the Finish rows leave it empty.
    /// </summary>
    [Theory]
    [InlineData(1, Ending.Finish, "")]
    [InlineData(4, Ending.Finish, "")]
    [InlineData(3, Ending.Water, "YOUR VEHICLE FELL INTO THE WATER")]
    [InlineData(5, Ending.Barriers, "YOU HIT THE BARRIERS 3 TIMES")]
    [InlineData(8, Ending.GiveUp, "YOU RAN OUT OF TIME")]
    public void From_the_outcome_on_only_pause_is_left_and_the_panel_opens_over_the_world_above_the_banner(int level, Ending ending, string reason)
    {
        using var h = Play(level);
        var gm = GameManager.Instance!;
        var vehicle = PlayerRegistry.ActiveVehicle!;
        // Proves that the driving screen was up beforehand; otherwise finding it cleared later
        // would mean nothing.
        Assert.Contains("ITControlButton", DrivingScreenShown(h));
        switch (ending)
        {
            case Ending.Finish:
                // Level 4 is ended by refuelling, not by a finish zone.
                if (level == 4)
                {
                    // At the pump: the refuelling controls are up when the level ends.
                    Enter(h, Player.FuelTag);
                    Assert.True(gm.ITFuelBtn!.ActiveSelf);
                    h.Click(gm.ITFuelBtn.GetComponent<Button>()!);
                    h.StepUntil(() => gm.OutcomeStarted, 60 * 30, "the refuelling to end the level");
                }
                else
                {
                    Enter(h, Player.FinishTag);
                }

                break;
            case Ending.Water:
                Enter(h, Player.WaterTag);
                break;
            case Ending.Barriers:
                var rules = vehicle.GetComponent<Player>()!;
                var barrier = GameObject.FindGameObjectsWithTag(Player.BarrierTag)[0];
                for (var i = 0; i < Player.AllowedHits; i++)
                {
                    rules.OnContact(barrier);
                    // Waiting just past the hit window makes each contact count as a separate hit.
                    h.StepSeconds(Player.HitWindow + 0.1f);
                }

                break;
            case Ending.GiveUp:
                // Cutting the clock to half a second brings up the offer of more time; skipping
                // that offer is what fails the level.
                gm.ITLevelTime = 0.5f;
                h.StepUntil(() => gm.ITGetMoreTimePanel!.ActiveSelf, 120, "the time-out offer");
                h.Click("ITSkipTime");
                break;
        }

        Assert.True(gm.OutcomeStarted);
        h.Step();
        // One step after the decision, the pause button must already be all that is left.
        Assert.Equal(["PauseButton"], DrivingScreenShown(h));

        var panel = ending == Ending.Finish ? gm.ITLevelCompletePannel! : gm.ITLevelFailPannel!;
        var dark = 0;
        var leaks = new HashSet<string>();
        // The condition doubles as the observer: it runs as the game steps, counting dark frames
        // and collecting leaked names before it reports whether the panel is open.
        h.StepUntil(
            () =>
            {
                // The loading overlay covers the screen for a while; outside it the world must be drawn.
                if (!gm.ITLoadingPanel!.ActiveSelf && !WorldDrawn())
                    dark++;
                leaks.UnionWith(DrivingScreenShown(h).Where(n => n != "PauseButton"));
                return panel.ActiveSelf;
            },
            OutcomeFrames,
            "the outcome panel");
        Assert.Empty(leaks);
        h.Step();
        // Pause was tolerated until now; with the panel open it must be gone too.
        Assert.Empty(DrivingScreenShown(h));
        Assert.Equal(0, dark);
        Assert.True(WorldDrawn(), "nothing is drawn behind the panel");

        // The card's bottom edge stays above the banner of slot 1.
        var card = panel.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        // Y grows downwards here, so the banner's top is the canvas height less the banner's
        // height: 1000 less 100 would let the card reach down to 900.
        var bannerTop = UISystem.CanvasSize.Y - panel.GetComponent<BannerRoom>()!.BannerHeight();
        Assert.True(card.Y + card.Height <= bannerTop, $"card bottom {card.Y + card.Height} under the banner top {bannerTop}");

        if (ending != Ending.Finish)
            Assert.Equal(reason, panel.Transform.FindDeep("Reason")!.GameObject.GetComponent<Text>()!.Value);
    }
}
