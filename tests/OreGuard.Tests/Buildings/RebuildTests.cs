using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class RebuildTests
{
    static Construction Built(GameHarness h, PanelType kind)
    {
        var c = Cstr(kind);
        Unbury(h, c);
        Assert.True(c.built && c.canInteract);
        return c;
    }

    static RecoverUI Panel => UIController.instance!.panel_Recover!.GetComponent<RecoverUI>()!;
    static RecoverUI2 Panel2 => UIController.instance!.panel_Recover2!.GetComponent<RecoverUI2>()!;

    static void GiveMoney(float coins, float warCoins)
    {
        var rm = ResManager.instance!;
        rm.coinAmount = coins;
        rm.warCoinAmount = warCoins;
    }

    [Theory]
    [InlineData(800f, 800f)]
    [InlineData(4000f, 2000f)]
    [InlineData(1000f, 1000f)]
    [InlineData(0f, 0f)]
    public void TheFullRebuildPriceGrowsWithTheRootOfTheMoneySpentAboveTheBase(float spent, float price) =>
        Assert.Equal(price, Construction.FullRebuildPrice(spent, 1000f, 0.5f), 3);

    // A building that cost nothing is rebuilt fully at the first visit, with no rebuild panel; its rows show.
    [Fact]
    public void NothingSpentRebuildsAtOnceAndShowsTheRows()
    {
        using var h = Level();
        var t = Built(h, PanelType.Cstr_Turret);
        t.Hurt(1e6f);
        Assert.True(t.destructed);
        t.Interact();
        Assert.False(t.destructed || t.broken);
        Assert.False(UIController.instance!.panel_Recover!.activeSelf);
        Assert.True(UIController.instance.panel_CstrUpgrade4!.activeSelf);
        Assert.Equal(t.TotalHp, t.hp, 3);
    }

    // With the bomb relic equipped, every kind that can become a wreck blasts as it falls.
    [Theory]
    [InlineData(PanelType.Cstr_Turret)]
    [InlineData(PanelType.Cstr_Smithy)]
    [InlineData(PanelType.Cstr_DefendCenter)]
    [InlineData(PanelType.Cstr_StoneMine)]
    [InlineData(PanelType.Cstr_MineralHome)]
    [InlineData(PanelType.Cstr_PostStation)]
    [InlineData(PanelType.Cstr_BombDummy)]
    public void WithTheBombRelicEveryWreckBlasts(PanelType kind)
    {
        using var h = Level(2, beforeStart: () => MetaBonusManager.instance!.Equip(BonusType.砰砰博士的炸弹, 0));
        var c = Built(h, kind);
        Assert.False(c.explosion!.activeSelf);
        c.Hurt(1e6f);
        Assert.True(c.destructed);
        Assert.True(c.explosion.activeSelf, $"the {kind} fell without its blast");
    }

    // Turrets, the smithy and the defence centre are rebuilt for war coins, the rest for coins; the
    // panel shows the truncated full price and the ad offer only above 400.
    [Theory]
    [InlineData(PanelType.Cstr_Turret, ResType.WARCOIN)]
    [InlineData(PanelType.Cstr_Smithy, ResType.WARCOIN)]
    [InlineData(PanelType.Cstr_DefendCenter, ResType.WARCOIN)]
    [InlineData(PanelType.Cstr_StoneMine, ResType.COIN)]
    [InlineData(PanelType.Cstr_MineralHome, ResType.COIN)]
    public void TheRebuildPanelOffersTheFullRebuildInTheKindsCurrency(PanelType kind, ResType currency)
    {
        using var h = Level(2);
        var c = Built(h, kind);
        c.rebuildBasePrice = 1000f;
        c.rebuildExp = 0.5f;
        c.totalCost = 4000.5f;
        c.Hurt(1e6f);
        c.Interact();
        Assert.True(c.broken && !c.destructed);
        Assert.True(UIController.instance!.panel_Recover!.activeSelf);
        Assert.Equal((currency, 2000), (Panel.resType, Panel.recoverCost));
        Assert.True(Panel.adBtn!.activeSelf);
        c.totalCost = 400f;
        c.Interact();
        Assert.Equal(400, Panel.recoverCost);
        Assert.False(Panel.adBtn.activeSelf);
    }

    // Promoted, upgraded, destroyed: the free rebuild gives the basic form with every row at 0 and the
    // basic count; a later destruction and the full rebuild bring back exactly the snapshot.
    [Fact]
    public void FreeRebuildGivesTheBasicFormFullRebuildThePromotedOne()
    {
        using var h = Level(2);
        var t = (Turret)Built(h, PanelType.Cstr_Turret);
        var basic = t.curUnit!;
        Buy(t, UpgradeType.Turret_Atk, basic.upgradesBeforePromote);
        Offers(t.CreatePromoteMessages()).Single(m => m.upgradeType == UpgradeType.Turret_Pro_Ballista).callback!();
        Buy(t, UpgradeType.Turret_Splash, 1);
        var rows = t.properties.ToDictionary(p => p.Key, p => (p.Value.value, p.Value.level));
        int left = t.upgradesLeftForRemote;
        t.Hurt(1e6f);
        t.Interact();
        Assert.Same(basic, t.curUnit);
        Panel.OnClickRecoverFree();
        Assert.False(t.broken || t.destructed);
        Assert.False(UIController.instance!.panel_Recover!.activeSelf);
        Assert.Same(basic, t.curUnit);
        Assert.Equal((1, basic.upgradesBeforePromote), (t.level, t.upgradesLeftForRemote));
        Assert.All(t.properties.Values, r => Assert.Equal(0, r.level));
        Assert.Empty(t.propertiesBefore);

        // Again, promoted once more, and this time the paid rebuild.
        Buy(t, UpgradeType.Turret_Atk, basic.upgradesBeforePromote);
        Offers(t.CreatePromoteMessages()).Single(m => m.upgradeType == UpgradeType.Turret_Pro_Ballista).callback!();
        Buy(t, UpgradeType.Turret_Splash, 1);
        rows = t.properties.ToDictionary(p => p.Key, p => (p.Value.value, p.Value.level));
        left = t.upgradesLeftForRemote;
        t.Hurt(1e6f);
        t.Interact();
        GiveMoney(0f, 1e6f);
        Panel.OnClickRecoverByCoin();
        Assert.False(t.broken || t.destructed);
        Assert.Equal(UpgradeType.Turret_Pro_Ballista, t.curUnit!.type);
        Assert.Equal((2, left), (t.level, t.upgradesLeftForRemote));
        Assert.Equal(rows, t.properties.ToDictionary(p => p.Key, p => (p.Value.value, p.Value.level)));
    }

    // Short of money the paid rebuild says so and nothing changes; a second press while the first is
    // being paid (the panel is already closing) pays nothing more.
    [Fact]
    public void APaidRebuildPaysOnceAndNotWithoutTheMoney()
    {
        using var h = Level(2);
        var t = Built(h, PanelType.Cstr_Turret);
        t.totalCost = 300f;
        t.Hurt(1e6f);
        t.Interact();
        int price = Panel.recoverCost;
        Assert.True(price > 0);
        GiveMoney(0f, price - 1);
        Panel.OnClickRecoverByCoin();
        Assert.True(t.broken);
        Assert.Equal(price - 1, ResManager.instance!.warCoinAmount, 3);
        GiveMoney(0f, price * 3);
        var panel = Panel;
        panel.OnClickRecoverByCoin();
        panel.OnClickRecoverByCoin();
        Assert.False(t.broken);
        Assert.Equal(price * 2, ResManager.instance.warCoinAmount, 3);
    }

    // A post station: 50, then 100, then 200 war coins, an ad rebuild between them leaving the price;
    // the next price survives saving and continuing the level.
    [Fact]
    public void ARebuildOncePriceDoublesSurvivesTheAdAndTheSave()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            using (var h = Level(2, saveDir: dir))
            {
                var p = (Construction2)Built(h, PanelType.Cstr_PostStation);
                p.curCost = 50f;
                GiveMoney(0f, 1000f);
                foreach (var expected in new[] { 50, 100 })
                {
                    p.Hurt(1e6f);
                    p.Interact();
                    Assert.True(p.destructed && p.broken);
                    Assert.True(UIController.instance!.panel_Recover2!.activeSelf);
                    Assert.Equal((ResType.WARCOIN, expected), (Panel2.resType, Panel2.recoverCost));
                    Panel2.OnClickRecoverByCoin();
                    Assert.False(p.destructed || p.broken);
                }
                p.Hurt(1e6f);
                Panel2.RecoverByAdCallback();
                Assert.False(p.destructed || p.broken);
                Assert.Equal(200f, p.curCost);
                Assert.Equal(1000f - 150f, ResManager.instance!.warCoinAmount, 3);
                p.Hurt(1e6f);
                SaveManager.instance!.SaveGame();
                LevelManager.instance!.TurnToMain();
                h.Step(2);
            }
            using (var h = WorldKit.Continue(dir, 2))
            {
                h.Step(2);
                var p = (Construction2)Cstr(PanelType.Cstr_PostStation);
                Assert.Equal(200f, p.curCost);
                Assert.True(p.destructed);
                p.Interact();
                Assert.Equal(200, Panel2.recoverCost);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    // A promoted turret destroyed before the save: after continuing, the full rebuild restores its
    // promoted form and count; the rebuild-all ad does it for every wreck at once.
    [Fact]
    public void AWreckSavedWithItsFormIsRebuiltFullyAfterContinuing()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            int left;
            using (var h = Level(2, saveDir: dir))
            {
                var t = Built(h, PanelType.Cstr_Turret);
                Buy(t, UpgradeType.Turret_Atk, t.curUnit!.upgradesBeforePromote);
                Offers(t.CreatePromoteMessages()).Single(m => m.upgradeType == UpgradeType.Turret_Pro_Repeater).callback!();
                Buy(t, UpgradeType.Turret_Second, 1);
                left = t.upgradesLeftForRemote;
                t.Hurt(1e6f);
                SaveManager.instance!.SaveGame();
                LevelManager.instance!.TurnToMain();
                h.Step(2);
            }
            using (var h = WorldKit.Continue(dir, 2))
            {
                var t = Cstr(PanelType.Cstr_Turret);
                Assert.True(t.destructed);
                Map.instance!.RecoverAll();
                Assert.False(t.destructed || t.broken);
                Assert.Equal((UpgradeType.Turret_Pro_Repeater, left), (t.curUnit!.type, t.upgradesLeftForRemote));
                Assert.Equal(1, t.properties[UpgradeType.Turret_Second].level);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
