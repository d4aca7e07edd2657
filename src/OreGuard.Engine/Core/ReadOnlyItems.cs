using System.Collections;

namespace OreGuard.Engine;

/// <summary>A read-only view of an engine list whose foreach needs no allocation (per-frame paths walk
/// components and children all the time); still usable as an <see cref="IReadOnlyList{T}"/>.</summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    readonly List<T> items;

    internal ReadOnlyItems(List<T> items) => this.items = items;

    public int Count => items.Count;
    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
