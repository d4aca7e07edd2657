namespace OreGuard.Engine.UI;

/// <summary>A piece of a laid-out line, in units relative to the text's rectangle.</summary>
public readonly record struct TextPiece(float x, float y, float width, float height, TextRun run, int line = 0);
