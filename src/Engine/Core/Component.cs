using System.Collections;

namespace FourBanners.Engine;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The world calls the lifecycle hooks in this order:
/// Awake (when the object first becomes active), OnEnable, Start (before its first step), FixedUpdate,
/// Update, LateUpdate, trigger contacts, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool restarting; // a pooled copy's component taken again: its next start is not a Start
    internal bool destroyed;
    internal bool liveEnabled; // OnEnable has run and OnDisable has not
    internal bool faulted;     // a hook of this component has thrown at least once
    internal bool partnersChecked;
    internal ComponentHooks hooks;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>True once this component has been destroyed (or its object has).</summary>
    public bool IsDestroyed => destroyed || GameObject is { idleInPool: true };

    /// <summary>A disabled component gets no steps; disabling and enabling call OnDisable / OnEnable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.World.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    // Conveniences that read like the game code expects.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless this component dies first.</summary>
    public void Invoke(Action action, float seconds) => World.Scheduler.Invoke(this, action, seconds, -1f);

    /// <summary>Calls one of this component's own parameterless operations by name after a delay.</summary>
    public void Invoke(string operation, float seconds) => World.Scheduler.Invoke(this, ResolveOperation(operation), seconds, -1f, operation);

    public void InvokeRepeating(string operation, float seconds, float repeatRate) =>
        World.Scheduler.Invoke(this, ResolveOperation(operation), seconds, repeatRate, operation);

    public void CancelInvoke() => World.Scheduler.Cancel(this, null);
    public void CancelInvoke(string operation) => World.Scheduler.Cancel(this, operation);
    public bool IsInvoking(string operation) => World.Scheduler.IsInvoking(this, operation);

    /// <summary>Runs a routine that yields <see cref="Wait"/> values; it stops when this component dies.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Scheduler.Start(this, routine);
    public void StopCoroutine(Routine routine) => World.Scheduler.Stop(routine);
    public void StopAllCoroutines() => World.Scheduler.StopAll(this);

    // Each operation's delegate is made once per component: a delayed call by name runs on every hit.
    private (string Name, Action Call)[]? operations;

    private Action ResolveOperation(string operation)
    {
        var known = operations;
        if (known != null)
            for (var i = 0; i < known.Length; i++)
                if ((object)known[i].Name == operation || known[i].Name == operation) return known[i].Call;
        var method = World.Reflection.FindOperation(GetType(), operation)
            ?? throw new ArgumentException($"{GetType().Name} on '{GameObject.Name}' has no operation '{operation}'");
        var call = (Action)Delegate.CreateDelegate(typeof(Action), this, method);
        operations = known == null ? [(operation, call)] : [.. known, (operation, call)];
        return call;
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

/// <summary>Which lifecycle hooks a component type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Triggers = 8, // any of the trigger enter/stay/exit calls
}
