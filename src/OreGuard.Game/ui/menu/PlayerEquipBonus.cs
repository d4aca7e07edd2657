using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The equipped relics shown on the avatar.</summary>
public class PlayerEquipBonus : Component
{
    public static PlayerEquipBonus? instance;

    /// <summary>An equipped relic is held in the avatar's hand.</summary>
    public bool playerHasBonusInHand;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
