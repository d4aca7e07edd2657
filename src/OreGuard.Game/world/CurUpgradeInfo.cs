namespace OreGuard.Game;

/// <summary>The live state of one upgrade row on one construction.</summary>
public sealed class CurUpgradeInfo : ISaveable
{
    public float value;
    /// <summary>The undiscounted price of the next purchase.</summary>
    public float cost;
    /// <summary>Purchases made so far.</summary>
    public int level;

    public CurUpgradeInfo Clone() => new() { value = value, cost = cost, level = level };
}
