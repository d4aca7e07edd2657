namespace OreGuard.Engine;

/// <summary>The enabled components of one drawable kind, kept for the backend (swap-remove on disable).
/// Copies made by instantiation carry their original's slot, so membership is checked by identity.</summary>
internal sealed class RenderList<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance as IEqualityComparer<T>);

    public IReadOnlyList<T> Items => items;

    public void Add(T item)
    {
        if (slots.ContainsKey(item)) return;
        slots[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!slots.Remove(item, out var i)) return;
        var last = items[^1];
        items.RemoveAt(items.Count - 1);
        if (!ReferenceEquals(last, item)) { items[i] = last; slots[last] = i; }
    }

    public void Clear() { items.Clear(); slots.Clear(); }
}
