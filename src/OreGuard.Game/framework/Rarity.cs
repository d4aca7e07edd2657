namespace OreGuard.Game;

/// <summary>A relic level's rarity, given per level by the kind's data.</summary>
public enum Rarity { Green = 0, Blue = 1, Purple = 2, Orange = 3 }
