using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A miner: walks between his mine and the home base and carries ore in his bag.</summary>
public class Mineral : Component
{
    /// <summary>His mine.</summary>
    public Mine? mine;
    /// <summary>Units in his bag.</summary>
    public int oreCount;

    /// <summary>The bag size, read live from the miner house's MH_MLoad row.</summary>
    float BagSize => MineralHouse.instance!.GetProperty(UpgradeType.MH_MLoad);

    public bool BagIsFull() => BagSize <= oreCount;

    public ResType GetMineResType() => mine!.type;

    public void AddAmountInBag(int n)
    {
        float size = BagSize;
        if (size <= n + oreCount) oreCount = Conv.Trunc(size);
        else oreCount += n;
    }
}
