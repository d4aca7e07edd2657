namespace OreGuard.Game;

/// <summary>The data of one level of a relic kind.</summary>
public sealed class BonusInfoUnit
{
    public float value;
    public Rarity rarity;
    public bool overrideDescription;
    public string description = "";
    public int price;
}
