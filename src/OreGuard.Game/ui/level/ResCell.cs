/*
 * Writes a resource amount into its text and picks the matching icon name from ResManager; without
 * a manager the amount still shows and the icon stays as it was.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>A resource icon with an amount (the rows of the wave chest).</summary>
public class ResCell : Component
{
    public Text? amountTxt;
    public Image? icon;

    public void SetInfo(ResType type, int amount)
    {
        if (amountTxt.IsAlive()) amountTxt.text = NumberFormatTool.FormatNumber(amount);
        var res = ResManager.instance;
        if (!icon.IsAlive() || res is null) return;
        // COIN and the types not listed, STAR among them, fall through to the coin icon.
        string name = type switch
        {
            ResType.STONE => res.stoneIcon,
            ResType.GOLD => res.goldIcon,
            ResType.DIAMOND => res.diamondIcon,
            ResType.REDGEM => res.redGemIcon,
            ResType.WARCOIN => res.warCoinIcon,
            _ => res.coinIcon,
        };
        icon.sprite = new Sprite(name);
    }
}
