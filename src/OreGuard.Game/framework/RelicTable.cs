namespace OreGuard.Game;

/// <summary>The designers' relic table: the relics proper and the curses, by kind.</summary>
public sealed class RelicTable
{
    public Dictionary<BonusType, MetaBonusInfo> relics = new();
    public Dictionary<BonusType, MetaBonusInfo> curses = new();
}
