namespace OreGuard.Engine.UI;

public enum UIDrawKind { Shape, Text }
