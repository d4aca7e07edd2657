namespace OreGuard.Game;

/// <summary>Where a relic's model sits on the avatar in the main menu.</summary>
public enum BonusEquipType { InAir = 0, OnGround = 1, InHand = 2, OnHead = 3 }
