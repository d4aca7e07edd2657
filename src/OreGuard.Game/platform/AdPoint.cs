namespace OreGuard.Game;

/// <summary>The ad placements of one ad kind, by screen orientation.</summary>
public sealed class AdPoint
{
    public AdType type = AdType.None;
    /// <summary>The placement shown in landscape; empty for none.</summary>
    public string landscapeId = "";
    /// <summary>The placement shown in portrait; empty for none.</summary>
    public string portraitId = "";
    public string name = "";
}
