namespace OreGuard.Engine.UI;

/// <summary>Procedural looks an image can take (no bitmap sprites ship with the game).</summary>
public enum SpriteShape { Rect, RoundedRect, Circle, Ring, Icon }
