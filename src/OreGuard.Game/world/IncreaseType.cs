/*
 * Selects a kind of increase; None is 0, so an unset field means None.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

public enum IncreaseType { None = 0, Addition = 1, Multiply = 2, DiscreteArray = 3 }
