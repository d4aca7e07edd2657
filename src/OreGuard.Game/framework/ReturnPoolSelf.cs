/*
 * Kill returns the object to pool, or to the shared pool found or created for sample; with neither
 * it is only deactivated.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

public class ReturnPoolSelf : AbstractKill
{
    public Pool? pool;
    public GameObject? sample;

    public override void Kill()
    {
        var p = pool ?? (sample is not null ? PublicPoolManager.instance?.GetPool(sample) : null);
        if (p is null) { Log.Warning($"'{name}' has no pool to go back to."); gameObject.SetActive(false); return; }
        p.ReturnPool(gameObject, bySelf: true);
    }
}
