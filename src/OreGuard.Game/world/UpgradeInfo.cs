/*
 * Joins an upgrade's display texts, cost resource and level cap with separate growth rules for
 * value and cost.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The catalogue entry of one upgrade kind.</summary>
public sealed class UpgradeInfo
{
    public string sprite = "";
    public string brief = "";
    public string description = "";
    public ResType costType;
    public int maxLevel;
    public RegularProperty valueRegular = new();
    public RegularProperty costRegular = new();
}
