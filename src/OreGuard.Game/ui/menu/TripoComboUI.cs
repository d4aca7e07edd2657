using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The merge announcement: three relics of one rarity becoming one of the next.</summary>
public sealed class TripoComboUI : Component
{
    public Text? ori1Txt, ori2Txt, ori3Txt;
    public Text? finalTxt, finalDesc;
    public Image? ori1Img, ori2Img, ori3Img, finalImg;
    public Image? ori1Rarity, ori2Rarity, ori3Rarity, finalRarity;

    public void SetInfo(string name, string desc, Sprite? sprite, Rarity rarity)
    {
        var menu = MainMenu.instance;
        var before = menu ? menu!.GetBeforeUpgradeRarity(rarity) : null;
        foreach (var (txt, img, frame) in new[] { (ori1Txt, ori1Img, ori1Rarity), (ori2Txt, ori2Img, ori2Rarity), (ori3Txt, ori3Img, ori3Rarity) })
        {
            if (txt) txt!.text = name;
            if (img) img!.sprite = sprite;
            if (frame) frame!.sprite = before;
        }
        if (finalTxt) finalTxt!.text = name;
        if (finalDesc) finalDesc!.text = desc;
        if (finalImg) finalImg!.sprite = sprite;
        if (finalRarity && menu) finalRarity!.sprite = menu!.GetRaritySprite(rarity);
    }
}
