namespace OreGuard.Engine.UI;

/// <summary>Told when the selection (keyboard focus) moves away from this object.</summary>
public interface IDeselectHandler { void OnDeselect(); }
