using System.Text.Json.Serialization;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The designers' upgrade catalogue (data/tables/upgrades.json): one entry per upgrade kind.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class UpgradeTable
{
    public Dictionary<UpgradeType, UpgradeInfo> upgradeInfos = new();

    /// <summary>Reads and checks the named table.</summary>
    public static UpgradeTable Load(string name)
    {
        var t = DataTables.Load<UpgradeTable>(name);
        t.Check(name);
        return t;
    }

    /// <summary>Every upgrade kind has its entry, and every entry can be offered: at least one level,
    /// a price rule that starts, value and price arrays that are not empty.</summary>
    public void Check(string where)
    {
        foreach (var t in Enum.GetValues<UpgradeType>())
            if (!upgradeInfos.ContainsKey(t)) throw new DataException($"{where}: no entry for {t}.");
        foreach (var (t, info) in upgradeInfos)
        {
            if (!Enum.IsDefined(t)) throw new DataException($"{where}: {(int)t} is no upgrade kind.");
            if (info is null) throw new DataException($"{where}: {t} is empty.");
            if (info.maxLevel < 1) throw new DataException($"{where}: {t}.maxLevel must be at least 1.");
            if (info.valueRegular is null || info.costRegular is null)
                throw new DataException($"{where}: {t} needs valueRegular and costRegular.");
            info.valueRegular.Check($"{where}: {t}.valueRegular", isPrice: false);
            info.costRegular.Check($"{where}: {t}.costRegular", isPrice: true);
            if (t is UpgradeType.Mine_PerDig or UpgradeType.GMine_PerDig or UpgradeType.RMine_PerDig) CheckWholeUnits(where, t, info);
        }
    }

    // Every ore piece of a mine carries at least one whole unit, at every level of the row.
    static void CheckWholeUnits(string where, UpgradeType t, UpgradeInfo info)
    {
        float v = info.valueRegular.GetIniValue();
        for (int level = 0; level < info.maxLevel; level++)
        {
            if (!(v >= 1f)) throw new DataException($"{where}: {t} is {v} at level {level}; an ore piece carries at least 1.");
            v = info.valueRegular.GetNext(v);
        }
    }
}
