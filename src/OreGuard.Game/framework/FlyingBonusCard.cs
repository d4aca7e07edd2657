using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The flying relic card: shows the relic's picture and brief.</summary>
public sealed class FlyingBonusCard : Component, IBonusCard
{
    public Image? icon;
    public Text? label;

    public void SetInfo(BonusUnit unit)
    {
        if (icon is not null) icon.sprite = new Sprite(unit.Sprite);
        if (label is not null) label.text = unit.Brief;
    }
}
