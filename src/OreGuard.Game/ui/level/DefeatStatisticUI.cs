using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The defeat scores.</summary>
public class DefeatStatisticUI : Component
{
    public void SetInfo(int cstrBreak, int leftTime, int economy, int star, int excessive) { }
}
