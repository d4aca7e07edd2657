namespace OreGuard.Game;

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
