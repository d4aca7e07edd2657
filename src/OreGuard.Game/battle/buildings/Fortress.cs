using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The sturdy head: more hit points for its turret, its own damage and cooldown rates, and a
/// heal for its turret from the damage that enemies in its range take.</summary>
public class Fortress : ArrowTurret
{
    /// <summary>The turret's hit-point factor while this head is current (strengthened by relic).</summary>
    public float hpRate = 1f;
    /// <summary>The head's damage factor while it is current.</summary>
    public float atkRate = 1f;
    /// <summary>The cooldown is divided by this while this head is current.</summary>
    public float atkSpeedRate = 1f;

    bool applied;
    GameObject? aura;
    // Each enemy is linked once, whatever the number of its colliders in range.
    readonly HashSet<Enemy> linked = new();
    Action<float>? heal;

    Action<float> Heal => heal ??= Recover;

    public override void OnUpgraded()
    {
        if (applied) return;
        applied = true;
        var t = TurretOf;
        atkFactor = atkRate;
        if (t is null) return;
        t.hpFactor = hpRate * PromotionRelicFactor;
        t.attackInterval /= atkSpeedRate;
        aura = EffectManager.instance?.Show曙光EnvFx(transform);
        t.envFx = aura;
        t.UpdateRange();
    }

    public override void OnDestructed()
    {
        if (!applied) return;
        applied = false;
        atkFactor = 1f;
        var t = TurretOf;
        if (t is null) return;
        t.hpFactor = 1f;
        t.attackInterval *= atkSpeedRate;
        if (aura.IsAlive()) EffectManager.instance?.Return曙光EnvFx(aura);
        if (ReferenceEquals(t.envFx, aura)) t.envFx = null;
        aura = null;
        t.UpdateRange();
    }

    public override void Shoot()
    {
        var a = target is null ? null : Launch(target, gravityFactor);
        if (a is null) return;
        a.onHit += () => { if (a) EffectManager.instance?.Show曙光HitFx(a.transform); };
    }

    protected override void EnterRange(Collider other)
    {
        base.EnterRange(other);
        if (!other.CompareTag("Enemy") || TurretDestroyed) return;
        var e = other.GetComponentInParent<Enemy>();
        if (e is not null && linked.Add(e)) e.onHurt += Heal;
    }

    protected override void ExitRange(Collider other)
    {
        base.ExitRange(other);
        if (!other.CompareTag("Enemy")) return;
        var e = other.GetComponentInParent<Enemy>();
        if (e is not null && linked.Remove(e)) e.onHurt -= Heal;
    }

    public override void StopAI()
    {
        foreach (var e in linked) if (e) e.onHurt -= Heal;
        linked.Clear();
        base.StopAI();
    }

    /// <summary>Enemies whose damage heals this head's turret.</summary>
    public int LinkedCount => linked.Count;

    /// <summary>The heal: the recover row's percent of an enemy's damage, up to full hit points.</summary>
    public void Recover(float damage)
    {
        var t = unit;
        if (t is null || t.destructed || t.hp >= t.TotalHp) return;
        float old = t.hp;
        float now = MathF.Min(old + Row(UpgradeType.Turret_Recover) / 100f * damage, t.TotalHp);
        HealthBarManager.instance?.ChangeHp(t, now, old, t.TotalHp, true);
        t.hp = now;
    }
}
