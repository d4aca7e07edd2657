using System.Collections;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A delayed blast on an object that stays inactive until it goes off: it collects the enemies that
/// touch its trigger, waits <see cref="delayed"/> seconds of game time, hurts each of them once and
/// switches itself off. Every activation is a new blast with a fresh list.
/// </summary>
public class CstrExplosion : Component
{
    /// <summary>Victims of the current blast, in order of arrival, each once.</summary>
    public List<Enemy> enemies = new();
    readonly HashSet<Enemy> collected = new();
    /// <summary>Seconds between activation and damage.</summary>
    public float delayed = 0.2f;
    /// <summary>Use <see cref="damage"/> instead of the bomb relic's value.</summary>
    public bool staticDamage;
    public float damage;

    protected override void OnEnable()
    {
        enemies.Clear();
        collected.Clear();
        StartCoroutine(Blast());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy")) return;
        var e = other.gameObject.GetComponent<Enemy>() ?? other.GetComponentInParent<Enemy>();
        // An enemy that touches the trigger twice (or with two colliders) is hurt once.
        if (e is not null && collected.Add(e)) enemies.Add(e);
    }

    IEnumerator Blast()
    {
        AudioManager.PlayAudio("爆炸");
        yield return new WaitForSeconds(delayed);
        float d = staticDamage ? damage : MetaBonusManager.RelicValue(BonusType.砰砰博士的炸弹);
        foreach (var e in enemies.ToArray()) if (e) e.Hurt(d);
        EffectManager.instance?.ShowExplosionEffect(transform.position);
        gameObject.SetActive(false);
    }
}
