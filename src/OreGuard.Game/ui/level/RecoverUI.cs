using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The rebuild panel of a destroyed construction: a free plain rebuild, a paid full rebuild and,
/// for an expensive rebuild, an ad that rebuilds every construction.</summary>
public class RecoverUI : Component
{
    /// <summary>Above this price the rebuild-everything ad is offered.</summary>
    public const int AdOfferAbove = 400;
    public const string AllRebuiltText = "已重建所有建筑！";

    public Action? callback;
    public Action? callback2;
    public GameObject? adBtn;
    public Image? btn1Image, btn2Image;
    public ResType resType;
    public int recoverCost;
    public Text? cost;

    public void SetInfo(Action? freeCallback, Action? paidCallback, string costText, ResType costType, int cost)
    {
        callback = freeCallback;
        callback2 = paidCallback;
        if (this.cost.IsAlive()) this.cost.text = costText;
        resType = costType;
        recoverCost = cost;
        ShowAdOffer(adBtn, cost);
        var icon = CostIcon(costType);
        if (icon is not null)
        {
            if (btn1Image.IsAlive()) btn1Image.sprite = icon;
            if (btn2Image.IsAlive()) btn2Image.sprite = icon;
        }
    }

    /// <summary>The ad offer shows for a rebuild above the threshold.</summary>
    internal static void ShowAdOffer(GameObject? adBtn, int cost)
    {
        bool offer = cost > AdOfferAbove;
        if (adBtn.IsAlive()) adBtn.SetActive(offer);
        if (offer && AdController.instance is { useAd: true } ads) ads.LoadAd(AdType.Recover);
    }

    internal static Sprite? CostIcon(ResType type)
    {
        if (type is not (ResType.COIN or ResType.WARCOIN) || ResManager.instance is not { } rm) return null;
        var name = type == ResType.COIN ? rm.coinIcon : rm.warCoinIcon;
        return string.IsNullOrEmpty(name) ? null : new Sprite(name);
    }

    public void OnClickRecoverFree()
    {
        var cb = callback;
        callback = callback2 = null;
        gameObject.SetActive(false);
        cb?.Invoke();
    }

    public void OnClickRecoverByCoin()
    {
        var cb = callback2;
        if (cb is null || !TryPay(resType, recoverCost)) return;
        callback = callback2 = null;
        gameObject.SetActive(false);
        cb();
    }

    /// <summary>Takes a rebuild price in coins or war coins; short of it, the reason as a hint and nothing taken.</summary>
    internal static bool TryPay(ResType type, int price)
    {
        if (type is not (ResType.COIN or ResType.WARCOIN) || ResManager.instance is not { } rm) return false;
        if (rm.GetResAmount(type) < price)
        {
            HintManager.instance?.ShowText(type == ResType.WARCOIN ? "战争币不足" : "金币不足");
            return false;
        }
        rm.SubResourceAmount(type, price);
        return true;
    }

    public void OnClickRecoverByAD() => ViewRecoverAd(RecoverByAdCallback);

    internal static void ViewRecoverAd(Action reward)
    {
        if (AdController.instance is not { useAd: true } ads) reward();
        else ads.ViewAd(AdType.Recover, reward);
    }

    public void RecoverByAdCallback() => RecoverEverything(gameObject);

    internal static void RecoverEverything(GameObject panel)
    {
        if (AdController.instance is { useAd: true }) HintManager.instance?.ShowADHint();
        if (panel) panel.SetActive(false);
        Map.instance?.RecoverAll();
        HintManager.instance?.ShowText(AllRebuiltText);
    }
}
