using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Tests.Engine;

/// <summary>Every character is half the font size wide and the font size high: layouts are easy to predict.</summary>
public sealed class FixedMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(new System.Globalization.StringInfo(text).LengthInTextElements * fontSize * 0.5f, fontSize);
}
