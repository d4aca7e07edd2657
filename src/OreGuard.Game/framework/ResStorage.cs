namespace OreGuard.Game;

/// <summary>"res.dat": the amounts of the level in progress.</summary>
[SaveFileCap(64 * 1024)]
public sealed class ResStorage : ISaveable, ICheckedStorage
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

    /// <summary>No amount is below 0 (the ledger never goes below 0): one that is becomes 0.</summary>
    public void Validate(SaveCheck check)
    {
        stoneAmount = check.NotNegative(stoneAmount, nameof(stoneAmount));
        goldAmount = check.NotNegative(goldAmount, nameof(goldAmount));
        diamondAmount = check.NotNegative(diamondAmount, nameof(diamondAmount));
        redGemAmount = check.NotNegative(redGemAmount, nameof(redGemAmount));
        coinAmount = check.NotNegative(coinAmount, nameof(coinAmount));
        warCoinAmount = check.NotNegative(warCoinAmount, nameof(warCoinAmount));
    }
}
