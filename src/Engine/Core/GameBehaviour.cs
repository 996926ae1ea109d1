using System.Collections;

namespace Haulroad.Engine;

/// <summary>
/// Base of every game component. Rules the engine keeps:
/// <list type="bullet">
/// <item>Awake runs once, when the object is first active in the hierarchy (never while a scene is still being built).</item>
/// <item>OnEnable/OnDisable bracket every span in which the component is enabled on an active object.</item>
/// <item>Start runs once, before the first Update in which the component is live.</item>
/// <item>Timed sequences end when the object is deactivated or destroyed; disabling the component leaves them running.</item>
/// <item>Delayed calls (Invoke) count scaled time and end only with the component.</item>
/// </list>
/// </summary>
public abstract class GameBehaviour : Behaviour
{
    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal int CoroutineCount { get; set; }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider entered a trigger of this object's body, or this body entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>This object's body began touching another body.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a timed sequence on this component; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a timed sequence on '{GameObject.Name}': its object is inactive or destroyed.");
        return Runtime.World.Scheduler.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
            Runtime.World.Scheduler.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.World.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless method of that name after the given scaled seconds.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.World.Invokes.Add(this, methodName, seconds, -1f);

    /// <summary>Calls the method after the delay and then every <paramref name="repeatRate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        if (repeatRate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be positive.");
        Runtime.World.Invokes.Add(this, methodName, seconds, repeatRate);
    }

    public void CancelInvoke() => Runtime.World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Runtime.World.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => Runtime.World.Invokes.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => Runtime.World.Invokes.IsInvoking(this, methodName);

    internal override void EngineDestroy()
    {
        Runtime.World.Scheduler.StopAll(this);
        Runtime.World.Invokes.Cancel(this, null);
    }
}
