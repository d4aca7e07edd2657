/*
 * Keeps one pool per template key: GetPool finds or creates it, while TryGetPool only looks and
 * gives null when there is none.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The shared pools of the game, found by the key of a template's name.</summary>
public sealed class PublicPoolManager : Component
{
    public static PublicPoolManager? instance;
    public Dictionary<string, Pool> publicPools = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // An older manager destroyed late must not clear a newer one that has taken over.
        if (instance == this) instance = null;
    }

    public void SetInstance() => instance = this;

    public Pool GetPool(GameObject go)
    {
        var key = Pool.KeyOf(go.name);
        if (publicPools.TryGetValue(key, out var p)) return p;
        p = new Pool(go, key);
        publicPools[key] = p;
        return p;
    }

    public Pool GetPool(GameObject go, GameObject parent)
    {
        var key = Pool.KeyOf(go.name);
        // An existing pool is returned as it is, so parent counts only for the call that creates
        // it.
        if (publicPools.TryGetValue(key, out var p)) return p;
        p = new Pool(go, key, 5, parent);
        publicPools[key] = p;
        return p;
    }

    public Pool? TryGetPool(GameObject go) => publicPools.TryGetValue(Pool.KeyOf(go.name), out var p) ? p : null;

    /// <summary>
    /// The name is used as the key unchanged, without Pool.KeyOf; a key already present keeps its
    /// pool.
    /// </summary>
    public void AddPool(string name, Pool pool) => publicPools.TryAdd(name, pool);

    public void ReleaseAllPools()
    {
        foreach (var p in publicPools.Values) p.ReturnAll();
    }
}
