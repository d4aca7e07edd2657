using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The start and growth of a <see cref="RegularProperty"/> value.</summary>
public static class RegularPropertyRules
{
    /// <summary>The starting value; -1 for a rule of kind None.</summary>
    public static float GetIniValue(this RegularProperty p) => p.valueIncreaseType switch
    {
        IncreaseType.Addition or IncreaseType.Multiply => p.iniValue,
        IncreaseType.DiscreteArray => p.valueArr.Count > 0 ? p.valueArr[0] : -1f,
        _ => -1f,
    };

    /// <summary>The value one level after <paramref name="value"/>.</summary>
    public static float GetNext(this RegularProperty p, float value)
    {
        switch (p.valueIncreaseType)
        {
            case IncreaseType.Addition: return value + p.valAddition;
            case IncreaseType.Multiply: return value * p.valFactor;
            case IncreaseType.DiscreteArray:
                if (p.valueArr.Count == 0) return value;
                int i = p.valueArr.IndexOf(value);
                if (i < 0) return p.valueArr[0];
                return i + 1 < p.valueArr.Count ? p.valueArr[i + 1] : value;
            default: return value;
        }
    }
}
