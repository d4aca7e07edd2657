using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The victory scores.</summary>
public class EndStatisticUI : Component
{
    public void SetInfo(int cstrBreak, int leftTime, int economy, int star, int excessive) { }
}
