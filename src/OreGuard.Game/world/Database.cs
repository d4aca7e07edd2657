using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The designers' shared tables. While a level is loaded the per-level increments of seven upgrades
/// are scaled by two relic values; they get their unscaled values back when the level unloads.
/// </summary>
public sealed class Database : Component
{
    const BonusType SmithyRelic = BonusType.墨鸦的铁匠钳, TurretRelic = BonusType.暗影萨满的守卫;

    public static Database? instance;
    /// <summary>The template of each enemy kind.</summary>
    public Dictionary<EnemyType, GameObject> enemies = new();
    /// <summary>Table name of the upgrade catalogue (data/tables), read when the component is created.</summary>
    public string upgradeTable = "upgrades";
    public Dictionary<UpgradeType, UpgradeInfo> upgradeInfos = new();
    public float originSpeedAdd, originAtkAdd, originAtkSpeedAdd;
    public float originTurretAtkAdd, originTurretAtkSpeedAdd, originTurretRangeAdd, originTurretHPAdd;
    public bool setted;

    LevelManager? subscribed;

    protected override void Awake()
    {
        instance = this;
        LoadTable();
    }

    /// <summary>Reads and checks the catalogue named by <see cref="upgradeTable"/> (once).</summary>
    public void LoadTable()
    {
        if (string.IsNullOrEmpty(upgradeTable)) return;
        upgradeInfos = UpgradeTable.Load(upgradeTable).upgradeInfos;
        upgradeTable = "";
    }

    protected override void Start()
    {
        setted = false;
        subscribed = LevelManager.instance;
        if (subscribed is null) return;
        subscribed.OnLevelLoaded += SetInfoBonus;
        subscribed.OnLevelUnload += ResetInfoBonus;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (subscribed is null) return;
        subscribed.OnLevelLoaded -= SetInfoBonus;
        subscribed.OnLevelUnload -= ResetInfoBonus;
    }

    public void SetInfoBonus()
    {
        // A second call without a reset in between starts again from the unscaled values, so that
        // they are never overwritten by already scaled ones.
        if (setted) ResetInfoBonus();
        setted = true;
        originSpeedAdd = Add(UpgradeType.BS_PSpeed);
        originAtkAdd = Add(UpgradeType.BS_PAtk);
        originAtkSpeedAdd = Add(UpgradeType.BS_PAtkSpeed);
        originTurretAtkAdd = Add(UpgradeType.Turret_Atk);
        originTurretAtkSpeedAdd = Add(UpgradeType.Turret_AtkSpeed);
        originTurretRangeAdd = Add(UpgradeType.Turret_Range);
        originTurretHPAdd = Add(UpgradeType.Turret_Hp);
        float smithy = 1f + MetaBonusManager.RelicValue(SmithyRelic) / 100f;
        float turret = 1f + MetaBonusManager.RelicValue(TurretRelic) / 100f;
        Scale(UpgradeType.BS_PSpeed, smithy);
        Scale(UpgradeType.BS_PAtk, smithy);
        Scale(UpgradeType.BS_PAtkSpeed, smithy);
        Scale(UpgradeType.Turret_Atk, turret);
        Scale(UpgradeType.Turret_AtkSpeed, turret);
        Scale(UpgradeType.Turret_Range, turret);
        Scale(UpgradeType.Turret_Hp, turret);
    }

    public void ResetInfoBonus()
    {
        if (!setted) return;
        setted = false;
        Restore(UpgradeType.BS_PSpeed, originSpeedAdd);
        Restore(UpgradeType.BS_PAtk, originAtkAdd);
        Restore(UpgradeType.BS_PAtkSpeed, originAtkSpeedAdd);
        Restore(UpgradeType.Turret_Atk, originTurretAtkAdd);
        Restore(UpgradeType.Turret_AtkSpeed, originTurretAtkSpeedAdd);
        Restore(UpgradeType.Turret_Range, originTurretRangeAdd);
        Restore(UpgradeType.Turret_Hp, originTurretHPAdd);
    }

    float Add(UpgradeType t) => upgradeInfos.TryGetValue(t, out var i) ? i.valueRegular.valAddition : 0f;

    void Scale(UpgradeType t, float f)
    {
        if (upgradeInfos.TryGetValue(t, out var i)) i.valueRegular.valAddition *= f;
        else Log.Warning($"Database: no upgrade entry for {t}.");
    }

    void Restore(UpgradeType t, float v)
    {
        if (upgradeInfos.TryGetValue(t, out var i)) i.valueRegular.valAddition = v;
    }
}
