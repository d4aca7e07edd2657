using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The rebuild panel of a destroyed construction: a free plain rebuild and a paid full rebuild.</summary>
public class RecoverUI : Component
{
    public void SetInfo(Action? freeCallback, Action? paidCallback, string costText, ResType costType, int cost) { }
}
