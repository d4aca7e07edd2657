using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>Measures text in the backend's font; the headless default estimates.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}
