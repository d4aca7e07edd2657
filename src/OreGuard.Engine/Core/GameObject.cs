/*
 * Ties a scene object's components to its transform and turns changes of its active state into
 * component callbacks. SetActive and OnHierarchyChanged lead to RefreshActive, where CollectChange
 * updates the cached state of the affected subtree and gathers its components, and Lifecycle then
 * runs their callbacks. DestroyNow switches an active object off the same way, then marks the
 * subtree destroyed and detaches it. The lookups walk the components and child transforms,
 * skipping destroyed components. An object made with a null scene is a template, whose cached
 * state starts inactive, so adding a component to it then runs no callback.
 */
namespace OreGuard.Engine;

/// <summary>An object in a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Index 0 holds the transform, put there by the constructor; loops that start or stop at 1
    /// rely on that to leave it out.
    /// </summary>
    internal readonly List<Component> components = new();
    bool activeSelfFlag = true;
    /// <summary>Whether the object and all its parents are active; each component keeps a copy.</summary>
    internal bool activeCached
    {
        get => inActiveHierarchy;
        set
        {
            if (inActiveHierarchy == value) return;
            inActiveHierarchy = value;
            for (int i = 0; i < components.Count; i++) components[i].inActiveHierarchy = value;
        }
    }
    internal Scene? ownerScene;
    internal bool isTemplate;
    /// <summary>Which trigger callbacks some component of this object has (never cleared: a removed one costs a look only).</summary>
    internal byte triggerListeners;

    public override string name { get; set; } = "";
    public string tag = "Untagged";
    public int layer;

    public Transform transform { get; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, SceneManager.creationScene) { }

    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform { holder = this };
        transform.Bind(this);
        components.Add(transform);
        if (scene is null) isTemplate = true;
        else
        {
            ownerScene = scene;
            scene.roots.Add(this);
            // Set after the transform is in the list, because the setter copies the state to the
            // components present. In a scene that is not loaded the object stays inactive.
            activeCached = scene.isLoaded;
        }
    }

    /// <summary>Makes a template: an object outside every scene that never runs, only copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public bool activeSelf => activeSelfFlag;

    /// <summary>Sets the flag without callbacks (objects being built that are not awake yet).</summary>
    internal void SetActiveRaw(bool value) => activeSelfFlag = value;
    public bool activeInHierarchy => activeCached;
    public Scene? scene => transform.root.gameObject.ownerScene;
    /// <summary>The components, the transform first; enumerating it allocates nothing.</summary>
    public ReadOnlyItems<Component> Components => new(components);

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        RefreshActive();
    }

    /// <summary>Recomputes the cached hierarchy state and runs enable/disable callbacks for what changed.</summary>
    internal void RefreshActive()
    {
        // Under an inactive parent, SetActive(true) gives false here, which equals the cached
        // state, so only the flag changes and no callback runs.
        bool now = activeSelfFlag && !destroyed && ParentActive();
        if (now == activeCached) return;
        var changed = Runtime.TakeList();
        CollectChange(now, changed);
        if (now) Lifecycle.Activate(changed);
        else Lifecycle.Deactivate(changed);
        Runtime.GiveList(changed);
    }

    /// <summary>
    /// Sets the new state on the whole subtree, parent first, before the caller runs any enable or
    /// disable callback. It stops at an object whose state does not change: switching off P with an
    /// active child A and a child B whose own flag is off collects the components of P and A, while
    /// B was inactive already and is not descended into.
    /// </summary>
    void CollectChange(bool parentActive, List<Component> changed)
    {
        bool now = parentActive && activeSelfFlag && !destroyed;
        if (now == activeCached) return;
        activeCached = now;
        for (int i = 1; i < components.Count; i++) changed.Add(components[i]);
        // Routines end on deactivation, before OnDisable runs, and activating again does not bring
        // them back.
        if (!now) Coroutines.StopAllOn(this);
        foreach (var c in transform.children) c.gameObject.CollectChange(now, changed);
    }

    /// <summary>Whether what holds this object is active: its parent, or for a root its loaded scene.</summary>
    bool ParentActive()
    {
        var p = transform.parent;
        // Reads the parent's cached state without climbing further, so the parent must be up to
        // date first. A root without a scene, such as a template, counts as inactive.
        return p is null ? ownerScene is not null && ownerScene.isLoaded : p.gameObject.activeCached;
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        bool now = activeSelfFlag && ParentActive();
        if (now != wasActive || now != activeCached) RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t == typeof(Transform))
            throw new ArgumentException($"{t.Name} is not a component type that can be added.");
        return AddComponent((Component)Activator.CreateInstance(t)!);
    }

    Component AddComponent(Component c)
    {
        // Bound and listed before activation, since Lifecycle reads the component's object. On an
        // active object Awake, and OnEnable if the component is enabled, run before the caller
        // gets it back; on an inactive one they wait for activation.
        c.Bind(this);
        components.Add(c);
        if (activeCached)
        {
            var l = Runtime.TakeList();
            l.Add(c);
            Lifecycle.Activate(l);
            Runtime.GiveList(l);
        }
        return c;
    }

    /// <summary>Adds a component without running any callback (used while building from data).</summary>
    internal Component AddComponentRaw(Component c)
    {
        // Awake comes when a later activation collects the component, so the builder can fill its
        // fields first.
        c.Bind(this);
        components.Add(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins when several fit; T may also be an interface.
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type t)
    {
        foreach (var c in components) if (t.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A template is let through although its cached state is false.
        if (!includeInactive && !activeCached && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var ch in transform.children)
        {
            if (!includeInactive && !ch.gameObject.activeSelf) continue;
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Looks at each object's own flag, not its cached state, so a search begun below an
        // inactive parent can still return components.
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in transform.children) ch.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var s in SceneManager.loadedScenes)
            foreach (var r in s.roots)
            {
                var f = FindIn(r, name);
                if (f is not null) return f;
            }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object has no active descendants, so its whole subtree can be skipped.
        if (!go.activeCached) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindIn(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every object with the tag in the loaded scenes (active ones only).</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in SceneManager.loadedScenes)
            foreach (var r in s.roots) CollectTagged(r, tag, list);
        return list;
    }

    static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.activeCached) return;
        if (go.tag == tag) list.Add(go);
        foreach (var c in go.transform.children) CollectTagged(c.gameObject, tag, list);
    }

    /// <summary>Every component of type T in the loaded scenes, inactive ones included.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var s in SceneManager.loadedScenes)
            foreach (var r in s.roots) r.CollectInChildren(list, true);
        return list;
    }

    public static T? FindFirst<T>() where T : class
    {
        // Inactive objects count too; the first match by scene, then root, then depth-first order
        // is returned.
        foreach (var s in SceneManager.loadedScenes)
            foreach (var r in s.roots)
            {
                var c = r.GetComponentInChildren<T>(true);
                if (c is not null) return c;
            }
        return null;
    }

    public static new GameObject Instantiate(GameObject template, Transform? parent = null) => Cloner.Instantiate(template, parent);

    /// <summary>
    /// Looks in Cloner.LastMap, so call it right after the Instantiate that made the copy; a
    /// component absent from the map throws.
    /// </summary>
    internal static Component FindCounterpart(Component templateComponent) =>
        Cloner.LastMap.TryGetValue(templateComponent, out var c) ? (Component)c : throw new InvalidOperationException("No counterpart");

    internal override void DestroyNow()
    {
        if (destroyed) return;
        if (activeCached)
        {
            // Callbacks of the subtree going away see the objects still in place.
            var l = Runtime.TakeList();
            CollectChange(false, l);
            Lifecycle.Deactivate(l);
            Runtime.GiveList(l);
        }
        // Marked before detaching, so OnDestroy still runs with the object in its place in the
        // tree.
        MarkDestroyed();
        transform.DetachForDestroy();
    }

    void MarkDestroyed()
    {
        // Children go before their parent, and later components before earlier ones: with
        // transform, A and B in the list, the order is B, A, transform.
        for (int i = transform.children.Count - 1; i >= 0; i--) transform.children[i].gameObject.MarkDestroyed();
        Coroutines.StopAllOn(this);
        // Deactivation leaves pending Invoke calls waiting; destruction drops them.
        Invokes.CancelAllOn(this);
        for (int i = components.Count - 1; i >= 1; i--)
        {
            var c = components[i];
            if (c.destroyed) continue;
            // A component that never woke gets no OnDestroy. Its destroyed flag is set after the
            // callback, so during the call it still tests as existing.
            if (c.awoken) Lifecycle.SafeCall(c, Lifecycle.Callback.OnDestroy);
            c.destroyed = true;
        }
        transform.destroyed = true;
        destroyed = true;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);
}
