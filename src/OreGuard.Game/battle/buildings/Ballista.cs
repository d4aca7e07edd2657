using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The heavy head: more damage per shot, a slower or faster cooldown by its rate, and blast
/// projectiles that splash the enemies around the one they strike.</summary>
public class Ballista : ArrowTurret
{
    /// <summary>Damage added to the attack row while this head is current (strengthened by relic).</summary>
    public float atkAdd;
    /// <summary>The cooldown is divided by this while this head is current.</summary>
    public float speedRate = 1f;

    float addedAtk;
    bool applied;
    GameObject? aura;

    public override void OnUpgraded()
    {
        if (applied) return;
        applied = true;
        addedAtk = atkAdd * PromotionRelicFactor;
        AddToRow(UpgradeType.Turret_Atk, addedAtk);
        var t = TurretOf;
        if (t is not null)
        {
            t.attackInterval /= speedRate;
            aura = EffectManager.instance?.Show震撼EnvFx(transform);
            t.envFx = aura;
            t.UpdateRange();
        }
    }

    public override void OnDestructed()
    {
        if (!applied) return;
        applied = false;
        AddToRow(UpgradeType.Turret_Atk, -addedAtk);
        var t = TurretOf;
        if (t is null) return;
        t.attackInterval *= speedRate;
        if (aura.IsAlive()) EffectManager.instance?.Return震撼EnvFx(aura);
        if (ReferenceEquals(t.envFx, aura)) t.envFx = null;
        aura = null;
        t.UpdateRange();
    }

    public override void Shoot()
    {
        if (target is null) return;
        if (Launch(target, 1f) is ExplosionArrow a) a.splashRate = Row(UpgradeType.Turret_Splash);
    }
}
