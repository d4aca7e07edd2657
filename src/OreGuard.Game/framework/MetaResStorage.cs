namespace OreGuard.Game;

/// <summary>"metaRes.dat": first-gain flags and stars, kept across levels.</summary>
public sealed class MetaResStorage : ISaveable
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
}
