/*
 * Fills the merge panel in one SetInfo call: three source slots and one result slot share the name
 * and sprite, and the rarity frames tell them apart. MainMenu supplies both frames, the sources'
 * from the rarity before the given one. Widgets that are not alive are skipped.
 */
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
            if (txt.IsAlive()) txt.text = name;
            if (img.IsAlive()) img.sprite = sprite;
            if (frame.IsAlive()) frame.sprite = before;
        }
        if (finalTxt.IsAlive()) finalTxt.text = name;
        if (finalDesc.IsAlive()) finalDesc.text = desc;
        if (finalImg.IsAlive()) finalImg.sprite = sprite;
        // Without a menu this frame keeps its sprite, while the source frames above are set to
        // null.
        if (finalRarity.IsAlive() && menu) finalRarity.sprite = menu!.GetRaritySprite(rarity);
    }
}
