/*
 * Draws the relic system's offers as pooled cells and handles the refresh and the star ad. Start
 * builds the pool and then draws the first offers; a refresh gets a new list from the relic
 * system, returns the old cells to the pool and fills cells again. The refresh price and the ad
 * reward are cached in fields when their buttons are updated, and the click handlers work from
 * those cached values, so the update methods have to run after anything that changes them.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The relic shop page: the relic system's four offers with their star prices and pair / triple
/// markers, free and paid refreshes, and the ad that grants three times the stars of the last result.
/// </summary>
public sealed class ShopPageUI : Component
{
    /// <summary>
    /// These texts and the purchase sound are also used by ShopBonusCell when an offer is bought.
    /// </summary>
    public const string NotEnoughStars = "星星不足";
    public const string Bought = "购买成功";
    public const string BoughtSound = "解锁新资源";
    public const string RefreshSound = "商店刷新";
    public const string CellPoolName = "ShopBonusCell";
    /// <summary>
    /// Passed to the pool when it is made. RefreshShop draws one cell for each offer in its list
    /// and does not check this number.
    /// </summary>
    public const int CellCount = 4;

    public static ShopPageUI? instance;

    public GameObject? shopBonusCellAsset;
    public GameObject? shopBonusCellPrt;
    public Pool? shopBonusCellPool;
    public GameObject? flyBonusPrt;
    public GameObject? moreStarBtn;
    public int rewardADstar;
    public int refreshPrice;
    public Text? moreStarTxt;
    public Text? refreshPriceTxt;
    public Text? freeRefreshCountTxt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // The pool has to exist before RefreshShop, which draws no cells without it.
        if (shopBonusCellAsset.IsAlive()) shopBonusCellPool = new Pool(shopBonusCellAsset, CellPoolName, CellCount, gameObject);
        if (MetaBonusManager.instance is { } meta) RefreshShop(meta.GetShopBonusList());
        UpdateRefreshBtn();
    }

    protected override void OnEnable() => UpdateRefreshBtn();

    /// <summary>The menu hub only looks the page up.</summary>
    public void Init() { }

    public void RefreshShop(List<BonusUnit> bonusList)
    {
        ClearChild();
        var meta = MetaBonusManager.instance;
        if (shopBonusCellPool is not null && shopBonusCellPrt)
            foreach (var bonus in bonusList)
            {
                var go = shopBonusCellPool.CreateFromPool();
                go.transform.SetParent(shopBonusCellPrt!.transform, true);
                go.SetActive(true);
                var cell = go.GetComponent<ShopBonusCell>();
                if (cell is null) continue;
                // Also brings back a cell that was sold before it went to the pool: SetPrice makes
                // it visible and clickable again.
                SetCellInfo(cell, bonus);
                // Counts the relics in the bag with the same Brief and Rarity. One makes the offer
                // a pair and two make it a triple; with none, or with three or more, both markers
                // stay off.
                int same = 0;
                if (meta is not null)
                    foreach (var owned in meta.bag)
                        if (owned.Brief == bonus.Brief && owned.Rarity == bonus.Rarity) same++;
                // Both markers are set on or off for each offer, because a reused cell still has
                // the state of its last one.
                if (cell.upgradeObj.IsAlive()) cell.upgradeObj.SetActive(same == 1);
                if (cell.upgradeObj2.IsAlive()) cell.upgradeObj2.SetActive(same == 2);
            }
        AudioManager.PlayAudio(RefreshSound);
    }

    public void ClearChild()
    {
        if (!shopBonusCellPrt.IsAlive() || shopBonusCellPool is null) return;
        var prt = shopBonusCellPrt.transform;
        // Runs from the last child to the first, so the indexes still to come stay valid if
        // returning a cell takes it out of the parent.
        for (int i = prt.childCount - 1; i >= 0; i--) shopBonusCellPool.ReturnPool(prt.GetChild(i).gameObject);
    }

    public static void SetCellInfo(ShopBonusCell cell, BonusUnit bonus)
    {
        cell.SetInfo(bonus, bonus.Brief, bonus.Description, bonus.Story, bonus.Rarity, new Sprite(bonus.Sprite));
        cell.SetPrice(bonus.Price);
    }

    public void UpdateRefreshBtn()
    {
        if (MetaBonusManager.instance is not { } meta) return;
        refreshPrice = meta.GetRefreshShopCost();
        if (refreshPriceTxt.IsAlive()) refreshPriceTxt.text = NumberFormatTool.FormatNumber(refreshPrice);
        if (freeRefreshCountTxt.IsAlive()) freeRefreshCountTxt.text = meta.freeRefresh > 0 ? "当前免费刷新：" + meta.freeRefresh + "次" : "";
    }

    public void RefreshShopBonusCellByStar()
    {
        if (MetaBonusManager.instance is not { } meta || ResManager.instance is not { } res) return;
        // Checks against the price cached by UpdateRefreshBtn, the same one the button shows.
        if (res.starAmount < refreshPrice)
        {
            HintManager.instance?.ShowText(NotEnoughStars);
            return;
        }
        RefreshShop(meta.RefreshShopWithCost());
        // Runs after the refresh so that the button shows the price and free count that now apply.
        UpdateRefreshBtn();
    }

    public void UpdateAdButtonState()
    {
        // Without a resource manager the reward is 0, which hides the button.
        rewardADstar = ResManager.instance?.GetAdStarGain() ?? 0;
        bool offer = rewardADstar > 0;
        if (offer && moreStarTxt) moreStarTxt!.text = rewardADstar.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (moreStarBtn.IsAlive()) moreStarBtn.SetActive(offer);
    }

    public void GetMoreStarByAD()
    {
        if (rewardADstar <= 0) return;
        // With ads switched off or no ad controller, the stars are paid at once; otherwise the
        // callback is handed to the ad call.
        if (AdController.instance is not { useAd: true } ads) GetMoreStarByADCallback();
        else ads.ViewAd(AdType.TripleStar, GetMoreStarByADCallback);
    }

    public void GetMoreStarByADCallback()
    {
        if (AdController.instance is { useAd: true }) HintManager.instance?.ShowADHint();
        ResManager.instance?.AddResourceAmount(ResType.STAR, rewardADstar);
        HintManager.instance?.ShowText("成功获得" + rewardADstar + "颗星星！");
        if (moreStarBtn.IsAlive()) moreStarBtn.SetActive(false);
        // Clears the last result's gain after the payout, as the ad reward is based on it.
        ResManager.instance?.SetLastStarGain(0);
    }
}
