using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>One choice of the turret's promotion list.</summary>
public class PromoteCell : Component
{
    public void SetCellInfo(InteractionMessage message, int type, List<UIUnitMessage> messages, int index) { }
}
