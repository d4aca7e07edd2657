namespace OreGuard.Game;

/// <summary>The live state of one upgrade row on one construction.</summary>
public sealed class CurUpgradeInfo : ISaveable, ICheckedStorage
{
    public float value;
    /// <summary>The undiscounted price of the next purchase.</summary>
    public float cost;
    /// <summary>Purchases made so far.</summary>
    public int level;

    /// <summary>The count of purchases is not below 0 (one below becomes 0). The price may be: -1 stands
    /// for a row without a price.</summary>
    public void Validate(SaveCheck check) => level = check.NotNegative(level, nameof(level));

    public CurUpgradeInfo Clone() => new() { value = value, cost = cost, level = level };
}
