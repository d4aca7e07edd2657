using OreGuard.Engine;

namespace OreGuard.Game;

public static class MonoExtension
{
    /// <summary>Components of type T on the object's descendants, without those on the object itself.</summary>
    public static T[] GetComponentsInRealChildren<T>(this GameObject go, bool includeInactive) where T : class
    {
        var all = go.GetComponentsInChildren<T>(includeInactive);
        var list = new List<T>(all.Length);
        foreach (var c in all)
            if (c is Component comp && comp.gameObject != go) list.Add(c);
        return list.ToArray();
    }
}
