using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The wave reward chest.</summary>
public class GainAwardChestUI : Component
{
    public void SetInfo(List<DropItem> items, Action? callback, bool showAd) { }
}
