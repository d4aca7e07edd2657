namespace OreGuard.Game;

/// <summary>The colour of a portal pair.</summary>
public enum PortalType { GREEN = 0, YELLOW = 1 }
