namespace OreGuard.Game;

/// <summary>The designers' resource table: sale prices, starting coins by opening-chest value,
/// the red-gem curse factor and the icons.</summary>
public sealed class ResourceTable
{
    public float stonePrice, goldPrice, diamondPrice, redGemPrice;
    /// <summary>Starting coins by the opening-chest relic value; a value not listed starts with itself.</summary>
    public Dictionary<int, float> startingCoins = new();
    public float redGemCurseFactor = 1f;
    public string stoneIcon = "", goldIcon = "", diamondIcon = "", redGemIcon = "", coinIcon = "", warCoinIcon = "", starIcon = "";
}
