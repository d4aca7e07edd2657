/*
 * When the struck unit is an Enemy, Hit damages the others in the trigger's list and hangs a
 * pooled SubQuake on each, which goes off later by itself. base.Hit() runs last, whatever was
 * struck.
 */
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>An exploding projectile that also leaves a delayed sub-blast on every other enemy it splashes.</summary>
public class QuakeArrow : ExplosionArrow
{
    public GameObject? subQuake;
    public float splashRange = 1f;

    public override void Hit()
    {
        if (unit is Enemy struck)
        {
            EffectManager.instance?.Show震撼HitFx(struck.transform, splashRange);
            if (trigger is not null && subQuake is not null && PublicPoolManager.instance is { } ppm)
            {
                var pool = ppm.GetPool(subQuake);
                // splashRate is a percentage: 50 with atk 40 deals 20 now and leaves 4, a fifth,
                // for the sub-blast.
                float splash = splashRate * atk / 100f;
                var list = trigger.enemies;
                for (int i = 0; i < list.Count; i++)
                {
                    var e = list[i];
                    if (ReferenceEquals(e, struck)) continue;
                    e.Hurt(splash);
                    var go = pool.CreateFromPool(e.transform.position, Quaternion.Identity);
                    go.transform.SetParent(e.transform, true);
                    go.GetComponent<SubQuake>()?.Spawn(splash * 0.2f, splashRange * 0.5f);
                }
            }
        }
        base.Hit();
    }
}
