using System.Collections;

namespace OreGuard.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the callbacks you need:
/// Awake (created), OnEnable, Start (once, before the first frame, after the whole scene exists),
/// Update, FixedUpdate, OnDisable, OnDestroy, trigger contacts and application events.
/// </summary>
public abstract class Component : EngineObject
{
    internal bool awoken { get => GetState(AwokenBit); set => SetState(AwokenBit, value); }
    internal bool started { get => GetState(StartedBit); set => SetState(StartedBit, value); }
    internal bool startQueued { get => GetState(StartQueuedBit); set => SetState(StartQueuedBit, value); }
    internal bool callbacksOn { get => GetState(CallbacksOnBit); set => SetState(CallbacksOnBit, value); }
    bool enabledFlag { get => !GetState(DisabledBit); set => SetState(DisabledBit, !value); }
    internal int updateSlot = -1;
    /// <summary>Which trigger callbacks this component's type overrides (the physics sends no others).</summary>
    internal byte triggerCallbacks;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    /// <summary>The object's transform, kept here from the binding: it never changes, and asking the
    /// object for it would read one more object.</summary>
    public Transform transform => ownTransform ?? gameObject.transform;
    /// <summary>Set by the binding. The object is found through it (its transform keeps it), so that
    /// a component holds one reference instead of two.</summary>
    Transform? ownTransform;
    GameObject? owner => ownTransform?.holder;

    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Bind(GameObject go)
    {
        ownTransform = go.transform;
        inActiveHierarchy = go.activeInHierarchy;
        triggerCallbacks = Physics.CallbacksOf(GetType());
        if ((go.triggerListeners | triggerCallbacks) != go.triggerListeners)
        {
            go.triggerListeners |= triggerCallbacks;
            Physics.ListenersChanged(go);
        }
    }

    /// <summary>Enabled components receive Update, FixedUpdate and OnEnable/OnDisable.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner is null || !awoken || !owner.activeInHierarchy || destroyed) return;
            if (value) Lifecycle.Enable(this); else Lifecycle.Disable(this);
        }
    }

    /// <summary>Whether the object this component is on is active in the scene hierarchy (the object
    /// and all its parents active). Read here, a per-frame walk over components needs no look at
    /// their objects.</summary>
    public bool activeInHierarchy => inActiveHierarchy;

    public bool isActiveAndEnabled => enabledFlag && owner is not null && owner.activeInHierarchy && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Runs a stepwise routine on this component, starting at once up to its first yield.
    /// It stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

#pragma warning disable CA1822 // stops a routine the way a component started it
    public void StopCoroutine(Coroutine? c) => Coroutines.Stop(c);
#pragma warning restore CA1822
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="delay"/> seconds of game time. Survives deactivation; ends with the object.</summary>
    public void Invoke(string methodName, float delay) => Invokes.Schedule(this, methodName, delay);
    public void CancelInvoke() => Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Invokes.IsPending(this, methodName);

    internal override void DestroyNow()
    {
        if (destroyed) return;
        if (this is Transform) { gameObject.DestroyNow(); return; }
        Coroutines.StopAll(this);
        Invokes.Cancel(this, null);
        if (callbacksOn) Lifecycle.Disable(this);
        if (awoken) Lifecycle.SafeCall(this, Lifecycle.Callback.OnDestroy);
        destroyed = true;
        owner?.RemoveComponent(this);
    }

    /// <summary>Copy used by <see cref="GameObject.Instantiate"/>; engine state is reset by the caller.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.ownTransform = null;
        c.awoken = c.started = c.startQueued = c.callbacksOn = false;
        c.SetState(FixedListedBit, false);
        c.updateSlot = -1;
        c.destroyed = c.destroyQueued = false;
        c.physicsKey = 0;
        return c;
    }
}
