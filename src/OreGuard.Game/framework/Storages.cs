namespace OreGuard.Game;

/// <summary>"settings.dat": the player's preferences.</summary>
public sealed class SettingStorage : ISaveable
{
    public float sfxVolume;
    public float bgmVolume;
    public bool isHighFrame;
    public bool isDirectlyExchange = true;
    public bool isLandscape;
    public float sensitivity;
    public int quality;
    public bool hasAwardCodeStars;
    public bool hasAwardCodeLevels;
    public bool hasAwardCodeRefresh;
}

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

/// <summary>A record nobody writes or reads.</summary>
public sealed class TestStorage : ISaveable
{
    public int test = 1;
}
