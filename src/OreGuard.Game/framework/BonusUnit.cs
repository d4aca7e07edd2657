/*
 * Stores only a relic's kind and level; price, rarity, texts and the rest are looked up through
 * MetaBonusManager on every read, so that manager must exist first.
 */
namespace OreGuard.Game;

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
    /// <summary>
    /// The level is used directly as an index, so one outside perLevel throws.
    /// </summary>
    BonusInfoUnit Unit => Info.perLevel[level];

    public BonusEquipType equipType => Info.equipType;
    public string EquipAsset => Info.equipAsset;
    public string Sprite => Info.sprite;
    public float Value => Unit.value;
    public string Brief => Info.brief;
    public string Description => Info.DescriptionAt(level);
    /// <summary>
    /// Empty at the last level: with four entries, level 2 gives the text of level 3, and level 3
    /// gives "".
    /// </summary>
    public string AfterUpgradeDescription => level >= Info.perLevel.Count - 1 ? "" : Info.DescriptionAt(level + 1);
    public float MaxValue => Info.maxValue;
    public string Story => Info.story;
    public int Price => Unit.price;
    public Rarity Rarity => Unit.rarity;

    public override string ToString() => $"{type} L{level}";
}
