namespace OreGuard.Game;

/// <summary>"res.dat": the amounts of the level in progress.</summary>
public sealed class ResStorage : ISaveable
{
    public float stoneAmount;
    public float goldAmount;
    public float diamondAmount;
    public float redGemAmount;
    public float coinAmount;
    public float warCoinAmount;
    /// <summary>Always written as 0 and never read.</summary>
    public float totalCoinAmount;
    /// <summary>Always written as 0 and never read.</summary>
    public float totalWarAmount;
}
