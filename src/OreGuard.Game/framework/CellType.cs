namespace OreGuard.Game;

/// <summary>How an offer row looks and whether it is paid.</summary>
public enum CellType { Standard = 0, MaxLevel = 1, Countdown = 2, Ad = 3, Free = 4 }
