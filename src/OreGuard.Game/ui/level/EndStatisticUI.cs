namespace OreGuard.Game;

/// <summary>The victory panel.</summary>
public class EndStatisticUI : StatisticPanel
{
    protected override bool Win => true;
}
