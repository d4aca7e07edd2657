using System.Globalization;

namespace OreGuard.Game;

/// <summary>The data of one level of a relic kind.</summary>
public sealed class BonusInfoUnit
{
    public float value;
    public Rarity rarity;
    public bool overrideDescription;
    public string description = "";
    public int price;
}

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

/// <summary>One relic: a kind and a level from 0 to 3. Compared by identity, never by value.</summary>
public sealed class BonusUnit
{
    public BonusType type;
    public int level;

    /// <summary>For the save reader.</summary>
    public BonusUnit() { }

    public BonusUnit(BonusType type, int level)
    {
        this.type = type;
        this.level = level;
    }

    public BonusUnit Clone() => new(type, level);

    MetaBonusInfo Info => MetaBonusManager.instance!.GetInfo(type);
    BonusInfoUnit Unit => Info.perLevel[level];

    public BonusEquipType equipType => Info.equipType;
    public string EquipAsset => Info.equipAsset;
    public string Sprite => Info.sprite;
    public float Value => Unit.value;
    public string Brief => Info.brief;
    public string Description => Info.DescriptionAt(level);
    public string AfterUpgradeDescription => level >= Info.perLevel.Count - 1 ? "" : Info.DescriptionAt(level + 1);
    public float MaxValue => Info.maxValue;
    public string Story => Info.story;
    public int Price => Unit.price;
    public Rarity Rarity => Unit.rarity;

    public override string ToString() => $"{type} L{level}";
}
