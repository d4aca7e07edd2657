/*
 * Checks the arrow speed on waking, looks up the arrow's pool at start-up unless one is already
 * set, and makes each strike launch a pooled arrow with damage computed at that moment.
 */
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>An enemy that strikes from afar with pooled arrows; the arrow does the damage when it arrives.</summary>
public class RangedEnemy : Enemy
{
    public GameObject? arrow;
    public Transform? shooter;
    public Pool? arrowPool;
    public float projectileSpeed = 1f;

    protected override void Awake()
    {
        base.Awake();
        // The negated test also rejects NaN, which `projectileSpeed <= 0f` would let through.
        if (!(projectileSpeed > 0f))
            throw new DataException($"{name}: projectileSpeed must be above 0 (it is {projectileSpeed}).");
    }

    protected override void StartUp()
    {
        base.StartUp();
        if (arrowPool is null && arrow is not null && PublicPoolManager.instance is { } ppm) arrowPool = ppm.GetPool(arrow);
    }

    protected override void Strike()
    {
        // Without a pool or a collider to aim at, no arrow flies; target must already be set.
        if (arrowPool is null || target!.underAttackCollider is not { } aim) return;
        var from = shooter ? shooter!.position : transform.position;
        var a = arrowPool.CreateFromPool(from, Quaternion.Identity).GetComponent<Arrow>();
        a?.Spawn(aim.transform, atk * AtkFactor, projectileSpeed, target, 1f);
    }
}
