namespace OreGuard.Engine;

/// <summary>The enabled components of one drawable kind, kept for the backend (swap-remove on disable).
/// Each member keeps its index; copies made by instantiation carry their original's index, so
/// membership is checked by identity at that index.</summary>
internal sealed class RenderList<T> where T : class
{
    internal delegate ref int SlotOf(T item);

    readonly List<T> items = new();
    readonly SlotOf slotOf;

    internal RenderList(SlotOf slotOf) => this.slotOf = slotOf;

    public IReadOnlyList<T> Items => items;

    /// <summary>Bumped whenever an item joins or leaves.</summary>
    public int version { get; private set; }

    bool Holds(T item, int slot) => slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], item);

    public void Add(T item)
    {
        ref int slot = ref slotOf(item);
        if (Holds(item, slot)) return;
        slot = items.Count;
        items.Add(item);
        version++;
    }

    public void Remove(T item)
    {
        ref int slot = ref slotOf(item);
        if (Holds(item, slot))
        {
            var last = items[^1];
            items[slot] = last;
            slotOf(last) = slot;
            items.RemoveAt(items.Count - 1);
            version++;
        }
        slot = -1;
    }

    public void Clear()
    {
        foreach (var item in items) slotOf(item) = -1;
        items.Clear();
        version++;
    }
}
