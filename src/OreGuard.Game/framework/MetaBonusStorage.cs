namespace OreGuard.Game;

/// <summary>"MetaBonus.dat": the relics. The lists are the manager's own; the equipped and newly
/// gained relics are the same objects as the bag's entries and come back shared.</summary>
public sealed class MetaBonusStorage : ISaveable
{
    public List<BonusUnit> bag = new();
    public List<BonusUnit> merged = new();
    public List<BonusUnit> newUnits = new();
    public List<BonusUnit> equips = new();
    public List<BonusUnit> shopList = new();
    public int freeRefresh;
    public float curCost;
}
