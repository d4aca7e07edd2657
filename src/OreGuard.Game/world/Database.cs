using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Every upgrade row, building form and rebuild offer; the numbers are stored in saves.</summary>
public enum UpgradeType
{
    Mine_Mineral = 0, Mine_DigSpeed = 1, Mine_PerDig = 2,
    MH_MSpeed = 3, MH_MLoad = 4, MH_Adrenaline = 5,
    BS_PSpeed = 6, BS_PAtk = 7, BS_PAtkSpeed = 8,
    DC_HomeHp = 9, DC_CstrHp = 10, DC_MysticWard = 11,
    GMine_Mineral = 12, GMine_DigSpeed = 13, GMine_PerDig = 14,
    RMine_Mineral = 15, RMine_DigSpeed = 16, RMine_PerDig = 17,
    Turret_Atk = 101, Turret_AtkSpeed = 102, Turret_Hp = 103, Turret_Range = 104, Turret_Splash = 105,
    Turret_SplashRange = 106, Turret_Second = 107, Turret_Ramping = 108, Turret_Recover = 111, Turret_PlayerBuff = 112,
    Turret_Basic = 1000, Turret_Pro_Repeater = 1001, Turret_Pro_Ballista = 1002, Turret_Pro_Fortress = 1007,
    Turret_Pro_Cannon = 1008, Turret_Pro_Gatling = 1009, Turret_Pro_Citadel = 1010,
    Mine_Basic = 1015, Mine_Pro = 1003, Mine_Pro2 = 1011, GMine_Basic = 1019, GMine_Pro = 1021, GMine_Pro2 = 1023,
    RMine_Basic = 1020, RMine_Pro = 1022, RMine_Pro2 = 1024,
    MH_Basic = 1016, MH_Pro = 1004, MH_Pro2 = 1012, DC_Basic = 1017, DC_Pro = 1005, DC_Pro2 = 1013,
    BS_Basic = 1018, BS_Pro = 1006, BS_Pro2 = 1014,
    EnemySpawn = 10000, Rebuild = 10001, FullRebuild = 10002, Rebuild2 = 10003, SinglePortal = 10004,
}

public enum IncreaseType { None = 0, Addition = 1, Multiply = 2, DiscreteArray = 3 }

/// <summary>How one number starts and grows by one level.</summary>
public sealed class RegularProperty
{
    public IncreaseType valueIncreaseType;
    public float iniValue;
    public float valAddition;
    public float valFactor;
    public List<float> valueArr = new();
}

/// <summary>The catalogue entry of one upgrade kind.</summary>
public sealed class UpgradeInfo
{
    public string sprite = "";
    public string brief = "";
    public string description = "";
    public ResType costType;
    public int maxLevel;
    public RegularProperty valueRegular = new();
    public RegularProperty costRegular = new();
}

/// <summary>
/// The designers' shared tables. While a level is loaded the per-level increments of seven upgrades
/// are scaled by two relic values; they get their unscaled values back when the level unloads.
/// </summary>
public sealed class Database : Component
{
    const BonusType SmithyRelic = BonusType.墨鸦的铁匠钳, TurretRelic = BonusType.暗影萨满的守卫;

    public static Database? instance;
    public Dictionary<UpgradeType, UpgradeInfo> upgradeInfos = new();
    public float originSpeedAdd, originAtkAdd, originAtkSpeedAdd;
    public float originTurretAtkAdd, originTurretAtkSpeedAdd, originTurretRangeAdd, originTurretHPAdd;
    public bool setted;

    LevelManager? subscribed;

    protected override void Awake() => instance = this;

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
        float smithy = 1f + LevelSeams.RelicValue(SmithyRelic) / 100f;
        float turret = 1f + LevelSeams.RelicValue(TurretRelic) / 100f;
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
