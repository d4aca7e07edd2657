using System.Collections;
using System.Runtime.CompilerServices;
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

    /// <summary>The per-frame entries in order of registration.</summary>
    public IReadOnlyList<IUpdate> updates => updateList;
    /// <summary>The physics-step entries in order of registration.</summary>
    public IReadOnlyList<IFixedUpdate> fixedUpdates => fixedList;

    readonly Entries<IUpdate> updateList = new();
    readonly Entries<IFixedUpdate> fixedList = new();

    protected override void Awake()
    {
        instance = this;
        defaultFixedDeltaTime = Time.fixedDeltaTime;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void AddUpdate(IUpdate u) => updateList.Add(u);

    public void RemoveUpdate(IUpdate u) => updateList.Remove(u);

    public void AddFixedUpdate(IFixedUpdate u) => fixedList.Add(u);

    public void RemoveFixedUpdate(IFixedUpdate u) => fixedList.Remove(u);

    public bool IsRegistered(IUpdate u) => updateList.Contains(u);
    public bool IsRegistered(IFixedUpdate u) => fixedList.Contains(u);

    protected override void Update() => updateList.Walk(default(UpdateCall));

    protected override void FixedUpdate()
    {
        Time.fixedDeltaTime = defaultFixedDeltaTime * Time.timeScale;
        fixedList.Walk(default(FixedUpdateCall));
    }

    interface ICall<in T> { void Invoke(T entry); }

    // Structs, so that each walk is compiled for its own call and no delegate stands between.
    readonly struct UpdateCall : ICall<IUpdate> { public void Invoke(IUpdate entry) => entry.MyUpdate(); }
    readonly struct FixedUpdateCall : ICall<IFixedUpdate> { public void Invoke(IFixedUpdate entry) => entry.MyFixedUpdate(); }

    /// <summary>One registration list. An entry is its item alone: an item that is a component is
    /// checked through the component itself (its destroyed and active state), so that a walk reads
    /// nothing but the entry and the object it calls.</summary>
    sealed class Entries<T> : IReadOnlyList<T> where T : class
    {
        T[] items = new T[16];
        int count;
        // How many registered items are not components. While none is, every item is one, and the
        // walk takes it as one without asking its type.
        int plainItems;

        // The membership set keeps registration O(1); the array keeps the order.
        readonly HashSet<T> members = new(ReferenceEqualityComparer.Instance);

        // Position of the running walk (-1 when none runs). A removal below it shifts the entries
        // above down by one; the walk follows them, so no entry is met twice in one walk.
        int walk = -1;

        // How many entries ahead of itself a walk asks for an item.
        const int Ahead = 16;

        public int Count => count;

        public T this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public bool Contains(T item) => members.Contains(item);

        public void Add(T item)
        {
            if (item is null || !members.Add(item)) return;
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count++] = item;
            if (item is not Component) plainItems++;
        }

        public void Remove(T item)
        {
            if (item is null || !members.Remove(item)) return;
            for (int i = count - 1; i >= 0; i--)
                if (ReferenceEquals(items[i], item))
                {
                    RemoveAt(i);
                    if (i < walk) walk--;
                    return;
                }
        }

        void RemoveAt(int i)
        {
            if (items[i] is not Component) plainItems--;
            count--;
            if (i < count) Array.Copy(items, i + 1, items, i, count - i);
            items[count] = null!;
        }

        public void Walk<TCall>(TCall call) where TCall : struct, ICall<T>
        {
            for (walk = count - 1; walk >= 0; walk--)
            {
                int i = walk;
                if (i >= count) continue;
                // The items lie far apart in memory: when they are not in the cache, each first
                // read waits on memory. Asking for one some entries ahead keeps those reads under way
                // together.
                if (i >= Ahead) CacheHint.Prefetch(items[i - Ahead]);
                // Read before the call: a registration during it may move the array.
                var item = items[i];
                // With no plain item registered, the item is a component (checked when it was added).
                var c = plainItems == 0 ? Unsafe.As<Component>(item) : item as Component;
                if (c is not null)
                {
                    if (c.IsDestroyed)
                    {
                        RemoveAt(i);
                        members.Remove(item);
                        continue;
                    }
                    if (!c.activeInHierarchy) continue;
                }
                call.Invoke(item);
            }
            walk = -1;
        }

        public IEnumerator<T> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return items[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
