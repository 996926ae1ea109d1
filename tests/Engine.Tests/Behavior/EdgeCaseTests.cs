/*
 * Steps the engine frame by frame and checks what happens when callbacks deactivate, destroy,
 * create, stop or throw in the middle of a lifecycle pass, a scene load or a coroutine. The tests
 * set hooks on small behaviours, run a known number of frames, then compare counters, Runtime
 * state or the order of entries in Probe.Journal. That journal is shared between tests, so the
 * constructor empties it first. The expected counts rest on about sixty frames to a second and on
 * a new coroutine running to its first yield inside StartCoroutine.
 */
using System.Collections;
using System.Numerics;
using Xunit;

namespace Haulroad.Engine.Tests.Behavior;

/// <summary>Lifecycle and timed-sequence cases at the edges: callbacks that change what is being brought to life or run.</summary>
public sealed class EdgeCaseTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static journal each time;
    /// exact journal comparisons would otherwise see older entries.
    /// </summary>
    public EdgeCaseTests() => Probe.Journal.Clear();

    [Fact]
    public void An_object_that_deactivates_itself_in_Awake_leaves_its_children_asleep_until_activated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform).AddComponent<Probe>();
        // The hook can be set after AddComponent only because the parent is inactive, so its Awake
        // is still to come.
        parent.AddComponent<Callback>().OnAwake = () => parent.SetActive(false);

        parent.SetActive(true);
        Steps(2);
        Assert.False(parent.ActiveInHierarchy);
        Assert.Equal(0, child.Awakes);

        parent.AddComponent<Probe>();
        // The Callback has already had its Awake, so the hook does not run again and this
        // activation reaches the child: one Awake now, one Start in the next frame.
        parent.SetActive(true);
        Steps(1);
        Assert.Equal((1, 1), (child.Awakes, child.Starts));
    }

    [Fact]
    public void Callbacks_that_change_their_own_lifecycle_get_the_calls_a_game_expects()
    {
        // Disabled in its own Awake: no OnEnable, no Start, until enabled.
        var quiet = new GameObject("quiet").AddComponent<SelfDisabling>();
        Steps(2);
        Assert.Equal((1, 0, 0), (quiet.Awakes, quiet.Enables, quiet.Starts));
        quiet.Enabled = true;
        Steps(1);
        Assert.Equal((1, 1, 1), (quiet.Awakes, quiet.Enables, quiet.Starts));

        // Made in an Update and destroyed twice in the same frame: one OnDestroy, never a Start.
        Probe? shortLived = null;
        var maker = new GameObject("maker").AddComponent<Callback>();
        maker.OnUpdate = () =>
        {
            shortLived = new GameObject("brief").AddComponent<Probe>();
            EngineObject.Destroy(shortLived.GameObject);
            EngineObject.Destroy(shortLived.GameObject);
            EngineObject.Destroy(shortLived);
            maker.OnUpdate = null;
        };
        Steps(2);
        Assert.True(shortLived!.IsDestroyed);
        Assert.Equal(0, shortLived.Starts);

        // Reparented under an inactive parent and back.
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var mover = new GameObject("mover").AddComponent<Probe>();
        Steps(1);
        // Moving under an inactive parent brings an OnDisable and moving back an OnEnable; Awake
        // and Start are not repeated, as the mover had already started.
        mover.Transform.SetParent(hidden.Transform);
        mover.Transform.SetParent(null);

        Assert.Equal(
            ["brief.Awake", "brief.OnEnable", "brief.OnDisable", "brief.OnDestroy",
             "mover.Awake", "mover.OnEnable", "mover.Start", "mover.OnDisable", "mover.OnEnable"],
            Probe.Journal);
    }

    [Fact]
    public void Objects_made_in_Awake_and_in_Start_wake_at_once_and_start_before_their_first_update()
    {
        Probe? fromAwake = null;
        Probe? fromStart = null;
        SceneManager.SetBuildList([new SceneDefinition("A", () =>
        {
            // Nothing wakes until the build has finished, so these hooks are in place before
            // Maker's Awake runs.
            var maker = new GameObject("maker").AddComponent<Maker>();
            maker.OnAwakeMake = () => fromAwake = new GameObject("fromAwake").AddComponent<Probe>();
            maker.OnStartMake = () => fromStart = new GameObject("fromStart").AddComponent<Probe>();
        })]);
        SceneManager.LoadSceneNow("A");
        Assert.Equal(["fromAwake.Awake", "fromAwake.OnEnable"], Probe.Journal);

        Runtime.Step(Frame);
        Runtime.Step(Frame);
        Assert.Equal((1, 1, 2), (fromAwake!.Awakes, fromAwake.Starts, fromAwake.Updates));
        // fromStart is made during the first step yet has two updates after two steps, so it was
        // started and updated in the very frame that made it.
        Assert.Equal((1, 1, 2), (fromStart!.Awakes, fromStart.Starts, fromStart.Updates));
    }

    [Fact]
    public void Placing_a_child_of_a_parent_scaled_to_zero_gives_a_finite_pose()
    {
        var parent = new GameObject("popup");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.LocalScale = Vector3.Zero;
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(4, 5, 6);
        // SetParent keeps the world position, which normally means dividing by the parent's scale;
        // with a scale of zero that would give infinity or NaN.
        child.Transform.SetParent(parent.Transform);
        var local = child.Transform.LocalPosition;
        Assert.True(float.IsFinite(local.X + local.Y + local.Z), $"local position {local}");

        parent.Transform.LocalScale = Vector3.One;
        Assert.Equal(new Vector3(4, 5, 6), child.Transform.Position);
    }

    [Fact]
    public void A_component_added_through_a_stale_reference_to_a_destroyed_object_never_runs()
    {
        var go = new GameObject("gone");
        EngineObject.Destroy(go);
        Runtime.Step(Frame);

        // The call neither throws nor returns null: it logs, and hands back a component that ends
        // up destroyed and cannot be found on the object.
        var late = go.AddComponent<Probe>();
        Steps(3);
        Assert.True(late.IsDestroyed);
        Assert.Equal((0, 0), (late.Awakes, late.Updates));
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(Log.Contains("destroyed"));
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        // Unloading A destroys level, whose OnDestroyed hook makes debris in the middle of the
        // unload; the unload has to catch that late object too, or it would leak into B.
        SceneManager.SetBuildList([
            new SceneDefinition("A", () => new GameObject("level").AddComponent<Callback>().OnDestroyed = () => _ = new GameObject("debris")),
            new SceneDefinition("B", () => _ = new GameObject("next")),
        ]);
        SceneManager.LoadSceneNow("A");
        Runtime.Step(Frame);

        SceneManager.LoadScene("B");
        Runtime.Step(Frame);
        Assert.Null(GameObject.Find("debris"));
        Assert.NotNull(GameObject.Find("next"));
        Assert.Single(Runtime.Roots);
    }

    [Fact]
    public void What_a_scene_build_hangs_on_a_kept_object_comes_to_life_with_the_scene()
    {
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.SetBuildList([new SceneDefinition("A", () =>
        {
            // hung gets its Probe before kept does, yet the expected order below has kept first:
            // waking goes from parent to child, not by order of creation.
            _ = new GameObject("hung", kept.Transform).AddComponent<Probe>();
            kept.AddComponent<Probe>();
        })]);
        SceneManager.LoadSceneNow("A");
        Runtime.Step(Frame);

        Assert.Equal(["kept.Awake", "kept.OnEnable", "hung.Awake", "hung.OnEnable", "kept.Start", "hung.Start"], Probe.Journal);
    }

    [Fact]
    public void A_scene_load_ends_the_sequences_of_the_old_scene_mid_wait_and_kept_ones_run_on()
    {
        SceneManager.SetBuildList([new SceneDefinition("A", () => _ = new GameObject("c").AddComponent<Counter>()), new SceneDefinition("B", () => { })]);
        SceneManager.LoadSceneNow("A");
        var inScene = GameObject.Find("c")!.GetComponent<Counter>()!;
        var kept = new GameObject("kept").AddComponent<Counter>();
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        var sceneSteps = 0;
        var keptSteps = 0;
        IEnumerator Slow(Action tick)
        {
            while (true)
            {
                tick();
                yield return new WaitForSeconds(0.5f);
            }
        }

        var handle = inScene.StartCoroutine(Slow(() => sceneSteps++));
        kept.StartCoroutine(Slow(() => keptSteps++));
        // Twenty frames are about 0.33 s, so both sequences have ticked once and are in their
        // first wait when the load is requested.
        Steps(20);
        SceneManager.LoadScene("B");
        Steps(60);

        Assert.True(handle.IsDone);
        Assert.Equal(1, sceneSteps);
        // After 80 frames, about 1.33 s, the kept sequence has ticked at 0, 0.5 and 1.0 s.
        Assert.Equal(3, keptSteps);
        Assert.Equal(1, Runtime.RunningCoroutines);
    }

    [Fact]
    public void StopAllCoroutines_inside_a_sequences_first_run_stops_that_sequence_too()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        var resumed = false;
        IEnumerator Stopper()
        {
            // Runs inside StartCoroutine, before the caller has a handle, so the engine must
            // already count the sequence as one of c's for this to stop it.
            c.StopAllCoroutines();
            yield return null;
            resumed = true;
        }

        var handle = c.StartCoroutine(Stopper());
        Steps(3);
        Assert.True(handle.IsDone);
        Assert.False(resumed);
        Assert.Equal(0, Runtime.RunningCoroutines);
    }

    [Fact]
    public void A_sequence_can_stop_itself_and_can_wait_on_another_sequences_handle()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        var log = new List<string>();
        Coroutine? self = null;
        IEnumerator StopsItself()
        {
            // The first yield lets StartCoroutine return and self be assigned; without it
            // StopCoroutine would be given null.
            yield return null;
            log.Add("before stop");
            // Stopping does not interrupt C# code that is already running, so the body goes on to
            // its next yield and is not resumed from there.
            c.StopCoroutine(self);
            log.Add("after stop");
            yield return null;
            log.Add("never");
        }

        IEnumerator Worker()
        {
            yield return new WaitForSeconds(0.25f);
            log.Add("worker done");
        }

        IEnumerator Waiter()
        {
            yield return c.StartCoroutine(Worker());
            log.Add("waiter resumed");
        }

        self = c.StartCoroutine(StopsItself());
        c.StartCoroutine(Waiter());
        Steps(30);
        Assert.Equal(["before stop", "after stop", "worker done", "waiter resumed"], log);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void A_repeating_invoke_cancelled_inside_its_own_call_runs_once()
    {
        var c = new GameObject("c").AddComponent<SelfCancelling>();
        c.InvokeRepeating(nameof(SelfCancelling.Tick), 0.1f, 0.1f);
        // Sixty frames are about one second, time for roughly ten calls if the cancel inside Tick
        // had no effect.
        Steps(60);
        Assert.Equal(1, c.Calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void A_destroyed_component_whose_OnDestroy_throws_still_has_its_sequences_and_invokes_ended()
    {
        // Boots again without ThrowOnComponentException, because the exception has to be logged
        // rather than leave Step for the test to go on.
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        var c = new GameObject("c").AddComponent<BrokenOnDestroy>();
        c.StartCoroutine(c.CountForever());
        c.InvokeRepeating(nameof(BrokenOnDestroy.Bump), 0f, 0.05f);
        Steps(3);
        EngineObject.Destroy(c);
        Runtime.Step(Frame);
        // The counters are read after the step that carries out the destruction, since that frame
        // may still advance them; from here they must stand still.
        var (count, invoked) = (c.Count, c.Invoked);
        Steps(30);

        Assert.Equal((count, invoked), (c.Count, c.Invoked));
        Assert.Equal(0, Runtime.RunningCoroutines);
        Assert.True(Log.Contains("OnDestroy broke"));
    }

    [Fact]
    public void An_exception_in_a_sequence_or_an_invoke_is_logged_and_the_frame_goes_on()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        var c = new GameObject("c").AddComponent<Counter>();
        var late = new GameObject("late").AddComponent<LateCounter>();
        var healthy = c.StartCoroutine(c.CountForever());
        IEnumerator Breaks()
        {
            yield return null;
            throw new InvalidOperationException("sequence broke");
        }

        IEnumerator BreaksAtOnce()
        {
            // The condition holds because healthy has already counted to 1. The yield below makes
            // this an iterator, so the throw comes from within StartCoroutine and not from the
            // call to BreaksAtOnce.
            if (c.Count > 0)
                throw new InvalidOperationException("broke at start");
            yield break;
        }

        var broken = c.StartCoroutine(Breaks());
        var brokenAtOnce = c.StartCoroutine(BreaksAtOnce());
        c.Invoke(nameof(Counter.Fail), 0f);
        // Queued after Fail for the same moment, so Invoked reaching 1 shows that one failing call
        // does not block the next.
        c.Invoke(nameof(Counter.Bump), 0f);
        var destroyed = new GameObject("doomed");
        EngineObject.Destroy(destroyed);
        Steps(3);

        Assert.True(broken.IsDone);
        Assert.True(brokenAtOnce.IsDone);
        Assert.False(healthy.IsDone);
        // One count from StartCoroutine and one for each of the three frames.
        Assert.Equal(4, c.Count);
        Assert.Equal(1, c.Invoked);
        Assert.Equal(3, late.LateUpdates);
        Assert.True(destroyed.IsDestroyed);
        Assert.True(Log.Contains("sequence broke"));
        Assert.True(Log.Contains("broke at start"));
        Assert.True(Log.Contains("InvalidOperationException: invoked call broke"));
    }
}

public sealed class SelfDisabling : GameBehaviour
{
    public int Awakes;
    public int Enables;
    public int Starts;

    protected internal override void Awake()
    {
        Awakes++;
        Enabled = false;
    }

    protected internal override void OnEnable() => Enables++;

    protected internal override void Start() => Starts++;
}

public sealed class BrokenOnDestroy : GameBehaviour
{
    public int Count;
    public int Invoked;

    public IEnumerator CountForever()
    {
        while (true)
        {
            Count++;
            yield return null;
        }
    }

    public void Bump() => Invoked++;

    protected internal override void OnDestroy() => throw new InvalidOperationException("OnDestroy broke");
}

/// <summary>
/// Makes objects from within its own lifecycle calls. An unset hook is skipped, so OnAwakeMake has
/// to be set before Awake runs.
/// </summary>
public sealed class Maker : GameBehaviour
{
    public Action? OnAwakeMake;
    public Action? OnStartMake;

    protected internal override void Awake() => OnAwakeMake?.Invoke();

    protected internal override void Start() => OnStartMake?.Invoke();
}

public sealed class SelfCancelling : GameBehaviour
{
    public int Calls;

    public void Tick()
    {
        Calls++;
        CancelInvoke(nameof(Tick));
    }
}

public sealed class LateCounter : GameBehaviour
{
    public int LateUpdates;

    protected internal override void LateUpdate() => LateUpdates++;
}
