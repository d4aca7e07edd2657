namespace OreGuard.Game;

/// <summary>One offer row of a panel.</summary>
public class InteractionMessage : UIUnitMessage
{
    public UpgradeType upgradeType;
    public string? description;
    /// <summary>Run when the row's cell is pressed (after the payment for a Standard row).</summary>
    public Action? callback;
    /// <summary>The price in <see cref="costType"/>; in a Countdown row the whole seconds left.</summary>
    public int cost;
    public ResType costType = ResType.STONE;
    public CellType cellType = CellType.Standard;

    public string Brief => Database.instance!.upgradeInfos[upgradeType].brief;
    public string Sprite => Database.instance!.upgradeInfos[upgradeType].sprite;
}
