namespace OreGuard.Engine;

/// <summary>
/// The members the engine walks each frame (updates, animators, sources). Each member keeps its own
/// index in the list; leaving leaves a hole so that a walk in progress is not disturbed, and the holes
/// close, keeping the order, when <see cref="Compact"/> runs after the walk.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    internal delegate ref int SlotOf(T item);

    readonly List<T?> items = new();
    readonly SlotOf? slotOf;
    // For a list few members ever join: their indexes are kept here, so that they need no field of their own.
    readonly Dictionary<T, int>? slots;
    int holes;

    internal SlotList(SlotOf slotOf) => this.slotOf = slotOf;

    /// <summary>A list whose members keep no index of their own (the list keeps it for them).</summary>
    internal SlotList() => slots = new(ReferenceEqualityComparer.Instance);

    /// <summary>Slots in use, holes included: the bound of a walk.</summary>
    internal int Count => items.Count;

    /// <summary>The member at <paramref name="i"/>, or null for a hole.</summary>
    internal T? this[int i] => items[i];

    internal void Add(T item)
    {
        if (slots is not null)
        {
            if (slots.TryAdd(item, items.Count)) items.Add(item);
            return;
        }
        ref int slot = ref slotOf!(item);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(item);
    }

    internal void Remove(T item)
    {
        if (slots is not null)
        {
            if (!slots.Remove(item, out int at)) return;
            items[at] = null;
            holes++;
            return;
        }
        ref int slot = ref slotOf!(item);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    internal void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item is null) continue;
            if (slots is not null) slots[item] = w;
            else slotOf!(item) = w;
            items[w++] = item;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    /// <summary>Forgets every member (each is told it has no slot).</summary>
    internal void Clear()
    {
        if (slots is not null) slots.Clear();
        else foreach (var item in items) if (item is not null) slotOf!(item) = -1;
        items.Clear();
        holes = 0;
    }
}
