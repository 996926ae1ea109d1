/*
 * Checks the ordinary contracts of the engine: when lifecycle calls come, how scenes are built,
 * switched and reloaded, and how coroutines are nested and stopped. Tests act on objects, advance
 * time with Runtime.Step or Steps, and read counters or Probe.Journal, which the constructor
 * empties because it is shared. Requests made through LoadScene and Destroy are carried out by a
 * step and not by the call, so assertions before and after a step check different things.
 * Callback, Counter and KeptService are the behaviours the tests drive.
 */
using System.Collections;
using Xunit;

namespace Haulroad.Engine.Tests.Behavior;

public sealed class LifecycleTests : EngineTest
{
    public LifecycleTests() => Probe.Journal.Clear();

    private static void UseScenes(params SceneDefinition[] scenes) => SceneManager.SetBuildList(scenes);

    [Fact]
    public void Scene_is_built_completely_before_anything_awakes()
    {
        var awakeSawSibling = false;
        UseScenes(new SceneDefinition("A", () =>
        {
            var a = new GameObject("a").AddComponent<Probe>();
            Assert.Equal(0, a.Awakes);
            var hook = new GameObject("hook").AddComponent<Callback>();
            hook.OnAwake = () => awakeSawSibling = GameObject.Find("late") is not null;
            // Made after the hook's object, so finding it from Awake proves that waking waits for
            // the whole build.
            _ = new GameObject("late");
        }));
        SceneManager.LoadSceneNow("A");
        Assert.True(awakeSawSibling);
        Assert.Equal(["a.Awake", "a.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void Inactive_object_awakes_only_when_first_activated_and_starts_before_its_first_update()
    {
        var go = new GameObject("p");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Steps(3);
        Assert.Equal(0, p.Awakes);

        // Awake runs within SetActive itself, while Start is left for the next step.
        go.SetActive(true);
        Assert.Equal(1, p.Awakes);
        Assert.Equal(0, p.Starts);
        Runtime.Step(Frame);
        Assert.Equal(1, p.Starts);
        Assert.Equal(1, p.Updates);

        go.SetActive(false);
        go.SetActive(true);
        // Switching off and on runs no frame, so Updates goes from 1 to 3 with these two steps,
        // and Awake and Start are not repeated.
        Steps(2);
        Assert.Equal(1, p.Awakes);
        Assert.Equal(1, p.Starts);
        Assert.Equal(3, p.Updates);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.OnDisable", "p.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void Disabled_component_awakes_but_does_not_start_until_enabled()
    {
        var go = new GameObject("p");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Set while the object is inactive, so the component is already disabled when its Awake
        // comes.
        p.Enabled = false;
        go.SetActive(true);
        Steps(2);
        Assert.Equal((1, 0, 0), (p.Awakes, p.Starts, p.Updates));
        p.Enabled = true;
        Runtime.Step(Frame);
        Assert.Equal((1, 1), (p.Starts, p.Updates));
    }

    [Fact]
    public void Deactivating_stops_sequences_but_disabling_does_not()
    {
        var a = new GameObject("a").AddComponent<Counter>();
        var b = new GameObject("b").AddComponent<Counter>();
        a.StartCoroutine(a.CountForever());
        b.StartCoroutine(b.CountForever());
        Steps(3);
        // Starting runs the first count at once and three frames add three more, giving 4; b goes
        // on to 7 below while a stands still.
        Assert.Equal(4, a.Count);

        a.GameObject.SetActive(false);
        b.Enabled = false;
        Steps(3);
        Assert.Equal(4, a.Count);
        Assert.Equal(7, b.Count);

        // Activating again does not revive the ended sequence, so the count stays at 4.
        a.GameObject.SetActive(true);
        Steps(2);
        Assert.Equal(4, a.Count);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_included()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform).AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<Callback>();
        var seenAfterDestroyCall = false;
        killer.OnUpdate = () =>
        {
            EngineObject.Destroy(parent);
            // Read in the same Update that asked for the destruction: the child can still be found
            // until the frame ends.
            seenAfterDestroyCall = GameObject.Find("child") is not null && !child.IsDestroyed;
        };
        Runtime.Step(Frame);
        killer.OnUpdate = null;
        Assert.True(seenAfterDestroyCall);
        Assert.True(child.IsDestroyed);
        Assert.True(parent.IsDestroyed);
        Assert.Null(GameObject.Find("parent"));
        Assert.Contains("child.OnDisable", Probe.Journal);
        Assert.Equal("child.OnDestroy", Probe.Journal[^1]);
    }

    [Fact]
    public void Second_copy_of_a_kept_service_destroys_itself_and_the_first_keeps_working()
    {
        UseScenes(
            new SceneDefinition("A", () => _ = new GameObject("Svc").AddComponent<KeptService>()),
            new SceneDefinition("B", () => _ = new GameObject("Svc").AddComponent<KeptService>()));
        SceneManager.LoadSceneNow("A");
        var first = KeptService.Instance!;
        Runtime.Step(Frame);

        SceneManager.LoadScene("B");
        // The first step builds B and wakes the second copy, whose Awake asks for its own
        // destruction.
        Runtime.Step(Frame);
        Runtime.Step(Frame);
        Assert.Same(first, KeptService.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(Runtime.Roots, r => r.Name == "Svc");
        var before = first.Ticks;
        Steps(5);
        Assert.Equal(before + 5, first.Ticks);
    }

    [Fact]
    public void Reloading_by_build_index_rebuilds_the_scene_and_leaves_kept_objects_alone()
    {
        var builds = 0;
        UseScenes(
            new SceneDefinition("Splash", () => { }),
            new SceneDefinition("Play", () =>
            {
                builds++;
                _ = new GameObject("level").AddComponent<Probe>();
            }));
        SceneManager.LoadSceneNow("Play");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var level = GameObject.Find("level")!;

        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
        // LoadScene only records the request; the build count rises in the next step.
        Assert.Equal(1, builds);
        Runtime.Step(Frame);

        Assert.Equal(2, builds);
        Assert.True(level.IsDestroyed);
        Assert.NotSame(level, GameObject.Find("level"));
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.Equal(new Scene("Play", 1), SceneManager.GetActiveScene());
    }

    [Fact]
    public void Bad_scene_requests_and_invoke_names_throw_naming_what_was_asked_for()
    {
        UseScenes(new SceneDefinition("Only", () => { }));
        // No step follows, so a bad request has to throw at the call and not when the load would
        // be carried out.
        Assert.Contains("Nowhere", Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere")).Message);
        Assert.Contains("7", Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7)).Message);
        var c = new GameObject("c").AddComponent<Counter>();
        Assert.Contains("NoSuchMethod", Assert.Throws<ArgumentException>(() => c.Invoke("NoSuchMethod", 1f)).Message);
    }

    [Fact]
    public void Nested_sequences_run_inline_and_a_stopped_sequence_never_resumes()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }

        IEnumerator Outer()
        {
            log.Add("outer1");
            yield return Inner();
            log.Add("outer2");
        }

        c.StartCoroutine(Outer());
        Assert.Equal(["outer1", "inner1"], log);
        Runtime.Step(Frame);
        // One frame finishes Inner and resumes Outer in the same step, with no extra frame for the
        // return.
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], log);

        var handle = c.StartCoroutine(c.CountForever());
        var at = c.Count;
        c.StopCoroutine(handle);
        Steps(3);
        Assert.Equal(at, c.Count);
        Assert.True(handle.IsDone);
    }
}

/// <summary>
/// Lets a test supply the body of a lifecycle call. The fields are read at call time, so a hook can
/// be changed or cleared between frames, but OnAwake must be set while the object is inactive or
/// its scene is still being built.
/// </summary>
public sealed class Callback : GameBehaviour
{
    public Action? OnAwake;
    public Action? OnUpdate;
    public Action? OnDestroyed;

    protected internal override void Awake() => OnAwake?.Invoke();

    protected internal override void OnDestroy() => OnDestroyed?.Invoke();

    protected internal override void Update() => OnUpdate?.Invoke();
}

public sealed class Counter : GameBehaviour
{
    public int Count;
    public int Invoked;

    /// <summary>
    /// The first count happens inside StartCoroutine, so after n frames Count has risen by n + 1.
    /// </summary>
    public IEnumerator CountForever()
    {
        while (true)
        {
            Count++;
            yield return null;
        }
    }

    public void Bump() => Invoked++;

    public void Fail() => throw new InvalidOperationException("invoked call broke");
}

public sealed class KeptService : GameBehaviour
{
    public static KeptService? Instance;
    public int Ticks;

    protected internal override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            // A later copy removes its whole object and returns early, so it neither replaces
            // Instance nor is kept across loads.
            Destroy(GameObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected internal override void Update() => Ticks++;

    protected internal override void OnDestroy()
    {
        // The duplicate's own destruction must not clear the reference to the surviving instance.
        if (Instance == this)
            Instance = null;
    }
}
