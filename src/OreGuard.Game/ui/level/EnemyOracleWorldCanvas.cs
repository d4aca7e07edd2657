using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The wave forecast over the map: hands out the marker over each grave that will release enemies
/// (hidden while a battle runs) and the marker that follows each enemy.
/// </summary>
public class EnemyOracleWorldCanvas : Component
{
    /// <summary>How far above its grave a marker hangs.</summary>
    public const float GraveHintHeight = 2.1f;

    public static EnemyOracleWorldCanvas? instance;
    public GameObject? graveHintAsset, enemyHintAsset;
    public Pool? graveHintUIPool, enemyHintUIPool;
    public List<GameObject> graveHintList = new();

    EnemyManager? subscribed;
    bool started;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (started) return;
        started = true;
        gameObject.SetActive(false);
        TakePools();
    }

    void TakePools()
    {
        if (PublicPoolManager.instance is not { } ppm) return;
        if (graveHintUIPool is null && graveHintAsset is not null) graveHintUIPool = ppm.GetPool(graveHintAsset);
        if (enemyHintUIPool is null && enemyHintAsset is not null) enemyHintUIPool = ppm.GetPool(enemyHintAsset);
    }

    protected override void OnDestroy()
    {
        if (subscribed.IsAlive())
        {
            subscribed!.OnBattleStart -= SetGraveHintClose;
            subscribed.OnBattleEnd -= SetGraveHintActive;
        }
        if (instance == this) instance = null;
    }

    /// <summary>Level start (from the wave manager).</summary>
    public void Init()
    {
        // The markers the graves took for the first wave just before stay listed; those of an earlier
        // level went back to their pool with it.
        graveHintList.RemoveAll(h => !h.IsAlive() || !h.activeInHierarchy);
        var em = EnemyManager.instance;
        if (em is null || em == subscribed) return;
        subscribed = em;
        em.OnBattleStart += SetGraveHintClose;
        em.OnBattleEnd += SetGraveHintActive;
    }

    public void SetGraveHintActive() => SetGraveHintActive(true);

    public void SetGraveHintClose() => SetGraveHintActive(false);

    public void SetGraveHintActive(bool on)
    {
        foreach (var hint in graveHintList)
            if (hint.IsAlive()) hint.SetActive(on);
    }

    public void SetActive(bool on) => gameObject.SetActive(on);

    /// <summary>A marker over <paramref name="spawner"/>, following it.</summary>
    public GameObject? InstantiateGraveHint(EnemySpawner spawner)
    {
        TakePools();
        if (graveHintUIPool is null) return null;
        var hint = graveHintUIPool.CreateFromPool(spawner.transform.position + new Vector3(0f, GraveHintHeight, 0f), Quaternion.Identity);
        hint.transform.SetParent(spawner.hintTransform.IsAlive() ? spawner.hintTransform : spawner.transform, true);
        hint.GetComponent<GraveHint>()?.Spawn(spawner);
        graveHintList.Add(hint);
        return hint;
    }

    public void ReturnGravePool(GameObject hint)
    {
        hint.GetComponent<GraveHint>()?.ClearHintsInfo();
        graveHintList.Remove(hint);
        graveHintUIPool?.ReturnPool(hint);
    }

    /// <summary>A marker that follows an enemy.</summary>
    public GameObject? InstantiateEnemyHint(Transform t)
    {
        TakePools();
        if (enemyHintUIPool is null) return null;
        var hint = enemyHintUIPool.CreateFromPool(t.position, Quaternion.Identity);
        hint.transform.SetParent(t, true);
        return hint;
    }

    public void ReturnPool(GameObject hint) => enemyHintUIPool?.ReturnPool(hint);
}
