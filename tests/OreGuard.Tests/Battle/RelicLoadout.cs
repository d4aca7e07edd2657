using OreGuard.Game;

namespace OreGuard.Tests.Battle;

/// <summary>
/// The relics a player has when he starts a level for the first time, having won each level before it
/// once: the stars of those wins buy level-0 relics at the shop's prices, the most useful first, as many
/// as the equip slots take. A good run earns 3 stars on every level (the levels' star values are set
/// so), so before level n the player has 3 × (n − 1) stars, 27 before level 10; the loadout follows the
/// relic table's prices.
/// </summary>
internal static class RelicLoadout
{
    public const int StarsPerWin = 3;

    // What helps the scripted player most: its turret and smithy, then its buildings' hit points,
    // then its economy and the time before the first wave.
    static readonly BonusType[] Preference =
    {
        BonusType.暗影萨满的守卫, BonusType.墨鸦的铁匠钳, BonusType.振金小盾牌, BonusType.哈尔的移动炮塔,
        BonusType.铁匠古书, BonusType.开局宝箱, BonusType.红水晶之灵, BonusType.时间魔杖, BonusType.史蒂夫的铁镐,
    };

    /// <summary>The relics bought before <paramref name="level"/>, in the order they were bought.</summary>
    public static List<BonusType> For(int level)
    {
        var mbm = MetaBonusManager.instance!;
        int stars = StarsPerWin * Math.Max(0, level - 1);
        var bought = new List<BonusType>();
        foreach (var kind in Preference)
        {
            if (bought.Count == mbm.maxEquipCount) break;
            int price = mbm.GetInfo(kind).perLevel[0].price;
            if (price > stars) continue;
            stars -= price;
            bought.Add(kind);
        }
        return bought;
    }

    /// <summary>Buys and equips the loadout of the level through the relic manager, as the shop does.</summary>
    public static List<BonusType> Equip(int level)
    {
        var kinds = For(level);
        foreach (var kind in kinds) MetaBonusManager.instance!.AddBonus(new BonusUnit(kind, 0));
        return kinds;
    }
}
