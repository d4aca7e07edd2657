using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The enemy's arrival sensor: tells its enemy when it touches the construction it walks to.</summary>
public sealed class EnemyAtkTrigger : Component
{
    public Enemy? enemy;

    public void GetEnemy() => enemy = GetComponentInParent<Enemy>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (enemy is null || !other.CompareTag("Construction")) return;
        var c = other.GetComponentInParent<Construction>();
        if (c is null || c != enemy.target) return;
        enemy.StartAtk();
        gameObject.SetActive(false);
    }
}
