using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A construction whose forms are turret heads. It supplies the hit points, the cooldown base, the
/// range ring on the ground and the range of the current head's trigger, all from its upgrade rows.
/// </summary>
public class Turret : Construction
{
    const float NoRowRadius = 10f, NoRowRing = 20f;
    const float PlacedThickness = 0.0005f, UpdatedThickness = 0.005f;

    public float attackInterval = 1.5f;
    public GameObject? turretRangePfb;
    public Pool? turretRangePool;
    public GameObject? turretRangeObj;
    public float hpFactor = 1f;
    public GameObject? envFx;

    Action? rangeCallback;

    ArrowTurret? Head => curUnit as ArrowTurret;

    public override void Init()
    {
        base.Init();
        if (turretRangePfb is not null && PublicPoolManager.instance is { } ppm) turretRangePool = ppm.GetPool(turretRangePfb);
    }

    public override float TotalHp =>
        properties.TryGetValue(UpgradeType.Turret_Hp, out var row) ? row.value * hpFactor : basicHp;

    bool TryRange(out float r)
    {
        if (properties.TryGetValue(UpgradeType.Turret_Range, out var row)) { r = row.value; return true; }
        r = 0f;
        return false;
    }

    public override void Build()
    {
        built = true;
        if (Head is { alerted: true } h) h.StartAI();
        SpawnTurretRange();
        base.Build();
    }

    public override void Destructed()
    {
        base.Destructed();
        UpdateRange();
        RemoveTurretRange();
    }

    public override void Recover()
    {
        base.Recover();
        SpawnTurretRange();
    }

    public override void NeverRecover()
    {
        base.NeverRecover();
        SpawnTurretRange();
    }

    public override void LoadData(CstrStorage? record)
    {
        base.LoadData(record);
        if (!built) return;
        if (Head is { alerted: true } h) h.StartAI();
        SpawnTurretRange();
        UpdateRange();
    }

    /// <summary>Applies the range row to the ring, the current head's trigger and the aura.</summary>
    public virtual void UpdateRange()
    {
        var trigger = Head is { } h ? h.GetComponent<SphereCollider>() : null;
        if (!TryRange(out var r))
        {
            if (turretRangeObj.IsAlive()) turretRangeObj.transform.localScale = new Vector3(NoRowRing, UpdatedThickness, NoRowRing);
            if (trigger is not null) trigger.radius = NoRowRadius;
            return;
        }
        if (turretRangeObj.IsAlive()) turretRangeObj.transform.localScale = new Vector3(r / 5f, UpdatedThickness, r / 5f);
        if (trigger is not null) trigger.radius = r / 10f;
        if (envFx.IsAlive()) envFx.transform.localScale = new Vector3(r / 5f, 20f, r / 5f);
    }

    public void SpawnTurretRange()
    {
        if (!turretRangeObj && turretRangePool is not null)
        {
            // Under the head: the turret's own origin is its cell's corner.
            var centre = Head ? Head!.transform.position : transform.position;
            turretRangeObj = turretRangePool.CreateFromPool(centre + new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            float across = TryRange(out var r) ? r / 5f : NoRowRing;
            turretRangeObj.transform.localScale = new Vector3(across, PlacedThickness, across);
        }
        if (!callbacks.ContainsKey(UpgradeType.Turret_Range))
        {
            rangeCallback ??= () => GameController.Run(RangeAfterPurchase());
            callbacks[UpgradeType.Turret_Range] = rangeCallback;
        }
    }

    // A row's callbacks run before the purchase raises the row, so the range follows one frame later.
    System.Collections.IEnumerator RangeAfterPurchase()
    {
        yield return null;
        if (this) UpdateRange();
    }

    public void RemoveTurretRange()
    {
        if (!turretRangeObj) { turretRangeObj = null; return; }
        turretRangePool?.ReturnPool(turretRangeObj);
        turretRangeObj = null;
    }

    /// <summary>A debug kill the game does not call.</summary>
    public void ForceKill() => Hurt(1000000f);
}
