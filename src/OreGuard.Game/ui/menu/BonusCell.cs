using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The relic cell: icon, short name in its rarity's colour, rarity frame and the curse frame.
/// Shared by the bag, the shop, the ready page and the pause panel.</summary>
public class BonusCell : Component, IBonusCard
{
    /// <summary>Fragments of the curse relics' names: a cell whose name holds one wears the curse frame.</summary>
    public static readonly string[] CurseFragments = { "葛朗台", "金鸡王", "暴食", "反方向", "霜之哀伤", "细胞" };

    public BonusUnit? bonusUnit;
    public Image? iconImg;
    public Text? briefTxt;
    public Image? rarityFrame;
    public GameObject? negaFrame;

    /// <summary>Opens the full detail page of the relic shown.</summary>
    public virtual void OnClickBtn()
    {
        if (bonusUnit is not null && MainMenu.instance) MainMenu.instance!.OnClickBonusDetailPageBtn(bonusUnit);
    }

    /// <summary>Fills the cell from the relic's own data; the curse frame is left as it is (the pause panel's cells).</summary>
    public void SetInfo(BonusUnit unit)
    {
        bonusUnit = unit;
        Draw(unit.Brief, unit.Rarity, unit.Rarity, new Sprite(unit.Sprite));
    }

    public void SetInfo(BonusUnit bonusUnit, string brief, string description, string story, Rarity rarity, Sprite? icon)
    {
        this.bonusUnit = bonusUnit;
        Draw(brief, bonusUnit.Rarity, rarity, icon);
        if (negaFrame.IsAlive()) negaFrame.SetActive(IsCurseName(brief));
    }

    public static bool IsCurseName(string brief)
    {
        foreach (var f in CurseFragments)
            if (brief.Contains(f, StringComparison.Ordinal)) return true;
        return false;
    }

    void Draw(string brief, Rarity textRarity, Rarity frameRarity, Sprite? icon)
    {
        var menu = MainMenu.instance;
        if (briefTxt)
        {
            briefTxt!.text = brief;
            if (menu.IsAlive()) briefTxt.color = menu.GetRarityColor(textRarity);
        }
        if (rarityFrame.IsAlive() && menu) rarityFrame.sprite = menu!.GetRaritySprite(frameRarity);
        if (iconImg)
        {
            iconImg!.sprite = icon;
            iconImg.material = menu ? menu!.GetRarityMaterial(frameRarity) : "";
        }
    }
}
