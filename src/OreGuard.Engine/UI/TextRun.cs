namespace OreGuard.Engine.UI;

/// <summary>One styled piece of a text: characters in one colour, weight and size, an inline icon, or a line break.</summary>
public readonly record struct TextRun(string text, Color? color, bool bold, float size, string? sprite, bool lineBreak)
{
    public bool isSprite => sprite is not null;
}
