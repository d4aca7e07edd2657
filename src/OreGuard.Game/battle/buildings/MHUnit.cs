namespace OreGuard.Game;

/// <summary>A miner house form: while current, miners inside the avatar's aura work faster by its rate.</summary>
public class MHUnit : CstrUnit
{
    public float MonitoredRate = 1f;

    public override void OnUpgraded()
    {
        if (unit is MineralHouse h) h.MonitoredRate = MonitoredRate;
    }

    public override void OnDestructed()
    {
        if (unit is MineralHouse h) h.MonitoredRate = 1f;
    }
}
