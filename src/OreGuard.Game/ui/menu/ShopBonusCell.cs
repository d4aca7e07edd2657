using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The shop's relic cell: its star price, the pair and triple markers and the buy button.
/// A sold cell stays in place, invisible and dead, until the offers are drawn again.</summary>
public sealed class ShopBonusCell : BonusCell
{
    public Text? priceTxt;
    public int price;
    /// <summary>Buying makes a pair with a relic in the bag.</summary>
    public GameObject? upgradeObj;
    /// <summary>Buying completes three equal relics, which merge.</summary>
    public GameObject? upgradeObj2;

    CanvasGroup? group;

    CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public override void OnClickBtn() => base.OnClickBtn();

    public void SetPrice(int price)
    {
        this.price = price;
        if (priceTxt.IsAlive()) priceTxt.text = NumberFormatTool.FormatNumber(price);
        Group.interactable = true;
        Group.alpha = 1f;
    }

    public bool isSold => !Group.interactable;

    /// <summary>Buys the offer with stars: the relic system takes the price before the relic joins the
    /// bag, so the purchase is saved whole or not at all.</summary>
    public void OnClickBuyBtn()
    {
        if (bonusUnit is null || isSold) return;
        var meta = MetaBonusManager.instance;
        var res = ResManager.instance;
        if (meta is null || res is null || res.starAmount < price)
        {
            HintManager.instance?.ShowText(ShopPageUI.NotEnoughStars);
            return;
        }
        var unit = bonusUnit;
        if (!meta.PurchaseBonus(unit))
        {
            HintManager.instance?.ShowText(ShopPageUI.NotEnoughStars);
            return;
        }
        HintManager.instance?.ShowText(ShopPageUI.Bought);
        AudioManager.PlayAudio(ShopPageUI.BoughtSound);
        FlyIntoBag(unit);
        Group.alpha = 0f;
        Group.interactable = false;
    }

    void FlyIntoBag(BonusUnit unit)
    {
        var menu = MainMenu.instance;
        var page = ShopPageUI.instance;
        if (!menu.IsAlive() || menu.pressedBtnList.Count == 0 || !menu.pressedBtnList[0] || !page || !page!.flyBonusPrt) return;
        var target = menu.pressedBtnList[0]!.transform.position;
        EffectManager.instance?.ShowShopBonusFlyInBagEffect(unit, transform.position, target, page.flyBonusPrt!.transform, 0, 1, null);
    }
}
