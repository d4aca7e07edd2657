/*
 * Plays through the relic shop page and checks what it shows against the relic manager and the
 * star balance behind it. xUnit builds a new instance for each test, so a fresh MenuWorld is made
 * and disposed around it and offers, stars and bag do not carry over. A test opens the page with
 * OpenShop, acts through a button or its handler, then reads labels, w.relics, w.res and the log.
 * Player messages appear in the log as "[hint] " lines, so some tests clear it first to tie a
 * match to the action under test.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Menu;

/// <summary>The relic shop: offers, refreshes, buying and the triple-star ad.</summary>
public sealed class ShopPageTests : IDisposable
{
    readonly MenuWorld w = new(highest: 3);

    public void Dispose() => w.Dispose();

    void OpenShop()
    {
        w.menu.OnClickOpenShopPage();
        w.menu.hasGuideShop!.SetActive(false);
        w.h.Step(2);
    }

    /// <summary>
    /// The list is a snapshot of the cells present now, so the triple marker test asks for it after
    /// its RefreshShop call.
    /// </summary>
    List<ShopBonusCell> Cells() => w.shop.shopBonusCellPrt!.GetComponentsInChildren<ShopBonusCell>().ToList();

    [Fact]
    public void TheShopShowsFourOffersWithTheirPrices()
    {
        OpenShop();
        var cells = Cells();
        Assert.Equal(4, cells.Count);
        // Compares in order as well: the first cell must hold the first offer, and so on.
        Assert.Equal(w.relics.shopList, cells.Select(c => c.bonusUnit));
        foreach (var c in cells) Assert.Equal(NumberFormatTool.FormatNumber(c.bonusUnit!.Price), c.priceTxt!.text);
    }

    [Fact]
    public void FreeRefreshesGoFirstThenTheyCostStars()
    {
        w.relics.freeRefresh = 2;
        OpenShop();
        Assert.Equal("当前免费刷新：2次", w.shop.freeRefreshCountTxt!.text);
        Assert.Equal("0", w.shop.refreshPriceTxt!.text);
        Assert.Equal(0f, w.res.starAmount);
        // A copy is needed, because shopList is the live list and a refill in place would change
        // both sides of the later comparison.
        var first = w.relics.shopList.ToList();
        Assert.True(w.Click(w.shop.transform.Find("Refresh")!.gameObject));
        Assert.Equal(1, w.relics.freeRefresh);
        Assert.NotEqual(first, w.relics.shopList);
        Assert.Contains(ShopPageUI.RefreshSound, GameHarness.Sounds);
        // Uses up the second free refresh. The counter label then turns empty and the price label
        // changes from 0 to the star cost.
        w.shop.RefreshShopBonusCellByStar();
        Assert.Equal("", w.shop.freeRefreshCountTxt!.text);
        int cost = w.relics.GetRefreshShopCost();
        Assert.True(cost > 0);
        Assert.Equal(NumberFormatTool.FormatNumber(cost), w.shop.refreshPriceTxt!.text);

        Log.Clear();
        var before = w.relics.shopList.ToList();
        w.shop.RefreshShopBonusCellByStar();                                // no stars
        Assert.True(Log.Contains("[hint] " + ShopPageUI.NotEnoughStars));
        Assert.Equal(before, w.relics.shopList);

        // The five extra stars show that exactly the cost is taken. The next refresh must then be
        // dearer.
        w.res.SetStarAmount(cost + 5);
        w.shop.RefreshShopBonusCellByStar();
        Assert.Equal(5f, w.res.starAmount);
        Assert.True(w.relics.GetRefreshShopCost() > cost);
    }

    [Fact]
    public void BuyingWithExactlyThePriceLeavesNoStarsAndASoldCellThatCannotBePressed()
    {
        OpenShop();
        var cell = Cells()[0];
        var unit = cell.bonusUnit!;
        // The boundary case: a balance equal to the price is enough.
        w.res.SetStarAmount(cell.price);
        Log.Clear();
        w.Click(cell.transform.Find("Buy")!.gameObject);
        Assert.True(Log.Contains("[hint] " + ShopPageUI.Bought));
        Assert.Contains(ShopPageUI.BoughtSound, GameHarness.Sounds);
        Assert.Equal(0f, w.res.starAmount);
        Assert.Contains(unit, w.relics.bag);
        Assert.Contains(unit, w.relics.equips);                             // a free slot takes it
        Assert.Equal("0", StarTopBar.instance!.starTxt!.text);
        Assert.True(cell.isSold);
        Assert.Equal(0f, cell.gameObject.GetComponent<OreGuard.Engine.UI.CanvasGroup>()!.alpha);
        // Reads the save file back, so the purchase must have reached the disk without a save call
        // from the test.
        Assert.True(SaveManager.LoadData<MetaBonusStorage>(MetaBonusManager.SaveFile)!.bag.Count == 1);

        // With plenty of stars, a refused second purchase cannot be blamed on the balance.
        w.res.SetStarAmount(10000);
        Assert.False(w.Click(cell.transform.Find("Buy")!.gameObject) && w.relics.bag.Count > 1);
        Assert.Single(w.relics.bag);
        Assert.Equal(10000f, w.res.starAmount);
    }

    [Fact]
    public void TooFewStarsBuyNothing()
    {
        OpenShop();
        var cell = Cells()[1];
        w.res.SetStarAmount(cell.price - 1);
        Log.Clear();
        // Calls the handler directly, so the refusal one star below the price must come from the
        // purchase check and not from the button.
        cell.OnClickBuyBtn();
        Assert.True(Log.Contains("[hint] " + ShopPageUI.NotEnoughStars));
        Assert.Empty(w.relics.bag);
        Assert.Equal(cell.price - 1, w.res.starAmount);
        Assert.False(cell.isSold);
    }

    [Fact]
    public void AnOfferThatCompletesAThreeOfAKindWearsTheTripleMarkerAndMergesWhenBought()
    {
        OpenShop();
        w.relics.shopList.Clear();
        var offer = new BonusUnit(BonusType.黄金之灵, 0);
        var pair = new BonusUnit(BonusType.钻石之灵, 0);
        w.relics.shopList.AddRange(new[] { offer, pair, new BonusUnit(BonusType.石头之灵, 0) });
        // Two 黄金之灵 are owned, so the first offer would be the third and gets upgradeObj2. One 钻石之灵
        // is owned, so the second offer makes a pair and gets upgradeObj. The third type is not
        // owned and gets no marker.
        w.GiveRelics(0, (BonusType.黄金之灵, 0), (BonusType.黄金之灵, 0), (BonusType.钻石之灵, 0));
        w.shop.RefreshShop(w.relics.shopList);
        var cells = Cells();
        Assert.True(cells[0].upgradeObj2!.activeSelf && !cells[0].upgradeObj!.activeSelf);
        Assert.True(cells[1].upgradeObj!.activeSelf && !cells[1].upgradeObj2!.activeSelf);
        Assert.False(cells[2].upgradeObj!.activeSelf || cells[2].upgradeObj2!.activeSelf);

        w.res.SetStarAmount(offer.Price);
        cells[0].OnClickBuyBtn();
        // Two owned plus one bought make three of level 0, which collapse into a single unit of
        // level 1.
        Assert.Single(w.relics.bag, u => u.type == BonusType.黄金之灵);
        Assert.Equal(1, w.relics.bag.First(u => u.type == BonusType.黄金之灵).level);
        Assert.Single(w.relics.merged);
    }

    [Fact]
    public void AFourStarResultOffersTwelveStarsForAnAdOnce()
    {
        // A gain of 4 stars leads to an offer of 12, three times as many, and the balance ends at
        // 4 + 12 = 16.
        w.res.AddResourceAmount(ResType.STAR, 4);                           // the last level result
        OpenShop();
        Assert.True(MenuWorld.Shown(w.shop.moreStarBtn));
        Assert.Equal("12", w.shop.moreStarTxt!.text);
        Log.Clear();
        Assert.True(w.Click(w.shop.moreStarBtn!));
        // With ads off the controller grants the reward at once, so there is no overlay to wait
        // for.
        if (AdController.instance is { useAd: true })
        {
            // The desktop stand-in plays its countdown; its close button ends the ad with the reward.
            DesktopAdOverlay? ad = null;
            // Waiting for rewarded matters: closing the overlay earlier would end the ad without
            // the stars.
            Assert.True(w.h.RunUntil(() => (ad = FindAd()) is { rewarded: true }, 40f));
            ad!.Close();
            w.h.Step(3);
        }
        Assert.Equal(16f, w.res.starAmount);
        Assert.True(Log.Contains("[hint] 成功获得12颗星星！"));
        Assert.False(MenuWorld.Shown(w.shop.moreStarBtn));
        w.menu.OnClickOpenGamePage();
        w.menu.OnClickOpenShopPage();
        Assert.False(MenuWorld.Shown(w.shop.moreStarBtn));
    }

    static DesktopAdOverlay? FindAd()
    {
        // Looks at one overlay per root object and skips it when inactive. Null means no ad is
        // showing yet, which keeps RunUntil waiting.
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                if (root.GetComponentInChildren<DesktopAdOverlay>() is { } o && o.isActiveAndEnabled) return o;
        return null;
    }

    [Fact]
    public void WithoutAStarGainTheAdButtonIsHidden()
    {
        OpenShop();
        Assert.Equal(0, w.shop.rewardADstar);
        Assert.False(MenuWorld.Shown(w.shop.moreStarBtn));
    }
}
