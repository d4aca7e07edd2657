using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>Headless text size estimate: CJK characters are square, others half as wide.</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch > 0x2E80 ? fontSize : fontSize * 0.55f;
        return new Vector2(w, fontSize * 1.2f);
    }
}
