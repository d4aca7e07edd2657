namespace OreGuard.Game;

/// <summary>Which growth rule a <see cref="RegularProperty"/> follows.</summary>
public enum IncreaseType { None = 0, Addition = 1, Multiply = 2, DiscreteArray = 3 }
