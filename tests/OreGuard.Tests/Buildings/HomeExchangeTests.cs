using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class HomeExchangeTests
{
    static int Flying(GameHarness h)
    {
        var layer = HomeUI.instance!.parent!.transform;
        int n = 0;
        for (int i = 0; i < layer.childCount; i++) if (layer.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    // The panel previews whole amounts at whole prices; the exchange credits the real value and flies
    // one icon per previewed coin (at most 50); war coins come from red gems, with their curse.
    [Theory]
    [InlineData(10.5f, 0f, 0f, 10, 10.5f, 10)]      // 10.5 stones: 10 shown and previewed, 10.5 credited
    [InlineData(0f, 12f, 0f, 120, 120f, 50)]        // gold at 10: 120 coins, icons capped at 50
    [InlineData(0f, 0f, 3f, 0, 0f, 0)]              // red gems give no coins
    public void TheExchangePanelPreviewsAndExchanges(float stone, float gold, float redGems, int coins, float credited, int icons)
    {
        using var h = Level();
        var rm = ResManager.instance!;
        rm.SetStoneAmount(stone); rm.SetGoldAmount(gold); rm.SetRedGemAmount(redGems);
        var ui = UIController.instance!;
        ui.ReceiveInteraction(PanelType.Cstr_Home, new List<UIUnitMessage>());
        var panel = HomeUI.instance!;
        Assert.True(panel.gameObject.activeSelf);
        h.Step();
        Assert.Equal(coins, panel.gainCoinAmount);
        Assert.Equal(NumberFormatTool.FormatNumber(Conv.Trunc(stone)), panel.stoneTxt!.text);
        Assert.Equal(stone > 0f, panel.stoneUI!.activeSelf);
        panel.GainCoinBtn();
        Assert.Equal(credited, rm.coinAmount, 3);
        Assert.Equal(icons, Flying(h));
        Assert.Equal(0, panel.gainCoinAmount);
    }

    [Fact]
    public void RedGemsTurnIntoWarCoinsWithTheCurseInTheCreditOnly()
    {
        using var h = Level(beforeStart: () => Equip(BonusType.红水晶诅咒));
        var rm = ResManager.instance!;
        rm.SetRedGemAmount(3f);
        UIController.instance!.ReceiveInteraction(PanelType.Cstr_Home, new List<UIUnitMessage>());
        h.Step();
        var panel = HomeUI.instance!;
        Assert.Equal(15, panel.gainWarCoinAmount);
        panel.GainWarCoinBtn();
        Assert.Equal(15f * rm.redGemCurse, rm.warCoinAmount, 3);
        Assert.True(rm.redGemCurse < 1f);
    }

    // Direct mode: standing at the home exchanges at once, coin icons fly at once and the war coins
    // half a second later; the avatar turns round; the top bar counts the coins.
    [Fact]
    public void TheHomesDirectExchangeFliesCoinsThenWarCoins()
    {
        using var h = Level();
        var home = Cstr<Home>(PanelType.Cstr_Home);
        Unbury(h, home);
        Assert.True(home.setDirectlyExChange);
        var rm = ResManager.instance!;
        rm.SetStoneAmount(120f); rm.SetRedGemAmount(1.4f);
        var before = Player.instance!.transform.forward;
        home.Interact();
        Assert.Equal(120f, rm.coinAmount);
        Assert.Equal(7f, rm.warCoinAmount, 3);
        Assert.Equal(50, Flying(h));
        Assert.True(System.Numerics.Vector3.Dot(before, Player.instance.transform.forward) < -0.99f);
        h.RunFor(0.55f);
        Assert.True(Flying(h) >= 7);
        var bar = (ResTopBar)rm.resTopBar!;
        Assert.Equal("120", bar.coinTxt!.text);
        Assert.True(bar.coinUI!.activeSelf);
    }

    [Fact]
    public void NothingToExchangeStillTurnsTheAvatarAndFliesNothing()
    {
        using var h = Level();
        var home = Cstr<Home>(PanelType.Cstr_Home);
        Unbury(h, home);
        var before = Player.instance!.transform.forward;
        home.Interact();
        Assert.Equal(0, Flying(h));
        Assert.True(System.Numerics.Vector3.Dot(before, Player.instance.transform.forward) < -0.99f);
    }

    // The piles show over the home while the avatar carries something to exchange.
    [Fact]
    public void ThePilesFollowTheCarriedOre()
    {
        using var h = Level();
        var home = Cstr<Home>(PanelType.Cstr_Home);
        Unbury(h, home);
        h.Step();
        Assert.False(home.coinObj!.activeSelf);
        ResManager.instance!.SetStoneAmount(3f);
        h.Step();
        Assert.True(home.coinObj.activeSelf && home.haveCoin);
        Assert.False(home.warCoinObj!.activeSelf);
        ResManager.instance.ExchangeCoin();
        h.Step();
        Assert.False(home.coinObj.activeSelf || home.haveCoin);
    }
}
