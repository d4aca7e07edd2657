/*
 * Selects how the grid layout arrives at its number of columns.
 */
namespace OreGuard.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
