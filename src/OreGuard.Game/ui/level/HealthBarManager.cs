using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The health bars over damaged enemies and buildings: one pooled bar per unit, all of them
/// released whenever the level pauses, ends or unloads.</summary>
public class HealthBarManager : Component
{
    const int EnemyBars = 40, AllyBars = 5;

    public static HealthBarManager? instance;
    public Pool? healthBarPool;
    public Pool? allyBarPool;
    public GameObject? healthBarGo, allyBarGo;
    /// <summary>Where the two pools keep their bars (children of the bars' canvas).</summary>
    public GameObject? healthBarFolder, allyBarFolder;
    public Dictionary<IHurt, HealthBar> hpBarDic = new(ReferenceEqualityComparer.Instance);

    LevelManager? levelManager;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this) return;
        instance = this;
        MakePools();
    }

    void MakePools()
    {
        if (healthBarPool is null && healthBarGo is not null) healthBarPool = new Pool(healthBarGo, "HealthBar", EnemyBars, healthBarFolder ?? gameObject);
        if (allyBarPool is null && allyBarGo is not null) allyBarPool = new Pool(allyBarGo, "AllyBar", AllyBars, allyBarFolder ?? gameObject);
    }

    protected override void Start()
    {
        MakePools();
        levelManager = LevelManager.instance;
        if (levelManager is null) return;
        levelManager.OnPause += ReleaseAllBars;
        levelManager.OnLevelUnload += ReleaseAllBars;
        levelManager.OnLevelLoaded += OnLevelLoaded;
    }

    // The level's map goes away with its scene, so nothing unsubscribes from it.
    void OnLevelLoaded()
    {
        if (Map.instance is { } map) map.onGameOver += ReleaseAllBars;
    }

    protected override void OnDestroy()
    {
        if (levelManager is not null)
        {
            levelManager.OnPause -= ReleaseAllBars;
            levelManager.OnLevelUnload -= ReleaseAllBars;
            levelManager.OnLevelLoaded -= OnLevelLoaded;
        }
        if (instance == this) instance = null;
    }

    /// <summary>Shows the change of hit points of an enemy or (<paramref name="isAlly"/>) a building.</summary>
    public void ChangeHp(IHurt unit, float toHp, float fromHp, float maxHp, bool isAlly)
    {
        if (hpBarDic.TryGetValue(unit, out var bar))
        {
            bar.SetHp(toHp);
            return;
        }
        bar = FetchHealthBar(isAlly)?.GetComponent<HealthBar>();
        if (bar is null) return;
        bar.Initialize(unit, toHp, fromHp, maxHp);
        hpBarDic[unit] = bar;
    }

    public GameObject? FetchHealthBar(bool isAlly) => (isAlly ? allyBarPool : healthBarPool)?.CreateFromPool();

    /// <summary>A building is back at full hit points.</summary>
    public void FullRecover(IHurt unit, float atHp, float maxHp)
    {
        if (hpBarDic.TryGetValue(unit, out var bar))
        {
            bar.FullRecover(unit, atHp, maxHp);
            return;
        }
        bar = allyBarPool?.CreateFromPool().GetComponent<HealthBar>();
        if (bar is null) return;
        bar.FullRecover(unit, atHp, maxHp);
        hpBarDic[unit] = bar;
    }

    /// <summary>Takes the bar of <paramref name="unit"/> away.</summary>
    public void Release(IHurt unit)
    {
        if (hpBarDic.TryGetValue(unit, out var bar)) bar.ReleaseUnit();
    }

    public void ReleaseAllBars()
    {
        var bars = new List<HealthBar>(hpBarDic.Values);
        for (int i = bars.Count - 1; i >= 0; i--)
            if (bars[i]) bars[i].ReleaseUnit();
        hpBarDic.Clear();
    }

    public void ReturnHealthBar(GameObject bar)
    {
        bar.SetActive(false);
        var hb = bar.GetComponent<HealthBar>();
        (hb is { isAlly: true } ? allyBarPool : healthBarPool)?.ReturnPool(bar);
    }

    public void HideEnemiesBar(IHurt unit) => hpBarDic.Remove(unit);

    /// <summary>The bar shown for <paramref name="unit"/>, if any.</summary>
    public HealthBar? BarOf(IHurt unit) => hpBarDic.TryGetValue(unit, out var bar) ? bar : null;
}
