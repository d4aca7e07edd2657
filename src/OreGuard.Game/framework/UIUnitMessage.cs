namespace OreGuard.Game;

/// <summary>One record of a panel's message list; panels read the list by position.</summary>
public class UIUnitMessage { }
