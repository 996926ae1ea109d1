/*
 * Walks a villager towards a target transform by stepping the engine, and checks its position, its
 * facing and the walk flag on its Animator. The Villager helper builds the objects with walking
 * switched off; a test then enables the component and advances frames with Steps. Speed is in
 * units per second, so the distances follow from the frame count times the frame length.
 */
using System.Numerics;
using Haulroad.Engine;
using Haulroad.Game.Missions;
using Xunit;

namespace Haulroad.Game.Tests.Missions;

public sealed class VillagerWalkTests : MissionTest
{
    private static (ITVillegerWalk Walk, Animator Animator, Transform Target) Villager(Vector3 start, Vector3 target)
    {
        var goal = new GameObject("TruckPath").Transform;
        goal.Position = target;
        var go = new GameObject("Villager");
        go.Transform.Position = start;
        var animator = go.AddComponent<Animator>();
        var walk = go.AddComponent<ITVillegerWalk>();
        // Held disabled so that no frame walks until the test enables it, by which time the target
        // has been assigned.
        walk.Enabled = false;
        walk.SBTruckPath = goal;
        return (walk, animator, goal);
    }

    [Fact]
    public void Enabled_it_walks_at_0_8_per_second_facing_the_target_with_the_walk_animation_on()
    {
        var (walk, animator, _) = Villager(Vector3.Zero, new Vector3(10f, 0f, 0f));
        // Ten frames while disabled prove that neither the position nor the walk flag changes
        // before the component is enabled.
        Steps(10);
        Assert.Equal(Vector3.Zero, walk.Transform.Position);
        Assert.False(animator.GetBool(ITVillegerWalk.WalkParameter));

        walk.Enabled = true;
        Steps(60);
        Assert.True(animator.GetBool(ITVillegerWalk.WalkParameter));
        Assert.Equal(0.8f, walk.speed);
        Assert.Equal(0.8f, walk.Transform.Position.X, 2);
        // Turning at 2 × d a frame, a second of walking has it almost facing +X.
        Assert.True(Vector3.Dot(walk.Transform.Forward, Vector3.UnitX) > 0.95f, $"forward {walk.Transform.Forward}");
    }

    [Fact]
    public void A_villager_closer_than_one_step_lands_exactly_on_its_target_and_stays()
    {
        // The target is about 0.011 units away, while one frame at 0.8 per second covers about
        // 0.013, so an unclamped step would overshoot.
        var target = new Vector3(0.01f, 0f, 0.005f);
        var (walk, animator, _) = Villager(Vector3.Zero, target);
        walk.Enabled = true;
        Steps(1);
        Assert.Equal(target, walk.Transform.Position);
        // Once the target is reached the direction to it has zero length, so the rotation is
        // compared as well: it must keep its last value.
        var rotation = walk.Transform.Rotation;
        Steps(30);
        Assert.Equal(target, walk.Transform.Position);
        Assert.Equal(rotation, walk.Transform.Rotation);
        Assert.True(animator.GetBool(ITVillegerWalk.WalkParameter), "the walk flag is never set back");
    }

    [Fact]
    public void Walking_is_per_frame_and_stops_with_the_object()
    {
        var (walk, _, _) = Villager(Vector3.Zero, new Vector3(0f, 0f, 100f));
        walk.Enabled = true;
        // Thirty frames of 1/30 second make one second and give the same 0.8 units as sixty
        // default frames, so the step scales with frame length.
        Steps(30, 1f / 30f);
        Assert.Equal(0.8f, walk.Transform.Position.Z, 2);
        walk.GameObject.SetActive(false);
        Steps(30);
        Assert.Equal(0.8f, walk.Transform.Position.Z, 2);
    }
}
