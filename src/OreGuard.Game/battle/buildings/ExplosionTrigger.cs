using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The blast sphere of an exploding projectile: keeps the enemies inside it.</summary>
public sealed class ExplosionTrigger : Component
{
    public List<Enemy> enemies = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        var e = other.GetComponentInParent<Enemy>();
        if (e is not null && !enemies.Contains(e)) enemies.Add(e);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        var e = other.GetComponentInParent<Enemy>();
        if (e is not null) enemies.Remove(e);
    }

    /// <summary>Hurts every enemy inside, from the last listed to the first (the dead ignore it).</summary>
    public void Explosion(float atk)
    {
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i >= enemies.Count) continue;
            enemies[i].Hurt(atk);
        }
    }
}
