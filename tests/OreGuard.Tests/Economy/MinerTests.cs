using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Economy;

public class MinerTests
{
    static float Stone => ResManager.instance!.stoneAmount;

    // No routes: the miner walks straight, digs once within 4 units of the mine, and the stone counter
    // rises by his whole bag when he is home.
    [Fact]
    public void WithoutRoutesAMinerWalksStraightDigsAndCarriesHisBagHome()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        var m = k.Hire();
        Assert.Equal(Mine.StrategyDirect, k.TheMine.atStrategy);
        Assert.True(h.RunUntil(() => m.IsDig, 30f));
        Assert.True(MinerKit.Flat(m.transform.position, k.TheMine.transform.position) <= Mineral.ArriveDistance);
        Assert.True(h.RunUntil(() => m.headingHome, 30f));
        int bag = m.oreCount;
        Assert.Equal((int)k.TheHouse.GetProperty(UpgradeType.MH_MLoad), bag);
        float before = Stone;
        Assert.True(h.RunUntil(() => Stone > before, 40f));
        Assert.Equal(before + bag, Stone);
        Assert.Equal(0, m.oreCount);
        Assert.True(h.RunUntil(() => m.IsDig, 40f), "he went back to work");
    }

    // Bag 10 with pieces of 4: he takes 4, 4 and then 2, and turns home the moment the bag is full.
    [Fact]
    public void ABagOfTenTakesPiecesOfFourFourAndTwoThenGoesHome()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        k.TheHouse.properties[UpgradeType.MH_MLoad].value = 10;
        k.TheMine.properties[UpgradeType.Mine_PerDig].value = 4;
        var m = k.Hire();
        var seen = new List<int>();
        bool homeAtTen = false;
        for (int i = 0; i < 60 * 20 && !m.headingHome; i++)
        {
            h.Step();
            if (seen.Count == 0 ? m.oreCount > 0 : m.oreCount != seen[^1]) seen.Add(m.oreCount);
            if (m.oreCount == 10) { h.Step(); homeAtTen = m.headingHome && !m.IsDig; break; }
        }
        Assert.Equal(new[] { 4, 8, 10 }, seen);
        Assert.True(homeAtTen);
    }

    // A fractional Mine_PerDig makes whole pieces: 2.7 gives pieces of 2.
    [Fact]
    public void APerDigOfTwoPointSevenMakesPiecesOfTwo()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        var mine = k.TheMine;
        mine.properties[UpgradeType.Mine_PerDig].value = 2.7f;
        mine.InstantiateOre(mine.transform);
        var piece = mine.stoneOrePool!.outsides[^1].GetComponent<OreController>()!;
        Assert.Equal(2, piece.amountOfOre);
    }

    // The dig step is a rate per game second, whatever the frame rate.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void DigProgressPerGameSecondDoesNotDependOnTheFrameRate(int fps)
    {
        var k = MinerKit.Open();
        using var h = k.h;
        k.TheMine.properties[UpgradeType.Mine_DigSpeed].value = 40;     // 0.4 of a piece per second
        var m = k.Hire();
        Assert.True(h.RunUntil(() => m.IsDig, 30f));
        float start = m.digCD;
        float dt = 1f / fps;
        h.Step(fps, dt);                                                 // one game second
        Assert.Equal(0.4f, m.digCD - start, 2);
        Assert.Equal(m.digCD, m.digFillAmount!.fillAmount, 4);
    }

    // Two portal pairs: home through entries 0 and 2, back to the mine through 3 and 1.
    [Fact]
    public void ARouteOfTwoPairsIsWalkedBothWays()
    {
        var k = MinerKit.Open(walls: true, portals: true, routes: 1);
        using var h = k.h;
        Assert.Equal(0, k.TheMine.atStrategy);
        var m = k.Hire();
        var nodes = new List<int> { m.atNode };
        float before = Stone;
        bool home = false;
        for (int i = 0; i < 60 * 120 && !(home && m.IsDig); i++)
        {
            h.Step();
            if (m.atNode != nodes[^1]) nodes.Add(m.atNode);
            home |= Stone > before;
        }
        Assert.True(home, "he never came home");
        Assert.True(m.IsDig, "he never came back to dig");
        // At the mine his place is 0 again, from where the way home starts at entry 0.
        Assert.Equal(new[] { -1, 0, 2, 4, 3, 1, -1, 0 }, nodes);
    }

    // All portals of the only route fallen and no straight walk: the mine has no route and a miner who
    // sets out stands still; rebuilding a pair makes the mine choose again and its miners re-plan.
    [Fact]
    public void WithTheOnlyRouteFallenMinersStandAndReplanOnRebuild()
    {
        var k = MinerKit.Open(walls: true, portals: true, routes: 1);
        using var h = k.h;
        var m = k.Hire();
        Assert.True(h.RunUntil(() => m.IsDig, 20f));
        k.C<Portal>(MinerKit.B).Destructed();
        Assert.True(k.C<Portal>(MinerKit.B2).destructed, "the other end falls too");
        Assert.Equal(Mine.StrategyNone, k.TheMine.atStrategy);
        Assert.True(h.RunUntil(() => m.headingHome, 30f));
        h.RunFor(2f);
        var stood = m.transform.position;
        h.RunFor(3f);
        Assert.True(MinerKit.Flat(stood, m.transform.position) < 0.01f, "he walks without a route");
        k.C<Portal>(MinerKit.B2).Recover();
        Assert.False(k.C<Portal>(MinerKit.B).destructed, "rebuilding one end rebuilds the other");
        Assert.Equal(0, k.TheMine.atStrategy);
        float before = Stone;
        Assert.True(h.RunUntil(() => Stone > before, 60f), "he never came home after the rebuild");
    }

    // A battle: every miner runs home, empties his bag there and vanishes; after it he grows back to
    // scale 2 over a second and returns to work.
    [Fact]
    public void InABattleMinersHideAtHomeAndComeBackAfterIt()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        var m = k.Hire();
        Assert.True(h.RunUntil(() => m.oreCount > 0, 30f));
        int bag = m.oreCount;
        float before = Stone;
        k.map.StartBattle();
        Assert.True(m.headingHome && !m.IsDig);
        Assert.True(h.RunUntil(() => m.isArrive, 40f));
        Assert.Equal(before + bag, Stone);
        h.RunFor(1.1f);
        Assert.Equal(0f, m.transform.localScale.X, 3);
        Assert.False(m.digCanvasObj!.activeSelf);
        k.map.EndBattle();
        h.RunFor(0.5f);
        Assert.InRange(m.transform.localScale.X, 0.5f, 1.9f);
        h.RunFor(0.6f);
        Assert.Equal(Mineral.WorkScale, m.transform.localScale.X, 3);
        Assert.True(h.RunUntil(() => m.IsDig, 40f));
    }

    // The boost on level 1 needs no ad; buying it again while it runs does nothing; the offer shows the
    // whole seconds left; at its end the miners work at their own pace again.
    [Fact]
    public void TheBoostOnLevelOneStartsWithoutAnAdAndCountsDown()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        LevelManager.instance!.atLevel = 1;
        if (AdController.instance is { } ad) ad.useAd = true;
        var house = k.TheHouse;
        var m = k.Hire();
        float walk = m.WalkSpeed;
        MinerKit.Buy(house, UpgradeType.MH_Adrenaline);
        Assert.Equal(house.adrenalineFactor, house.adrenalineFactorCur);
        Assert.Equal(house.adrenalineTime, house.timer);
        Assert.Equal(house.adrenalineFactor, m.digSpeedFactor);
        h.Step();
        Assert.Equal(walk * house.adrenalineFactor, m.WalkSpeed, 3);
        h.RunFor(2.5f);
        MinerKit.Buy(house, UpgradeType.MH_Adrenaline);
        Assert.True(house.timer < house.adrenalineTime - 2f, "a second purchase restarted the boost");
        h.RunFor(house.timer + 0.2f);
        Assert.Equal(1f, house.adrenalineFactorCur);
        Assert.Equal(1f, m.digSpeedFactor);
    }

    // The aura of a promoted house (rate 2) doubles a miner's walking and digging and shows his
    // expression; a house at level 1 leaves him as he is.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAvatarsAuraDoublesAMinersPaceOnceTheHouseIsPromoted(bool promoted)
    {
        var k = MinerKit.Open();
        using var h = k.h;
        var house = k.TheHouse;
        if (promoted)
        {
            var pro = house.UnitsDic[UpgradeType.MH_Pro];
            house.curUnit!.OnDestructed();
            house.SpawnUnit(pro);
            Assert.Equal(2f, house.MonitoredRate);
        }
        var m = k.Hire();
        h.Step();
        float walk = m.WalkSpeed, dig = m.DigRate;
        Player.instance!.transform.position = m.transform.position;
        h.Step(3);
        Assert.Equal(promoted, m.underMonitor);
        Assert.Equal(promoted ? 2 * walk : walk, m.WalkSpeed, 3);
        Assert.Equal(promoted ? 2 * dig : dig, m.DigRate, 3);
        Assert.Equal(promoted, m.expression!.activeSelf);
    }
}
