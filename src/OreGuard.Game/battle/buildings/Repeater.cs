using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The quick head: a faster attack speed and volleys, each further projectile following with
/// the chance of the second-shot row at another enemy in range.</summary>
public class Repeater : ArrowTurret
{
    /// <summary>Added to the attack-speed row while this head is current (strengthened by relic).</summary>
    public float speedAdd;
    /// <summary>The head's damage factor is multiplied by this while it is current.</summary>
    public float atkRate = 1f;

    float addedSpeed;
    bool applied;
    GameObject? aura;

    public override void OnUpgraded()
    {
        if (applied) return;
        applied = true;
        addedSpeed = speedAdd * PromotionRelicFactor;
        AddToRow(UpgradeType.Turret_AtkSpeed, addedSpeed);
        atkFactor *= atkRate;
        var t = TurretOf;
        if (t is null) return;
        aura = EffectManager.instance?.Show疾风EnvFx(transform);
        t.envFx = aura;
        t.UpdateRange();
    }

    public override void OnDestructed()
    {
        if (!applied) return;
        applied = false;
        AddToRow(UpgradeType.Turret_AtkSpeed, -addedSpeed);
        atkFactor /= atkRate;
        var t = TurretOf;
        if (t is null) return;
        if (aura.IsAlive()) EffectManager.instance?.Return疾风EnvFx(aura);
        if (ReferenceEquals(t.envFx, aura)) t.envFx = null;
        aura = null;
        t.UpdateRange();
    }

    public override void Shoot()
    {
        var first = target is null ? null : Launch(target, gravityFactor);
        if (first is null) return;
        first.onHit += () => { if (first) EffectManager.instance?.Show疾风HitFx(first.transform); };
        Follow(a => { });
    }

    /// <summary>The further projectiles of a volley: each with the second-shot chance, each at another
    /// listed enemy; <paramref name="launched"/> sees each one.</summary>
    protected void Follow(Action<Arrow> launched)
    {
        if (target is null) return;
        var candidates = new List<Enemy>(enemies);
        var current = target;
        float chance = Row(UpgradeType.Turret_Second);
        while (true)
        {
            candidates.Remove(current);
            if (!(chance > GameRandom.Range(0, 100))) break;
            if (candidates.Count == 0) break;
            current = candidates[GameRandom.Range(0, candidates.Count)];
            if (!current || !current.IsAlive) continue;
            if (Launch(current, gravityFactor) is { } a) launched(a);
        }
    }
}
