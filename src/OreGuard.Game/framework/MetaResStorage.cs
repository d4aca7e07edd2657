namespace OreGuard.Game;

/// <summary>"metaRes.dat": first-gain flags and stars, kept across levels.</summary>
[SaveFileCap(64 * 1024)]
public sealed class MetaResStorage : ISaveable, ICheckedStorage
{
    public bool unlockStone;
    public bool unlockGold;
    public bool unlockDiamond;
    public bool unlockRedGem;
    public bool unlockCoin;
    public bool unlockWarCoin;
    public bool unlockStar;
    public float starAmount;
    public float starGain;

    /// <summary>Stars never go below 0, nor does a star gain: either below 0 becomes 0.</summary>
    public void Validate(SaveCheck check)
    {
        starAmount = check.NotNegative(starAmount, nameof(starAmount));
        starGain = check.NotNegative(starGain, nameof(starGain));
    }
}
