/*
 * Exercises buying, promoting, damaging and battle locking of constructions in a real level.
 * Offers are read through Row or Offers from newly created messages; invoking an offer's callback
 * makes the purchase, and the effect is then checked on totalCost, properties and curUnit. An
 * offer shows the state at the time it was created, so the tests fetch a new one after a purchase.
 * Buildings start buried and have to be dug free before they can be used.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class ConstructionTests
{
    /// <summary>
    /// Digs the turret free and confirms that it is built and usable, so a later failure concerns
    /// the behaviour under test and not the setup.
    /// </summary>
    static Construction Turret(GameHarness h)
    {
        var t = Cstr(PanelType.Cstr_Turret);
        Unbury(h, t);
        Assert.True(t.built && t.canInteract);
        return t;
    }

    // One turret curse makes a row of 15 cost 22 (truncated) while the money spent grows by 22.5.
    [Fact]
    public void ACursedTurretChargesTheTruncatedPriceAndCountsTheRealOne()
    {
        // The curse is equipped before the level starts, so the turret already has it when it is
        // set up.
        using var h = Level(beforeStart: () => Equip(BonusType.防御塔诅咒));
        var t = Turret(h);
        // Despite its name, discount is a factor on the price and can raise it: 15 * 1.5 = 22.5.
        Assert.Equal(1.5f, t.discount);
        var atk = Row(t, UpgradeType.Turret_Atk);
        Assert.Equal((22, ResType.WARCOIN, CellType.Standard), (atk.cost, atk.costType, atk.cellType));
        atk.callback!();
        Assert.Equal(22.5f, t.totalCost, 4);
        Assert.Equal(1, t.properties[UpgradeType.Turret_Atk].level);
        Assert.Equal(22.5f, t.properties[UpgradeType.Turret_Atk].cost, 4);   // the row's own price is never rounded
    }

    // Two free purchases from the relic: Free rows, nothing counted; the third is paid and counted.
    [Fact]
    public void FreeUpgradesFromTheRelicCostNothingUntilUsedUp()
    {
        using var h = Level(beforeStart: () => { });
        TestRelics.Set((0, 2f));
        var t = Cstr(PanelType.Cstr_Turret);
        // The relic is set after the level has started, so StartGame runs again to turn its value
        // of 2 into two free upgrades.
        t.StartGame();
        Unbury(h, t);
        Assert.Equal(2, t.freeUpgrade);
        for (int i = 0; i < 2; i++)
        {
            // The row is fetched anew in each round, because its cell type depends on the free
            // upgrades still left.
            var r = Row(t, UpgradeType.Turret_Hp);
            Assert.Equal(CellType.Free, r.cellType);
            r.callback!();
        }
        Assert.Equal(0f, t.totalCost);
        var paid = Row(t, UpgradeType.Turret_Hp);
        Assert.Equal(CellType.Standard, paid.cellType);
        paid.callback!();
        // The total holds the third purchase alone, so truncating it gives exactly the price that
        // was shown.
        Assert.Equal(paid.cost, Conv.Trunc(t.totalCost));
    }

    // A row shows its values until its last level, then "已满级" in place of the values and no callback.
    [Fact]
    public void ARowAtItsLastLevelShowsMaxLevel()
    {
        using var h = Level();
        var t = Turret(h);
        var info = Database.instance!.upgradeInfos[UpgradeType.Turret_Range];
        var first = Row(t, UpgradeType.Turret_Range);
        Assert.Equal("防御塔射程：70 -> <color=\"#B6D90D\"><b>78</b></color>", first.description);
        // Levels count from 0 and a purchase adds one, so maxLevel - 1 purchases reach the last
        // level; a maxLevel of 5 would take 4.
        for (int i = 0; i < info.maxLevel - 1; i++) Row(t, UpgradeType.Turret_Range).callback!();
        var max = Row(t, UpgradeType.Turret_Range);
        Assert.Equal(CellType.MaxLevel, max.cellType);
        Assert.Null(max.callback);
        Assert.Equal(0, max.cost);
        Assert.Equal("防御塔射程：已满级", max.description);
    }

    // After the form's purchases the panel turns into the promotion page (priced by relic 18); promoting
    // keeps the rows gathered so far and adds the new form's.
    [Fact]
    public void PromotionIsOfferedAfterTheFormsPurchasesAndKeepsTheRows()
    {
        using var h = Level();
        TestRelics.Set((18, 20f));
        var t = Turret(h);
        var sent = new List<(PanelType, List<UIUnitMessage>)>();
        var basic = t.curUnit!;
        for (int i = 0; i < basic.upgradesBeforePromote; i++)
        {
            // The second message carries the purchases still needed before promotion, and it falls
            // by one with each round.
            Assert.Equal(basic.upgradesBeforePromote - i, ((IntParamMessage)t.CreateDefaultMessages()[1]).param);
            Row(t, UpgradeType.Turret_Atk).callback!();
        }
        Assert.True(t.hasPromote && t.upgradesLeftForRemote <= 0);
        var promote = t.CreatePromoteMessages();
        Assert.Equal(1, ((IntParamMessage)promote[0]).param);
        var choices = Offers(promote);
        Assert.Equal(basic.promoteCstrs, choices.Select(c => c.upgradeType));
        var ballista = choices.Single(c => c.upgradeType == UpgradeType.Turret_Pro_Ballista);
        float list = Database.instance!.upgradeInfos[UpgradeType.Turret_Pro_Ballista].costRegular.iniValue;
        // The relic's 20 is a percentage taken off, leaving a factor of 0.8, and the result is
        // truncated: a list price of 99 would give 79.2 and show 79.
        Assert.Equal(Conv.Trunc(list * 0.8f), ballista.cost);
        float spent = t.totalCost;
        ballista.callback!();
        Assert.Equal(spent + ballista.cost, t.totalCost, 3);
        Assert.Equal(UpgradeType.Turret_Pro_Ballista, t.curUnit!.type);
        Assert.Equal(2, t.level);
        // The order counts here: the rows of the basic form keep their places and the new form's
        // splash row comes last.
        Assert.Equal(new[] { UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed, UpgradeType.Turret_Hp, UpgradeType.Turret_Range, UpgradeType.Turret_Splash },
            t.properties.Keys);
        Assert.Equal(basic.upgradesBeforePromote, t.properties[UpgradeType.Turret_Atk].level);
    }

    [Fact]
    public void TheInteractionTellsWhyNothingOpensWhileBuried()
    {
        using var h = Level();
        // The mine is deliberately left buried, so Interact must log the reason and leave the
        // panel closed.
        var mine = Cstr(PanelType.Cstr_StoneMine);
        Assert.False(mine.canInteract);
        mine.Interact();
        Assert.True(Log.Contains(Construction.BuriedText));
        Assert.False(UIController.instance!.panel_MineUpgrade!.activeSelf);
    }

    [Fact]
    public void AHitThatEmptiesTheHitPointsDestroysWithoutABarChange()
    {
        using var h = Level();
        var t = Turret(h);
        bool destroyed = false;
        t.OnDestructed += () => destroyed = true;
        // This leaves exactly 1 hit point. The next hit brings it to 0, which shows that
        // destruction comes at zero and does not need a negative value.
        t.Hurt(t.hp - 1f);
        Assert.False(destroyed);
        t.Hurt(1f);
        Assert.True(destroyed);
    }

    [Fact]
    public void BattleStartLeavesOnlyStandingPortalsUsable()
    {
        using var h = Level(2);
        var portal = Cstr(PanelType.Cstr_Portal);
        var home = Cstr(PanelType.Cstr_Home);
        // Both are dug free first; a buried building is not usable anyway, and the comparison
        // after StartBattle would then show nothing.
        Unbury(h, portal);
        Unbury(h, home);
        portal.StartBattle();
        home.StartBattle();
        Assert.True(portal.canInteract);
        Assert.False(home.canInteract);
        // The lock lasts only for the battle, so EndBattle must make the home usable again.
        home.EndBattle();
        Assert.True(home.canInteract);
    }
}
