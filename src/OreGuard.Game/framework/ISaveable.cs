namespace OreGuard.Game;

/// <summary>Marker of a save record.</summary>
public interface ISaveable { }
