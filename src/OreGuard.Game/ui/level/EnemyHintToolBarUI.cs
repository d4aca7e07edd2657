using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The tool bar's forecast: every enemy kind of the coming wave with its total count.</summary>
public class EnemyHintToolBarUI : Component
{
    public static EnemyHintToolBarUI? instance;
    public Transform? hintPrt;
    public GameObject? enemyHintPrefab;
    public Pool? enemyHintPool;
    /// <summary>The coming wave's kinds with their counts, in the order they were first seen.</summary>
    public Dictionary<EnemyType, EnemyHintType> enemyTypeDic = new();
    readonly List<EnemyType> order = new();

    EnemyManager? subscribed;

    protected override void Awake() => instance = this;

    protected override void Start() => TakePool();

    void TakePool()
    {
        if (enemyHintPool is null && enemyHintPrefab is not null && PublicPoolManager.instance is { } ppm)
            enemyHintPool = ppm.GetPool(enemyHintPrefab);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Level start (from the wave manager): the list now, and anew at every next countdown.</summary>
    public void Init()
    {
        RefreshEnemyHintUI();
        var em = EnemyManager.instance;
        if (em is null || em == subscribed) return;
        subscribed = em;
        em.OnAfterBattleEnd += RefreshEnemyHintUI;
    }

    public void RefreshEnemyHintUI()
    {
        ClearHintsInfo();
        TakePool();
        var em = EnemyManager.instance;
        // After the last wave there is nothing more to forecast.
        if (em is null || em.curWave < 0 || em.curWave >= em.waves.Count) return;
        foreach (var sub in em.waves[em.curWave].subWaves)
        {
            if (!enemyTypeDic.TryGetValue(sub.type, out var entry))
            {
                entry = new EnemyHintType();
                enemyTypeDic[sub.type] = entry;
                order.Add(sub.type);
            }
            entry.num += sub.num;
        }
        if (enemyHintPool is null || !hintPrt.IsAlive()) return;
        foreach (var type in order)
        {
            var entry = enemyTypeDic[type];
            var cell = enemyHintPool.CreateFromPool();
            cell.transform.SetParent(hintPrt, false);
            cell.GetComponent<EnemyHint>()?.SetInfo(type, entry.num);
            cell.transform.localScale = Vector3.One;
            entry.cell = cell;
        }
    }

    public void ClearHintsInfo()
    {
        enemyTypeDic.Clear();
        order.Clear();
        if (!hintPrt.IsAlive()) return;
        for (int i = hintPrt.childCount - 1; i >= 0; i--)
            if (i < hintPrt.childCount) enemyHintPool?.ReturnPool(hintPrt.GetChild(i).gameObject);
        for (int i = 0; i < hintPrt.childCount; i++) hintPrt.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>The kinds shown, in their order, with their counts.</summary>
    public IEnumerable<(EnemyType type, int num)> Shown()
    {
        foreach (var t in order) yield return (t, enemyTypeDic[t].num);
    }
}
