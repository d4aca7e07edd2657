namespace OreGuard.Game;

/// <summary>One integer: counters, seconds and scores.</summary>
public class IntParamMessage : UIUnitMessage
{
    public int param;

    public IntParamMessage(int param) => this.param = param;
}
