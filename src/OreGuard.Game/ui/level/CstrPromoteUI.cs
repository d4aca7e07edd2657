using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The single promotion page: the current and the promoted form side by side, the price and the promote button.</summary>
public class CstrPromoteUI : Component
{
    public void SetTurretInfo(int level, Action? callback, string brief, string? description, string sprite, ResType costType, int cost, UpgradeType upgradeType) { }

    public void SetInfo(PanelType type, int level, Action? callback, string brief, string? description, string sprite, ResType costType, int cost) { }
}
