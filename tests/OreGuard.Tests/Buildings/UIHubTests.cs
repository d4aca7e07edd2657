using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class UIHubTests
{
    static List<UIUnitMessage> TurretList(int offers, int level = 1, int left = 2)
    {
        var list = new List<UIUnitMessage> { new IntParamMessage(level), new IntParamMessage(left) };
        for (int i = 0; i < offers; i++)
            list.Add(new InteractionMessage { upgradeType = UpgradeType.Turret_Atk, cost = 5, costType = ResType.WARCOIN, description = "d" });
        return list;
    }

    // The turret panel with as many rows as offers, titled, with the promotion hint, pausing the level;
    // a count no panel can show opens nothing and does not pause either.
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(6, 6)]
    [InlineData(7, 0)]
    public void ATurretListOpensThePanelOfItsSize(int offers, int panel)
    {
        using var h = Level();
        var ui = UIController.instance!;
        ui.ReceiveInteraction(PanelType.Cstr_Turret, TurretList(offers));
        var panels = new[] { ui.panel_CstrUpgrade3!, ui.panel_CstrUpgrade4!, ui.panel_CstrUpgrade5!, ui.panel_CstrUpgrade6! };
        for (int size = 3; size <= 6; size++) Assert.Equal(size == panel, panels[size - 3].activeSelf);
        Assert.Equal(panel == 0 ? 1f : 0f, Time.timeScale);
        if (panel == 0) return;
        var title = Txt(ui, panel, "TitleTxt");
        Assert.Equal("防御塔升级", title);
        Assert.Equal("本建筑再升级2次后可进阶", Txt(ui, panel, "HintTxt"));
        var rows = panels[panel - 3].GetComponent<CstrUpgradeUI>()!.upgradeCell;
        Assert.Equal(panel, rows.Count(r => r.activeSelf));

        static string Txt(UIController ui, int size, string part) =>
            ((Text)typeof(UIController).GetField("upgrades" + size + part)!.GetValue(ui)!).text;
    }

    // After the level's end nothing opens, though the home's direct exchange is still switched on.
    [Fact]
    public void AfterGameOverNothingOpensButDirectExchangeIsOn()
    {
        using var h = Level();
        var ui = UIController.instance!;
        Map.instance!.Fail();
        var home = Home.instance!;
        home.setDirectlyExChange = false;
        ui.ReceiveInteraction(PanelType.Cstr_Smithy, TurretList(3));
        Assert.False(ui.panel_CstrUpgrade3!.activeSelf);
        Assert.True(home.setDirectlyExChange);
    }

    // The mine panel strips the two counters; a first offer at the level-1 price shows the level-1 offer,
    // which always costs its own price, pays once however often it is pressed, and says when coins lack.
    [Fact]
    public void TheLevelOneMineOfferCostsItsPriceOnce()
    {
        using var h = Level();
        var ui = UIController.instance!;
        var mine = Cstr(PanelType.Cstr_StoneMine);
        Unbury(h, mine);
        mine.Interact();
        Assert.True(ui.panel_MineUpgrade!.activeSelf);
        Assert.Equal("石头矿井", ui.UpgradesMineTitleTxt!.text);
        var offer = ui.directorLevel1Mine!.GetComponent<StoneMineHintInLevel1>()!;
        Assert.True(ui.directorLevel1Mine.activeSelf);
        Assert.True(offer.level1Obj!.activeSelf);
        var rm = ResManager.instance!;
        rm.SetCoinAmount(7);
        offer.OnClick();
        Assert.True(Log.Contains(StoneMineHintInLevel1.NotEnoughCoins));
        Assert.Equal(0, mine.properties[UpgradeType.Mine_Mineral].level);
        h.Step();
        rm.SetCoinAmount(20);
        offer.OnClick();
        offer.OnClick();
        Assert.Equal(12f, rm.coinAmount);
        Assert.Equal(1, mine.properties[UpgradeType.Mine_Mineral].level);
        Assert.False(ui.directorLevel1Mine.activeSelf);
    }

    // A Standard row pays its cost before its callback, once per press even when the press is reported
    // twice in a frame; a Free row pays nothing.
    [Fact]
    public void ARowPaysOncePerPress()
    {
        using var h = Level();
        var ui = UIController.instance!;
        var smithy = Cstr(PanelType.Cstr_Smithy);
        Unbury(h, smithy);
        var rm = ResManager.instance!;
        rm.SetWarCoinAmount(1000);
        smithy.Interact();
        Assert.True(ui.panel_CstrUpgrade3!.activeSelf);
        Assert.Equal("铁匠铺", ui.upgrades3TitleTxt!.text);
        var cell = ui.panel_CstrUpgrade3.GetComponent<CstrUpgradeUI>()!.upgradeCell[1].GetComponent<UpgradeCell>()!;
        int cost = cell.costValue;
        Assert.Equal(Conv.Trunc(smithy.properties[UpgradeType.BS_PAtk].cost * smithy.discount), cost);
        cell.OnClick();
        cell.OnClick();
        Assert.Equal(1000f - cost, rm.warCoinAmount);
        Assert.Equal(1, smithy.properties[UpgradeType.BS_PAtk].level);
        // The panel came back with the new price.
        Assert.Equal(Conv.Trunc(smithy.properties[UpgradeType.BS_PAtk].cost * smithy.discount), cell.costValue);
        Assert.NotEqual(cost, cell.costValue);
        Assert.Equal(Color.white, cell.costTxt!.color);

        cell.SetUpgradeInfo(null, "", "", 5, ResType.WARCOIN, CellType.Free, null);
        Assert.Equal(UpgradeCell.FreeText, cell.costTxt.text);
        h.Step();
        float before = rm.warCoinAmount;
        cell.OnClick();
        Assert.Equal(before, rm.warCoinAmount);
    }

    // Coins exactly at the price: interactable and white; one short: red and locked.
    [Theory]
    [InlineData(30f, true)]
    [InlineData(29f, false)]
    public void AStandardRowIsAffordableUpToTheBalance(float coins, bool afford)
    {
        using var h = Level();
        ResManager.instance!.SetCoinAmount(coins);
        var ui = UIController.instance!;
        var cell = ui.panel_CstrUpgrade3!.GetComponent<CstrUpgradeUI>()!.upgradeCell[0].GetComponent<UpgradeCell>()!;
        cell.SetUpgradeInfo(null, "b", "d", 30.9f, ResType.COIN, CellType.Standard, null);
        Assert.Equal(afford, cell.upgradeBtn!.GetComponent<Button>()!.interactable);
        Assert.Equal(afford ? Color.white : Color.red, cell.costTxt!.color);
        Assert.Equal(30, cell.costValue);
    }
}
