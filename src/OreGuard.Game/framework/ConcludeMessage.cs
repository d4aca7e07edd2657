namespace OreGuard.Game;

/// <summary>A record without fields; nothing creates it.</summary>
public class ConcludeMessage : UIUnitMessage { }
