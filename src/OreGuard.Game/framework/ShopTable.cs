namespace OreGuard.Game;

/// <summary>The designers' shop settings: pool weights and the growth of the refresh price.</summary>
public sealed class ShopTable
{
    public int primaryWeight;
    public int mediumWeight;
    public RegularProperty costRegular = new();
}
