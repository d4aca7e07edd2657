namespace OreGuard.Game;

/// <summary>How an offer row looks and whether it is paid.</summary>
public enum CellType { Standard = 0, MaxLevel = 1, Countdown = 2, Ad = 3, Free = 4 }

/// <summary>One record of a panel's message list; panels read the list by position.</summary>
public class UIUnitMessage { }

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

/// <summary>One integer: counters, seconds and scores.</summary>
public class IntParamMessage : UIUnitMessage
{
    public int param;

    public IntParamMessage(int param) => this.param = param;
}

/// <summary>A reward: the drops (the sender's own list), what to run once it is taken, and one integer.</summary>
public class RewardMessage : UIUnitMessage
{
    public List<DropItem> items;
    public Action? callback;
    public int param;

    public RewardMessage(List<DropItem> items, Action? callback, int param)
    {
        this.items = items;
        this.callback = callback;
        this.param = param;
    }
}

/// <summary>A record without fields; nothing creates it.</summary>
public class ConcludeMessage : UIUnitMessage { }
