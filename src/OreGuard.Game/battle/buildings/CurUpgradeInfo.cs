namespace OreGuard.Game;

/// <summary>The live state of one upgrade row on one construction.</summary>
public sealed class CurUpgradeInfo : ISaveable, ICheckedStorage
{
    public float value;
    /// <summary>The undiscounted price of the next purchase.</summary>
    public float cost;
    /// <summary>Purchases made so far.</summary>
    public int level;

    /// <summary>A price and a count of purchases are not below 0 (either below becomes 0).</summary>
    public void Validate(SaveCheck check)
    {
        cost = check.NotNegative(cost, nameof(cost));
        level = check.NotNegative(level, nameof(level));
    }

    public CurUpgradeInfo Clone() => new() { value = value, cost = cost, level = level };
}
