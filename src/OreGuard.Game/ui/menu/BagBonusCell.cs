using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The bag's relic cell: the equipped marker and the fill of a hold.</summary>
public sealed class BagBonusCell : BonusCell
{
    public bool isEquiped;
    public GameObject? alreadyEquipedImg;
    public Image? fillImg;

    public void SetEquipStatus(bool isEquiped)
    {
        this.isEquiped = isEquiped;
        if (alreadyEquipedImg.IsAlive()) alreadyEquipedImg.SetActive(isEquiped);
    }

    public void SetFill(float amount)
    {
        if (fillImg.IsAlive()) fillImg.fillAmount = amount;
    }
}
