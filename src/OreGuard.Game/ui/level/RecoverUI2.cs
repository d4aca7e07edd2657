/*
 * Shows a single paid rebuild and leaves the price icon, the payment and the ad to the static
 * helpers of RecoverUI. SetInfo must run before a press, as it supplies the callback and the
 * price.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The paid-only rebuild panel of a rebuild-once construction, with the rebuild-everything ad.</summary>
public class RecoverUI2 : Component
{
    public Action? callback2;
    public GameObject? adBtn;
    public Image? btnImage;
    public ResType resType;
    public int recoverCost;
    public Text? cost;

    public void SetInfo(Action? paidCallback, string costText, ResType costType, int cost)
    {
        callback2 = paidCallback;
        if (this.cost.IsAlive()) this.cost.text = costText;
        resType = costType;
        recoverCost = cost;
        RecoverUI.ShowAdOffer(adBtn, cost);
        if (RecoverUI.CostIcon(costType) is { } icon && btnImage.IsAlive()) btnImage.sprite = icon;
    }

    public void OnClickRecoverByCoin()
    {
        var cb = callback2;
        // TryPay stands last because it takes the money: without a callback nothing is charged,
        // and a refused payment keeps callback2 for another try.
        if (cb is null || !RecoverUI.TryPay(resType, recoverCost)) return;
        callback2 = null;
        gameObject.SetActive(false);
        cb();
    }

    public void OnClickRecoverByAD() => RecoverUI.ViewRecoverAd(RecoverByAdCallback);

    public void RecoverByAdCallback() => RecoverUI.RecoverEverything(gameObject);
}
