namespace OreGuard.Game;

/// <summary>A promoted mine form: while current, it raises the sale price of its resource.</summary>
public class MineUnit : CstrUnit
{
    public ResType resType;
    public float resPriceAdd;

    public override void OnUpgraded() => AddPrice(resPriceAdd);

    public override void OnDestructed() => AddPrice(-resPriceAdd);

    void AddPrice(float d)
    {
        var rm = ResManager.instance;
        if (rm is null) return;
        switch (resType)
        {
            case ResType.STONE: rm.stonePrice += d; break;
            case ResType.GOLD: rm.goldPrice += d; break;
            case ResType.REDGEM: rm.redGemPrice += d; break;
        }
    }
}
