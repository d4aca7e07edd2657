namespace OreGuard.Game;

/// <summary>How the values of equipped relics of one kind combine.</summary>
public enum BonusComputation { Addition = 0, Multiply = 1, Max = 2 }
