using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The paid-only rebuild panel of a rebuild-once construction.</summary>
public class RecoverUI2 : Component
{
    public void SetInfo(Action? paidCallback, string costText, ResType costType, int cost) { }
}
