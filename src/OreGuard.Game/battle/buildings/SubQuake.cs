using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A pooled delayed sub-blast that a quake projectile leaves on a splashed enemy.</summary>
public sealed class SubQuake : Component
{
    const float IdleRadius = 0.1f;

    public List<Enemy> enemies = new();
    public float atk;

    bool armed;

    /// <summary>Arms the sub-blast: it goes off 0.4 to 0.7 s later on every live enemy inside its radius.</summary>
    public void Spawn(float atk, float range)
    {
        this.atk = atk;
        if (GetComponent<SphereCollider>() is { } s) s.radius = range;
        enemies.Clear();
        armed = true;
        // On the game controller, so that it goes off even when the enemy it hangs on dies first.
        if (GameController.Run(GoOff(range)) is null) Finish();
    }

    IEnumerator GoOff(float range)
    {
        yield return new WaitForSeconds(GameRandom.Range(0.4f, 0.7f));
        if (!armed) yield break;
        EffectManager.instance?.Show震撼HitFx(transform, range * 1.2f);
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            if (i >= enemies.Count) continue;
            var e = enemies[i];
            if (e && !e.death) e.Hurt(atk);
        }
        Finish();
    }

    void Finish()
    {
        armed = false;
        var back = GetComponent<ReturnPoolSelf>();
        if (back.IsAlive()) back.Kill();
        else gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!armed || !other.CompareTag("Enemy")) return;
        var e = other.GetComponentInParent<Enemy>();
        if (e is not null && !e.death && !enemies.Contains(e)) enemies.Add(e);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!armed || !other.CompareTag("Enemy")) return;
        var e = other.GetComponentInParent<Enemy>();
        if (e is not null) enemies.Remove(e);
    }

    protected override void OnDisable()
    {
        if (GetComponent<SphereCollider>() is { } s) s.radius = IdleRadius;
    }
}
