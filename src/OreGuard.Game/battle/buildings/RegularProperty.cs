using System.Text.Json.Serialization;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>How one designer number starts and grows by one level.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RegularProperty
{
    public IncreaseType valueIncreaseType;
    /// <summary>Starting value of the Addition and Multiply rules.</summary>
    public float iniValue;
    /// <summary>Step added per level (Addition).</summary>
    public float valAddition;
    /// <summary>Factor applied per level (Multiply).</summary>
    public float valFactor;
    /// <summary>The successive values of the DiscreteArray rule, the first being the start.</summary>
    public List<float> valueArr = new();

    /// <summary>The starting value; -1 for a rule of kind None.</summary>
    public float GetIniValue() => valueIncreaseType switch
    {
        IncreaseType.Addition or IncreaseType.Multiply => iniValue,
        IncreaseType.DiscreteArray => valueArr.Count > 0 ? valueArr[0] : -1f,
        _ => -1f,
    };

    /// <summary>The value one level after <paramref name="value"/>. An array rule moves from the first entry
    /// equal to the value to the next one and stays on its last; a value not in the array restarts it.</summary>
    public float GetNext(float value)
    {
        switch (valueIncreaseType)
        {
            case IncreaseType.Addition: return value + valAddition;
            case IncreaseType.Multiply: return value * valFactor;
            case IncreaseType.DiscreteArray:
                if (valueArr.Count == 0) return value;
                int i = valueArr.IndexOf(value);
                if (i < 0) return valueArr[0];
                return i + 1 < valueArr.Count ? valueArr[i + 1] : value;
            default: return value;
        }
    }

    /// <summary>Refuses a rule that cannot work: a price that never starts (None) or an array without entries.</summary>
    public void Check(string where, bool isPrice)
    {
        if (!Enum.IsDefined(valueIncreaseType)) throw new DataException($"{where}: unknown rule {(int)valueIncreaseType}.");
        if (isPrice && valueIncreaseType == IncreaseType.None) throw new DataException($"{where}: a price rule cannot be None.");
        if (valueIncreaseType == IncreaseType.DiscreteArray && valueArr.Count == 0)
            throw new DataException($"{where}: a DiscreteArray rule needs at least one value.");
    }
}
