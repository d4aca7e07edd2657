namespace OreGuard.Game;

/// <summary>One drop entry as the block table writes it: the ore template by name.</summary>
public sealed class DropEntry
{
    public ResType resType;
    public string itemPrefab = "";
    public int minAmount;
    public int maxAmount;
}
