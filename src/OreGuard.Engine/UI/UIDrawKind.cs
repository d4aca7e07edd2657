namespace OreGuard.Engine.UI;

/// <summary>A shape, a run of text, or a camera texture (<see cref="UIDrawCommand.texture"/>).</summary>
public enum UIDrawKind { Shape, Text, Texture }
