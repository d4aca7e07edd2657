using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A projectile whose hit also blasts every other enemy around the struck one.</summary>
public class ExplosionArrow : Arrow
{
    /// <summary>Percent of the hit's damage dealt to each other enemy in the blast.</summary>
    public float splashRate;
    public ExplosionTrigger? trigger;

    public override void Spawn(Transform to, float atk, float speed, IHurt? hurt, float gravityFactor)
    {
        base.Spawn(to, atk, speed, hurt, 1f);
        trigger?.enemies.Clear();
    }

    public override void Hit()
    {
        if (trigger is not null)
        {
            if (unit is Enemy struck) trigger.enemies.Remove(struck);
            trigger.Explosion(splashRate * atk / 100f);
        }
        if (unit is Component c && c) EffectManager.instance?.Show震撼HitFx(c.transform, 4f);
        base.Hit();
    }
}
