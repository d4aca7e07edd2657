using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The widgets of a dig-progress display (a fill bar, an icon and an amount), filled by the miners.</summary>
public sealed class DigCell : Component
{
    public Image? digFillAmount;
    public Image? digIcon;
    public Text? digOreAmountTxt;
}
