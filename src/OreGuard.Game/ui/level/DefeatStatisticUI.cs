namespace OreGuard.Game;

/// <summary>The defeat panel.</summary>
public class DefeatStatisticUI : StatisticPanel
{
    protected override bool Win => false;
}
