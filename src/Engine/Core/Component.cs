namespace Haulroad.Engine;

/// <summary>A part of a game object. Plain components have no lifecycle; see <see cref="GameBehaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True once <see cref="GameBehaviour.Awake"/> (or the engine-side equivalent) has run.</summary>
    internal bool Awoken { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Engine-side hook: the object became active in the hierarchy for the first time.</summary>
    internal virtual void EngineAwake() { }

    /// <summary>Engine-side hook: the component became live (enabled on an active object).</summary>
    internal virtual void EngineEnable() { }

    /// <summary>Engine-side hook: the component stopped being live.</summary>
    internal virtual void EngineDisable() { }

    /// <summary>Engine-side hook: the component is being destroyed (only for awoken components).</summary>
    internal virtual void EngineDestroy() { }

    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";
}

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>True while the component is enabled and registered as live (enabled on an active object, awoken).</summary>
    internal bool Live { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Runtime.World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}
