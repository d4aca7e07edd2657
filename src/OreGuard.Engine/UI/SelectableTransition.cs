/*
 * Chooses whether Selectable.ApplyTint colours the graphic by state or keeps it white.
 */
namespace OreGuard.Engine.UI;

public enum SelectableTransition { None, ColorTint }
