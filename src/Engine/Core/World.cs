/*
 * Runs the engine frame and the lifecycle of its objects: Step advances the clock, calls modules
 * and behaviours in a set order, then carries out queued destruction and any requested scene load.
 * A component passes from asleep to awoken, live and started, with flags on the component
 * recording each stage. Callbacks can re-enter these methods, so Awoken, Live and Started are set
 * before the callbacks they announce, and lists that may change are walked by index or from a
 * copy. While Building is true nothing wakes; LoadPendingNow wakes the finished scene afterwards.
 */
namespace Haulroad.Engine;

/// <summary>The state of one engine run: objects, live components, schedulers, time, scenes and modules.</summary>
internal sealed class World(EngineOptions options)
{
    private readonly List<GameObject> roots = [];
    /// <summary>
    /// Insertion order is call order within a phase; disabling and re-enabling a behaviour moves it
    /// to the end.
    /// </summary>
    private readonly List<GameBehaviour> live = [];
    private readonly List<GameBehaviour> pendingStarts = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<EngineModule> modules = [];
    private readonly Dictionary<Type, EngineModule> moduleByType = [];
    /// <summary>
    /// Reused by RunPhase as its snapshot of the live list, so a phase allocates only when the list
    /// outgrows it.
    /// </summary>
    private GameBehaviour[] frameBuffer = new GameBehaviour[64];
    /// <summary>
    /// Build list index of the requested scene, or -1 for none; a later request in the same frame
    /// replaces an earlier one.
    /// </summary>
    private int pendingLoad = -1;
    /// <summary>
    /// Stamped on roots registered while a scene builds; activeHandle is stamped on them at other
    /// times.
    /// </summary>
    private int loadingHandle;
    private int activeHandle;
    private int handleCounter;

    public EngineOptions Options { get; } = options;

    public TimeState Time { get; } = new();

    public CoroutineScheduler Scheduler { get; } = new();

    public InvokeScheduler Invokes { get; } = new();

    public List<SceneDefinition> BuildList { get; set; } = [];

    public Scene ActiveScene { get; private set; } = new("", -1);

    public bool Building { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public IReadOnlyList<GameObject> Roots => roots;

    public void Initialise()
    {
        GameRandom.InitState(Options.Seed);
        Debug.ConfigureForRun(Options);
    }

    // ---- modules ----

    public T GetModule<T>() where T : EngineModule, new()
    {
        if (moduleByType.TryGetValue(typeof(T), out var m))
            return (T)m;
        // Registered only after its constructor returns; creation order is then the order in which
        // module hooks run.
        var created = new T();
        moduleByType[typeof(T)] = created;
        modules.Add(created);
        return created;
    }

    public T? FindModule<T>() where T : EngineModule =>
        moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public void ShutdownModules()
    {
        // An index loop: a module's shutdown may still create another (which is then shut down too).
        for (var i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            try
            {
                m.Shutdown();
            }
            catch (Exception e)
            {
                Debug.LogError($"Module {m.GetType().Name} failed to shut down: {e.Message}");
            }
        }

        modules.Clear();
        moduleByType.Clear();
    }

    // ---- roots ----

    public void RegisterRoot(GameObject go)
    {
        // During unloading Building is still false, so objects created by the old scene's
        // callbacks get the old scene's handle.
        go.SceneHandle = Building ? loadingHandle : activeHandle;
        roots.Add(go);
    }

    public void UnregisterRoot(GameObject go) => roots.Remove(go);

    public int RootIndex(GameObject go) => roots.IndexOf(go);

    // ---- lifecycle ----

    public void OnComponentAdded(Component c)
    {
        if (Building || !c.GameObject.ActiveInHierarchy)
            return;
        AwakeComponent(c);
        // Awake may have disabled, destroyed or deactivated the object, or already made it live by
        // toggling Enabled, so each condition is tested after it.
        if (c is Behaviour b && b.Enabled && !b.Live && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            MakeLive(b);
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        // A component not yet awoken needs nothing here: whichever path wakes it reads Enabled
        // afterwards.
        if (Building || !b.Awoken || b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            return;
        if (b.Enabled && !b.Live)
            MakeLive(b);
        else if (!b.Enabled && b.Live)
            MakeUnlive(b);
    }

    public void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (Building)
            return;
        if (nowActive)
            ActivateSubtree(go);
        else
            DeactivateSubtree(go);
    }

    private void ActivateSubtree(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // A callback of an earlier component may have switched the object off, in which case
            // the remaining components and the children stay asleep.
            if (!go.ActiveInHierarchy)
                return;
            var c = comps[i];
            if (c.IsDestroyed)
                continue;
            AwakeComponent(c);
            if (c is Behaviour b && b.Enabled && !b.Live && go.ActiveInHierarchy)
                MakeLive(b);
        }

        // Children is the transform's own list, not a copy, so a child added by a callback is
        // reached too, and a foreach would throw on such a change.
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed)
                ActivateSubtree(child);
        }
    }

    private void DeactivateSubtree(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour { Live: true } b)
                MakeUnlive(b);
            // Done even for a behaviour that is not live, since its coroutines may still be
            // running: MakeUnlive on its own does not call StopAll.
            if (c is GameBehaviour gb)
                Scheduler.StopAll(gb);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf)
                DeactivateSubtree(child);
        }
    }

    private static void AwakeComponent(Component c)
    {
        if (c.Awoken)
            return;
        // Set first so that re-entry cannot wake the component twice; an Awake that throws is
        // therefore not retried.
        c.Awoken = true;
        try
        {
            c.EngineAwake();
            if (c is GameBehaviour gb)
                gb.Awake();
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }
    }

    private void MakeLive(Behaviour b)
    {
        // Set before the callbacks so that a behaviour disabling itself in OnEnable is seen as
        // live and goes through MakeUnlive.
        b.Live = true;
        try
        {
            b.EngineEnable();
            if (b is GameBehaviour gb)
            {
                live.Add(gb);
                // Start runs once in a behaviour's life, so enabling it again queues nothing once
                // Started is set, and StartQueued prevents a double entry.
                if (!gb.Started && !gb.StartQueued)
                {
                    gb.StartQueued = true;
                    pendingStarts.Add(gb);
                }

                gb.OnEnable();
            }
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }
    }

    private void MakeUnlive(Behaviour b)
    {
        // Cleared first, so a phase already under way skips this behaviour even though its
        // snapshot still holds it.
        b.Live = false;
        try
        {
            if (b is GameBehaviour gb)
            {
                live.Remove(gb);
                gb.OnDisable();
            }

            b.EngineDisable();
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }
    }

    private void RunPendingStarts()
    {
        // Start may add components (and so more starts); loop until none are left.
        var i = 0;
        while (i < pendingStarts.Count)
        {
            var gb = pendingStarts[i++];
            // Cleared before the checks: a behaviour disabled before its Start is dropped here,
            // and MakeLive can queue it again later.
            gb.StartQueued = false;
            if (gb.Started || !gb.Live || gb.IsDestroyed)
                continue;
            gb.Started = true;
            try
            {
                gb.Start();
            }
            catch (Exception e)
            {
                Runtime.ReportComponentException(e);
            }
        }

        pendingStarts.Clear();
    }

    // ---- destruction ----

    public void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    private void ProcessDestroys()
    {
        // Count is read on each pass, so objects queued by destruction callbacks go in the same
        // run; a game object queued twice is ignored by DestroyNow.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        destroyQueue.Clear();
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        if (go.ActiveInHierarchy)
            DeactivateSubtree(go);
        // The callbacks run before detaching and marking, so OnDestroy can still reach the parent
        // and sees its whole subtree as not destroyed.
        CallOnDestroy(go);
        go.Transform.DetachFromParentForDestroy();
        MarkDestroyed(go);
    }

    private static void CallOnDestroy(GameObject go)
    {
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CallOnDestroy(children[i].GameObject);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A component that never awoke gets no OnDestroy, for instance one on an object that
            // was never active.
            if (!c.Awoken || c.IsDestroyed)
                continue;
            DestroyCallbacks(c);
        }
    }

    /// <summary>OnDestroy, then the engine's own clean-up, which runs even when OnDestroy throws (its sequences must end).</summary>
    private static void DestroyCallbacks(Component c)
    {
        try
        {
            if (c is GameBehaviour gb)
                gb.OnDestroy();
        }
        catch (Exception e)
        {
            Runtime.ReportComponentException(e);
        }
        finally
        {
            try
            {
                c.EngineDestroy();
            }
            catch (Exception e)
            {
                Runtime.ReportComponentException(e);
            }
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            MarkDestroyed(children[i].GameObject);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            comps[i].IsDestroyed = true;
        go.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Transform)
            throw new InvalidOperationException("A Transform cannot be destroyed; destroy its game object.");
        if (c is Behaviour { Live: true } b)
            MakeUnlive(b);
        if (c.Awoken)
            DestroyCallbacks(c);

        c.GameObject.RemoveComponent(c);
        c.IsDestroyed = true;
    }

    public void DestroyEverything()
    {
        for (var i = 0; i < modules.Count; i++)
            modules[i].BeginTeardown();
        ProcessDestroys();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            // A callback may remove other roots as well, leaving the index past the end.
            if (i < roots.Count)
                DestroyNow(roots[i]);
        }

        roots.Clear();
        Scheduler.Clear();
        Invokes.Clear();
    }

    // ---- scenes ----

    public void RequestLoad(int index) => pendingLoad = index;

    public void LoadNow(int index)
    {
        pendingLoad = index;
        LoadPendingNow();
    }

    public void LoadPendingNow()
    {
        if (pendingLoad < 0)
            return;
        var index = pendingLoad;
        // Cleared before any work, so a load requested by a callback below survives for the next
        // call, and an index outside BuildList throws once, before anything is unloaded.
        pendingLoad = -1;
        var def = BuildList[index];

        for (var i = 0; i < modules.Count; i++)
            modules[i].SceneUnloading();

        // OnDisable/OnDestroy may create objects while the old scene goes; they belong to it and go too.
        for (var pass = 0; pass < 8; pass++)
        {
            var any = false;
            for (var i = roots.Count - 1; i >= 0; i--)
            {
                if (i < roots.Count && !roots[i].KeptAcrossLoads)
                {
                    DestroyNow(roots[i]);
                    any = true;
                }
            }

            ProcessDestroys();
            // Stops at the first pass that finds no root to destroy; the limit of eight keeps
            // callbacks that go on creating objects from looping forever.
            if (!any)
                break;
        }

        for (var i = 0; i < modules.Count; i++)
            modules[i].SceneUnloaded();

        loadingHandle = ++handleCounter;
        Building = true;
        try
        {
            def.Build();
        }
        finally
        {
            Building = false;
        }

        // Switched before activation, so roots created in Awake or OnEnable belong to the new
        // scene.
        activeHandle = loadingHandle;
        ActiveScene = new Scene(def.Name, index);

        // Kept roots too: the build may have hung new objects or components on them, and those are
        // asleep like the rest of the scene. Anything already awake and live is left as it is.
        var snapshot = roots.ToArray();
        // Callbacks can add or remove roots, hence the copy, and an earlier root may have
        // destroyed or switched off a later one, hence the test.
        foreach (var root in snapshot)
        {
            if (root.ActiveSelf && !root.IsDestroyed)
                ActivateSubtree(root);
        }

        // Handlers find the scene awake, but the Start calls it queued wait for the next Step.
        SceneLoaded?.Invoke(ActiveScene);
    }

    // ---- the frame ----

    public void Step(float realDelta)
    {
        var t = Time;

        // Counted at the start, so a sequence that yields between frames resumes in the next one.
        t.FrameCount++;
        // NaN or infinity counts as no time; a stall of 0.5 s is cut to the default limit of 1/3
        // s.
        var unscaled = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, t.MaximumDeltaTime) : 0f;
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledTimeAsDouble += unscaled;
        var scaled = unscaled * t.TimeScale;
        t.DeltaTime = scaled;
        t.TimeAsDouble += scaled;

        for (var i = 0; i < modules.Count; i++)
            modules[i].BeginFrame();

        RunPendingStarts();

        t.FixedAccumulator += scaled;
        var steps = 0;
        // With a 0.02 step, 0.05 s runs two steps and carries 0.01 over. The small tolerance lets
        // a sum that rounding left just short still count as a full step.
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7 && steps < t.MaxFixedStepsPerFrame)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            t.DeltaTime = t.FixedDeltaTime;
            try
            {
                RunPhase(Phase.Fixed);
                for (var i = 0; i < modules.Count; i++)
                    modules[i].FixedStep(t.FixedDeltaTime);
            }
            finally
            {
                t.InFixedStep = false;
                t.DeltaTime = scaled;
            }
        }

        // Drops whole steps but keeps the fraction: 1/3 s at 0.02 runs eight steps, leaves about
        // 0.173 and keeps about 0.013.
        if (steps == t.MaxFixedStepsPerFrame && t.FixedAccumulator >= t.FixedDeltaTime)
            t.FixedAccumulator %= t.FixedDeltaTime;

        // Repeated because FixedUpdate and the modules may have made new behaviours live, which
        // can then Start before this frame's Update.
        RunPendingStarts();
        RunPhase(Phase.Update);
        Scheduler.Tick();
        Invokes.Tick();
        RunPhase(Phase.Late);

        for (var i = 0; i < modules.Count; i++)
            modules[i].LateFrame();

        ProcessDestroys();
        LoadPendingNow();
        // Handles what the new scene's Awake, OnEnable or SceneLoaded handlers queued, before the
        // modules end the frame.
        ProcessDestroys();

        for (var i = 0; i < modules.Count; i++)
            modules[i].EndOfFrame();
    }

    private enum Phase
    {
        Fixed,
        Update,
        Late,
    }

    private void RunPhase(Phase phase)
    {
        // Behaviours that become live during the phase are not in the snapshot and wait for a
        // later phase.
        var n = live.Count;
        if (frameBuffer.Length < n)
            frameBuffer = new GameBehaviour[Math.Max(n, frameBuffer.Length * 2)];
        live.CopyTo(frameBuffer);
        for (var i = 0; i < n; i++)
        {
            var b = frameBuffer[i];
            // Emptied so that the buffer does not keep destroyed behaviours in memory.
            frameBuffer[i] = null!;
            if (!b.Live || !b.Started)
                continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed:
                        b.FixedUpdate();
                        break;
                    case Phase.Update:
                        b.Update();
                        break;
                    default:
                        b.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Runtime.ReportComponentException(e);
            }
        }
    }
}
