namespace OreGuard.Engine.UI;

/// <summary>Lines of a text laid out in a width.</summary>
public sealed class TextLayout
{
    public readonly List<TextPiece> pieces = new();
    public readonly List<(float width, float height)> lines = new();
    public float width;
    public float height;
}
