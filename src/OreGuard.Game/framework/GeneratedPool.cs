/*
 * Generate fills a pool with copies of itemObj, refilling the one the manager already has or else
 * building and registering a new one.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Prepares a pool of copies inside a scene (a designer-time tool).</summary>
public sealed class GeneratedPool : Component
{
    public Pool? pool;
    public GameObject? itemObj;

    public void Generate(int len)
    {
        if (itemObj is null) return;
        var ppm = PublicPoolManager.instance;
        pool = ppm?.TryGetPool(itemObj);
        if (pool is not null)
        {
            pool.DestroyAll();
            // Takes the copies out and hands them straight back, leaving them waiting in the pool.
            pool.ReturnPool(pool.CreateFromPool(len));
            return;
        }
        // Runs backwards because each DestroyImmediate shortens the child list.
        for (int i = transform.childCount - 1; i >= 0; i--) DestroyImmediate(transform.GetChild(i).gameObject);
        pool = new Pool(itemObj, itemObj.name, len, gameObject);
        ppm?.AddPool(itemObj.name, pool);
    }
}
