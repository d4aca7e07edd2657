using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The one per-frame loop of the game. Registered entries are walked from the last to the first;
/// entries whose object is inactive are skipped but stay registered; empty entries are dropped.
/// No entry is called twice in one walk, even when a call removes entries below it.
/// </summary>
public sealed class UpdateManager : Component
{
    public static UpdateManager? instance;

    public float defaultFixedDeltaTime;
    public readonly List<IUpdate?> updates = new();
    public readonly List<IFixedUpdate?> fixedUpdates = new();

    // Membership sets keep registration O(1); the lists keep the order.
    readonly HashSet<IUpdate> updateSet = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<IFixedUpdate> fixedSet = new(ReferenceEqualityComparer.Instance);

    // Position of the running walk in each list (-1 when none runs). A removal below it shifts the
    // entries above down by one; the walk follows them, so no entry is met twice in one walk.
    int updateWalk = -1;
    int fixedWalk = -1;

    protected override void Awake()
    {
        instance = this;
        defaultFixedDeltaTime = Time.fixedDeltaTime;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddUpdate(IUpdate u)
    {
        if (u is null || !updateSet.Add(u)) return;
        updates.Add(u);
    }

    public void RemoveUpdate(IUpdate u)
    {
        if (u is null || !updateSet.Remove(u)) return;
        RemoveAt(updates, updates.IndexOf(u), ref updateWalk);
    }

    public void AddFixedUpdate(IFixedUpdate u)
    {
        if (u is null || !fixedSet.Add(u)) return;
        fixedUpdates.Add(u);
    }

    public void RemoveFixedUpdate(IFixedUpdate u)
    {
        if (u is null || !fixedSet.Remove(u)) return;
        RemoveAt(fixedUpdates, fixedUpdates.IndexOf(u), ref fixedWalk);
    }

    public bool IsRegistered(IUpdate u) => updateSet.Contains(u);
    public bool IsRegistered(IFixedUpdate u) => fixedSet.Contains(u);

    protected override void Update() => Walk(updates, updateSet, ref updateWalk, static u => u.MyUpdate());

    protected override void FixedUpdate()
    {
        Time.fixedDeltaTime = defaultFixedDeltaTime * Time.timeScale;
        Walk(fixedUpdates, fixedSet, ref fixedWalk, static u => u.MyFixedUpdate());
    }

    static void RemoveAt<T>(List<T?> list, int index, ref int walk) where T : class
    {
        if (index < 0) return;
        list.RemoveAt(index);
        if (index < walk) walk--;
    }

    static void Walk<T>(List<T?> list, HashSet<T> set, ref int i, Action<T> call) where T : class
    {
        for (i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var entry = list[i];
            if (entry is null || entry is EngineObject { IsDestroyed: true })
            {
                list.RemoveAt(i);
                if (entry is not null) set.Remove(entry);
                continue;
            }
            if (entry is Component c && !c.gameObject.activeInHierarchy) continue;
            call(entry);
        }
        i = -1;
    }
}
