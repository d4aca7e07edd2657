using System.Globalization;

namespace OreGuard.Game;

/// <summary>The designers' data of one relic kind.</summary>
public sealed class MetaBonusInfo
{
    public const string ValuePlaceholder = "<value>";

    public string sprite = "";
    public string brief = "";
    /// <summary>Effect text; "&lt;value&gt;" stands for the level's value.</summary>
    public string description = "";
    public string story = "";
    public BonusComputation computation;
    /// <summary>Cap of a combined value (Addition and Multiply); 0 means no cap.</summary>
    public float maxValue;
    public BonusEquipType equipType;
    /// <summary>Template name of the relic's model.</summary>
    public string equipAsset = "";
    /// <summary>The table value with no relic of the kind equipped.</summary>
    public float iniValue;
    public List<BonusInfoUnit> perLevel = new();

    /// <summary>Combines two values of this kind.</summary>
    public float Compute(float a, float b)
    {
        float r;
        switch (computation)
        {
            case BonusComputation.Max: return MathF.Max(a, b);
            case BonusComputation.Multiply: r = a * b; break;
            default: r = a + b; break;
        }
        if (maxValue != 0f && r > maxValue) r = maxValue;
        return r;
    }

    /// <summary>The text of one level: its own text when it overrides, else the kind's text with its value.</summary>
    public string DescriptionAt(int level)
    {
        var unit = perLevel[level];
        if (unit.overrideDescription) return unit.description;
        return description.Replace(ValuePlaceholder, unit.value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
