using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The player's relics: the effect table folded from the equipped relics, the bag with its merges,
/// the shop with its pools and refreshes, and "MetaBonus.dat".
/// </summary>
public class MetaBonusManager : Component, ISaver
{
    public const string SaveFile = "MetaBonus.dat";
    public const int LastLevel = 3;
    const int MergeCount = 3;
    const int PoolCopies = 3;
    internal const int ShopSize = 4;
    const int BaseEquipCount = 3;
    const int CurseEquipCount = 4;
    const int CurseUnlockAfterLevel = 10;

    public static MetaBonusManager? instance;

    /// <summary>Table names of the relic data and the shop settings (data/tables).</summary>
    public string relicTable = "relics";
    public string shopTable = "shop";

    public Dictionary<BonusType, MetaBonusInfo> bonusInfos = new();
    public Dictionary<BonusType, MetaBonusInfo> negaBonusInfos = new();
    public Dictionary<BonusType, float> properties = new();
    public List<BonusUnit> equips = new();
    public int maxEquipCount = BaseEquipCount;

    // Icons of the in-level panels, one per kind.
    public string 哈尔的移动炮塔 = "", 开局宝箱 = "", 石头宝矿 = "", 砰砰博士的炸弹 = "", 红水晶宝矿 = "", 黄金宝矿 = "",
        时间魔杖 = "", 林克的大师剑 = "", 矿工古书 = "", 铁匠古书 = "", 墨鸦的铁匠钳 = "", 石头之灵 = "", 红水晶之灵 = "",
        钻石之灵 = "", 黄金之灵 = "", 史蒂夫的铁镐 = "", 振金小盾牌 = "", 进阶药水 = "";

    public List<BonusUnit> bag = new();
    public List<BonusUnit> merged = new();
    public List<BonusUnit> newUnits = new();
    public BonusSortPrinciple sortPrinciple = BonusSortPrinciple.Rarity;
    public List<BonusUnit> primaryBonus = new();
    public List<BonusUnit> mediumBonus = new();
    public int primaryWeight;
    public int mediumWeight;
    public int freeRefresh;
    public float curCost;
    public RegularProperty costRegular = new();
    public List<BonusUnit> shopList = new();

    LevelManager? subscribed;

    protected override void Awake()
    {
        instance = this;
        LoadTables();
    }

    /// <summary>Reads the relic and shop tables named by the designer fields, unless already filled.</summary>
    public void LoadTables()
    {
        if (bonusInfos.Count == 0 && negaBonusInfos.Count == 0 && !string.IsNullOrEmpty(relicTable))
        {
            var t = DataTables.Load<RelicTable>(relicTable);
            bonusInfos = t.relics;
            negaBonusInfos = t.curses;
        }
        if (!string.IsNullOrEmpty(shopTable))
        {
            var s = DataTables.Load<ShopTable>(shopTable);
            primaryWeight = s.primaryWeight;
            mediumWeight = s.mediumWeight;
            costRegular = s.costRegular;
            shopTable = "";
        }
    }

    public virtual void Init()
    {
        properties.Clear();
        SaveManager.instance?.AddSaver(this);
        foreach (var kv in bonusInfos) properties[kv.Key] = kv.Value.iniValue;
        foreach (var kv in negaBonusInfos) properties[kv.Key] = kv.Value.iniValue;
        LoadData();
        foreach (var u in equips) properties[u.type] = GetInfo(u.type).Compute(properties[u.type], u.Value);
        if (subscribed is null && LevelManager.instance is { } lm)
        {
            subscribed = lm;
            lm.OnSuccess += OnLevelSuccess;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnSuccess -= OnLevelSuccess;
        subscribed = null;
        if (instance == this) instance = null;
    }

    void OnLevelSuccess() => freeRefresh++;

    /// <summary>The effect value of a relic kind in the running relic manager's table; 0 while there is
    /// no relic manager (no relic is in effect then).</summary>
    public static float RelicValue(BonusType kind) => instance ? instance!.GetProperty(kind) : 0f;

    /// <summary>The effect value of a relic kind; 0 for a kind the table does not hold.</summary>
    internal float GetProperty(BonusType kind) => properties.TryGetValue(kind, out var v) ? v : 0f;

    // ---- the effect table ----

    public MetaBonusInfo GetInfo(BonusType type) => FindInfo(type) ?? throw new KeyNotFoundException($"Relic kind {(int)type} is not in the relic table.");

    /// <summary>The table entry of a relic or a curse; null for a kind the tables do not hold.</summary>
    MetaBonusInfo? FindInfo(BonusType type) =>
        bonusInfos.TryGetValue(type, out var info) ? info : negaBonusInfos.TryGetValue(type, out var curse) ? curse : null;

    public bool Equip(BonusUnit unit)
    {
        if (equips.Count >= maxEquipCount) return false;
        equips.Add(unit);
        properties[unit.type] = GetInfo(unit.type).Compute(unit.Value, properties[unit.type]);
        return true;
    }

    public bool Equip(BonusType type, int level) => Equip(new BonusUnit(type, level));

    public void Unequip(BonusUnit unit)
    {
        if (!equips.Remove(unit)) return;
        var info = GetInfo(unit.type);
        properties[unit.type] = info.iniValue;
        foreach (var u in equips)
            if (u.type == unit.type) properties[u.type] = info.Compute(u.Value, properties[u.type]);
    }

    /// <summary>The curses' share of the level score.</summary>
    public float GetScoreFactor()
    {
        float sum = 0f;
        for (var k = BonusType.防御塔诅咒; k <= BonusType.亡灵剑诅咒; k++)
            if (properties.TryGetValue(k, out var v)) sum += v;
        return sum / 100f;
    }

    /// <summary>The in-level panel icon of a kind; kinds without their own give the promotion potion's.</summary>
    public string GetBonusIcon(BonusType type) => type switch
    {
        BonusType.哈尔的移动炮塔 => 哈尔的移动炮塔,
        BonusType.开局宝箱 => 开局宝箱,
        BonusType.石头宝矿 => 石头宝矿,
        BonusType.砰砰博士的炸弹 => 砰砰博士的炸弹,
        BonusType.红水晶宝矿 => 红水晶宝矿,
        BonusType.黄金宝矿 => 黄金宝矿,
        BonusType.时间魔杖 => 时间魔杖,
        BonusType.林克的大师剑 => 林克的大师剑,
        BonusType.矿工古书 => 矿工古书,
        BonusType.铁匠古书 => 铁匠古书,
        BonusType.墨鸦的铁匠钳 => 墨鸦的铁匠钳,
        BonusType.石头之灵 => 石头之灵,
        BonusType.红水晶之灵 => 红水晶之灵,
        BonusType.钻石之灵 => 钻石之灵,
        BonusType.黄金之灵 => 黄金之灵,
        BonusType.史蒂夫的铁镐 => 史蒂夫的铁镐,
        BonusType.振金小盾牌 => 振金小盾牌,
        _ => 进阶药水,
    };

    /// <summary>How many equipped relics are of this kind (the curses count this way).</summary>
    public int CountEquipped(BonusType type)
    {
        int n = 0;
        foreach (var u in equips) if (u.type == type) n++;
        return n;
    }

    // ---- the bag and the shop ----

    /// <summary>Adds a bought relic: merges three equal ones upwards, equips it when a slot is free, saves.</summary>
    public void AddBonus(BonusUnit unit)
    {
        while (unit.level < LastLevel && CountInBag(unit.type, unit.level) >= MergeCount - 1)
        {
            int lvl = unit.level;
            bag.RemoveAll(u => u.type == unit.type && u.level == lvl);
            for (int i = equips.Count - 1; i >= 0; i--)
                if (equips[i].type == unit.type && equips[i].level == lvl) Unequip(equips[i]);
            unit.level++;
            merged.Insert(0, new BonusUnit(unit.type, unit.level));
        }
        bag.Add(unit);
        newUnits.Add(unit);
        shopList.Remove(unit);
        if (equips.Count < maxEquipCount && !equips.Contains(unit)) Equip(unit);
        SaveManager.instance?.SaveGame();
    }

    /// <summary>Buys an offer: the stars are taken first, then the relic is added and the game saved,
    /// so an interruption between the two never leaves the relic without its price paid.
    /// False (nothing changes) when the stars do not cover the price.</summary>
    public bool PurchaseBonus(BonusUnit offer)
    {
        var res = ResManager.instance;
        int price = offer.Price;
        if (res is null || res.GetResAmount(ResType.STAR) < price) return false;
        res.SubResourceAmount(ResType.STAR, price);
        AddBonus(offer);
        return true;
    }

    int CountInBag(BonusType type, int level)
    {
        int n = 0;
        foreach (var u in bag) if (u.type == type && u.level == level) n++;
        return n;
    }

    public List<BonusUnit> GetShopBonusList() => shopList.Count > 0 ? shopList : RefreshShop();

    public int GetRefreshShopCost() => freeRefresh > 0 ? 0 : Conv.Trunc(curCost);

    /// <summary>A free refresh while any is in hand, else a paid one whose price then grows.</summary>
    public List<BonusUnit> RefreshShopWithCost()
    {
        if (freeRefresh <= 0)
        {
            ResManager.instance?.SubResourceAmount(ResType.STAR, Conv.Trunc(curCost));
            curCost = costRegular.GetNext(curCost);
        }
        else
        {
            freeRefresh--;
            curCost = costRegular.GetIniValue();
        }
        return RefreshShop();
    }

    /// <summary>Draws four new offers from the two pools and saves.</summary>
    public List<BonusUnit> RefreshShop()
    {
        shopList.Clear();
        for (int i = 0; i < ShopSize; i++)
        {
            int r = GameRandom.Range(0, primaryWeight + mediumWeight);
            List<BonusUnit>? pool = r < primaryWeight && primaryBonus.Count > 0 ? primaryBonus
                : mediumBonus.Count > 0 ? mediumBonus : null;
            if (pool is null) continue;
            shopList.Add(pool[GameRandom.Range(0, pool.Count)].Clone());
        }
        SaveManager.instance?.SaveGame();
        return shopList;
    }

    public void SortBag()
    {
        Comparison<BonusUnit> byPrinciple = sortPrinciple == BonusSortPrinciple.Name
            ? (x, y) => x.type != y.type ? y.type.CompareTo(x.type) : y.level.CompareTo(x.level)
            : (x, y) => x.level != y.level ? y.level.CompareTo(x.level) : y.type.CompareTo(x.type);
        bag.Sort((x, y) =>
        {
            bool ex = equips.Contains(x), ey = equips.Contains(y);
            if (ex != ey) return ex ? -1 : 1;
            return byPrinciple(x, y);
        });
    }

    public List<BonusUnit> GetMergedList() => merged;
    public void ClearMergedList() => merged.Clear();
    public int GetMaxEquipCount() => maxEquipCount;

    /// <summary>The curses join the shop pools and a fourth slot opens.</summary>
    public void AddNegaBonus()
    {
        FillPools(negaBonusInfos);
        maxEquipCount = CurseEquipCount;
    }

    void FillPools(Dictionary<BonusType, MetaBonusInfo> infos)
    {
        foreach (var kind in infos.Keys)
            for (int i = 0; i < PoolCopies; i++)
            {
                primaryBonus.Add(new BonusUnit(kind, 0));
                mediumBonus.Add(new BonusUnit(kind, 1));
            }
    }

    /// <summary>Empties the bag and the merges, unequips everything and draws new offers.</summary>
    public void ResetRelics()
    {
        bag.Clear();
        merged.Clear();
        newUnits.Clear();
        for (int i = equips.Count - 1; i >= 0; i--) Unequip(equips[i]);
        RefreshShop();
        freeRefresh = 0;
        curCost = costRegular.GetIniValue();
        SaveManager.instance?.SaveGame();
    }

    // ---- the record ----

    public void SaveData() => SaveManager.SaveData(SaveFile, new MetaBonusStorage
    {
        bag = bag, merged = merged, newUnits = newUnits, equips = equips, shopList = shopList,
        freeRefresh = freeRefresh, curCost = curCost,
    });

    public void LoadData()
    {
        var s = SaveManager.LoadData<MetaBonusStorage>(SaveFile, CheckRecord);
        if (s is not null)
        {
            bag = s.bag ?? new();
            merged = s.merged ?? new();
            newUnits = s.newUnits ?? new();
            equips = s.equips ?? new();
            shopList = s.shopList ?? new();
            DropUnknownKinds();
            freeRefresh = s.freeRefresh;
            curCost = s.curCost;
        }
        else
        {
            freeRefresh = 0;
            curCost = costRegular.GetIniValue();
        }
        primaryBonus.Clear();
        mediumBonus.Clear();
        FillPools(bonusInfos);
        maxEquipCount = BaseEquipCount;
        if (LevelManager.instance is { highestLevel: > CurseUnlockAfterLevel }) AddNegaBonus();
    }

    /// <summary>What only the manager knows about a record: no more relics equipped than the game ever
    /// opens slots for (four, once the curses are unlocked: a reward code may lower the highest level
    /// afterwards and leave four equipped), and a refresh price of 0 or more (one below is set back
    /// to the initial price, as a free refresh does).</summary>
    void CheckRecord(MetaBonusStorage s, SaveCheck check)
    {
        check.Require(s.equips.Count <= CurseEquipCount, $"{s.equips.Count} relics equipped, more than the {CurseEquipCount} slots");
        if (s.curCost < 0f)
        {
            float ini = costRegular.GetIniValue();
            check.Mended($"{nameof(s.curCost)} {s.curCost} set to the initial price {ini}");
            s.curCost = ini;
        }
    }

    /// <summary>Relics whose kind or level the table no longer has would break every lookup: they
    /// are dropped from the loaded lists with a warning.</summary>
    void DropUnknownKinds()
    {
        var dropped = new List<BonusUnit>();
        foreach (var list in new[] { bag, merged, newUnits, equips, shopList })
            list.RemoveAll(u =>
            {
                if (u is not null && Known(u)) return false;
                if (u is not null && !dropped.Contains(u)) dropped.Add(u);
                return true;
            });
        foreach (var u in dropped)
            Log.Warning($"{SaveFile}: relic kind {(int)u.type} level {u.level} is not in the relic table; dropped.");
    }

    bool Known(BonusUnit u)
    {
        var info = FindInfo(u.type);
        return info is not null && u.level >= 0 && u.level < info.perLevel.Count;
    }
}
