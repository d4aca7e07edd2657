namespace OreGuard.Game;

/// <summary>The sort order of the relic bag.</summary>
public enum BonusSortPrinciple { Rarity = 0, Name = 1 }
