namespace OreGuard.Game;

/// <summary>The resources and currencies; the numbers are stored and passed.</summary>
public enum ResType { STONE = 0, GOLD = 1, DIAMOND = 2, REDGEM = 3, COIN = 4, WARCOIN = 5, STAR = 6, TIME = 7 }
