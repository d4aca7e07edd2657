namespace OreGuard.Game;

/// <summary>"MetaBonus.dat": the relics. The lists are the manager's own; the equipped and newly
/// gained relics are the same objects as the bag's entries and come back shared.</summary>
[SaveFileCap(4 << 20)]
public sealed class MetaBonusStorage : ISaveable, ICheckedStorage
{
    public List<BonusUnit> bag = new();
    public List<BonusUnit> merged = new();
    public List<BonusUnit> newUnits = new();
    public List<BonusUnit> equips = new();
    public List<BonusUnit> shopList = new();
    public int freeRefresh;
    public float curCost;

    /// <summary>
    /// Five lists of their own, each relic in a list once; every equipped relic is one of the bag's;
    /// the shop's offers and the merge results are relics of their own, in no other list; at most
    /// four offers. Free refreshes below 0 become 0. (The equip limit, the relic table and the
    /// refresh price are the manager's to check.)
    /// </summary>
    public void Validate(SaveCheck check)
    {
        var lists = new (List<BonusUnit> list, string name)[]
        {
            (bag, nameof(bag)), (merged, nameof(merged)), (newUnits, nameof(newUnits)), (equips, nameof(equips)), (shopList, nameof(shopList)),
        };
        foreach (var (list, name) in lists)
            if (!check.Distinct(list, name)) return;
        for (int i = 0; i < lists.Length; i++)
            for (int j = i + 1; j < lists.Length; j++)
                if (!check.Require(!ReferenceEquals(lists[i].list, lists[j].list), $"{lists[i].name} and {lists[j].name} are one list")) return;

        var inBag = new HashSet<BonusUnit>(bag, ReferenceEqualityComparer.Instance);
        foreach (var u in equips)
            if (!check.Require(inBag.Contains(u), $"an equipped relic ({u.type} level {u.level}) is not in the bag")) return;
        var taken = new HashSet<BonusUnit>(ReferenceEqualityComparer.Instance);
        taken.UnionWith(bag);
        taken.UnionWith(newUnits);
        foreach (var (list, name) in new[] { (shopList, nameof(shopList)), (merged, nameof(merged)) })
            foreach (var u in list)
                if (!check.Require(taken.Add(u), $"{name} shares a relic with another list")) return;
        check.Require(shopList.Count <= MetaBonusManager.ShopSize, $"{shopList.Count} shop offers, more than {MetaBonusManager.ShopSize}");
        freeRefresh = check.NotNegative(freeRefresh, nameof(freeRefresh));
    }
}
