using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;

namespace OreGuard.Tests.Economy;

public class PortalAndMineTests
{
    // A dwell at a standing portal moves the avatar to the other end's arrival point.
    [Fact]
    public void TheAvatarWalksIntoAPortalAndComesOutAtItsPair()
    {
        var k = MinerKit.Open(walls: true, portals: true);
        using var h = k.h;
        var a = k.C<Portal>(MinerKit.B2);
        var p = Player.instance!;
        Assert.True(a.pair!.effect!.activeSelf && a.effect!.activeSelf, "a standing pair glows");
        TestSmithy.Place();
        GameController.gameState = GameState.Playing;
        p.transform.position = a.transform.position + new Vector3(1f, 0f, -3f);
        h.SetAxes(0f, 1f);
        h.RunFor(0.5f);
        h.ReleaseAxes();
        Assert.True(h.RunUntil(() => p.transform.position.Z < 30f, 3f), $"no teleport: at {p.transform.position}, by {p.playerInteraction?.interactionConstruction}, child {p.playerInteraction?.gameObject.activeInHierarchy}, state {GameController.gameState}");
        Assert.True(MinerKit.Flat(p.transform.position, a.pair.teleportPos!.position) < 1f);
    }

    // Destroying one end destroys both, puts the glow out and makes the mines give up the route;
    // rebuilding one end rebuilds both; a rebuild by ad does the same after-step.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APairFallsAndIsRebuiltTogether(bool byAd)
    {
        var k = MinerKit.Open(walls: true, portals: true, routes: 1);
        using var h = k.h;
        var a = k.C<Portal>(MinerKit.A);
        var a2 = k.C<Portal>(MinerKit.A2);
        Assert.Equal(0, k.TheMine.atStrategy);
        a2.Destructed();
        Assert.True(a.destructed && a2.destructed);
        Assert.False(a.effect!.activeSelf || a2.effect!.activeSelf);
        Assert.Equal(Mine.StrategyNone, k.TheMine.atStrategy);
        if (byAd) a.RecoverByAd(); else a.Recover();
        Assert.False(a.destructed || a2.destructed);
        Assert.True(a.effect.activeSelf && a2.effect.activeSelf);
        Assert.Equal(0, k.TheMine.atStrategy);
    }

    // A mine with a fallen route but leave to walk straight uses the direct walk; with two routes the
    // first standing one wins.
    [Fact]
    public void AMineChoosesTheFirstStandingRouteElseTheDirectWalk()
    {
        var k = MinerKit.Open(walls: true, portals: true, routes: 1, directlyHome: true);
        using var h = k.h;
        var mine = k.TheMine;
        mine.portals.Add(new List<Portal> { k.C<Portal>(MinerKit.B), k.C<Portal>(MinerKit.B2) });
        k.C<Portal>(MinerKit.A).Destructed();
        Assert.Equal(1, mine.atStrategy);
        k.C<Portal>(MinerKit.B).Destructed();
        Assert.Equal(Mine.StrategyDirect, mine.atStrategy);
    }

    // A mine form's sale-price addition counts once while it is current and is taken back when the form
    // is left, by promotion or by destruction.
    [Fact]
    public void AMineFormsPriceAdditionIsTakenBackOnLeavingIt()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        var rm = ResManager.instance!;
        var mine = k.TheMine;
        float start = rm.stonePrice;
        var pro = (MineUnit)mine.UnitsDic[UpgradeType.Mine_Pro];
        var pro2 = (MineUnit)mine.UnitsDic[UpgradeType.Mine_Pro2];
        Promote(mine, UpgradeType.Mine_Pro);
        Assert.Equal(start + pro.resPriceAdd, rm.stonePrice, 4);
        Promote(mine, UpgradeType.Mine_Pro2);
        Assert.Equal(start + pro2.resPriceAdd, rm.stonePrice, 4);
        mine.Destructed();
        Assert.Equal(start, rm.stonePrice, 4);
    }

    // The avatar digging inside a mine makes one piece of Mine_PerDig units each 100 / Mine_DigSpeed
    // seconds, and the piece flies to the avatar.
    [Fact]
    public void TheAvatarDiggingInAMineGetsItsPieces()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        var mine = k.TheMine;
        mine.properties[UpgradeType.Mine_DigSpeed].value = 200;
        mine.properties[UpgradeType.Mine_PerDig].value = 3;
        var dig = Player.instance!.playerDig!;
        dig.gameObject.SetActive(true);
        float stone = ResManager.instance!.stoneAmount;
        dig.DigMine(mine, mine.type);
        h.RunFor(0.45f);
        Assert.Empty(mine.stoneOrePool?.outsides ?? new List<GameObject>());
        h.RunFor(0.1f);
        Assert.Single(mine.stoneOrePool!.outsides);
        dig.ExitDigMine();
        Assert.True(h.RunUntil(() => ResManager.instance!.stoneAmount > stone, 3f), "the piece never reached the avatar");
        Assert.Equal(stone + 3, ResManager.instance!.stoneAmount);
    }

    static void Promote(Construction c, UpgradeType to)
    {
        c.upgradesLeftForRemote = 0;
        var offer = c.CreatePromoteMessages().OfType<InteractionMessage>().Single(m => m.upgradeType == to);
        offer.callback!();
        MinerKit.ClosePanels();
    }

    // Save and continue mid-level: every miner is back with his mine, his bag and his place on the route.
    [Fact]
    public void AContinuedLevelBringsBackEveryMinerOnHisRouteWithHisBag()
    {
        var dir = GameHarness.NewSaveDir();
        List<MineralStorage> before;
        using (var h = WorldKit.Boot(saveDir: dir))
        {
            var k = MinerKit.Open(walls: true, portals: true, routes: 1, harness: h);
            var first = k.Hire();
            h.RunFor(4f);
            var second = k.Hire();
            Assert.True(h.RunUntil(() => first.headingHome && first.atNode == 2, 60f), "the first never got on his way home");
            before = k.TheHouse.minerals.Select(m => m.SaveData()).ToList();
            k.map.SaveData();
        }
        using (var h = WorldKit.Boot(saveDir: dir))
        {
            var k = MinerKit.Open(walls: true, portals: true, routes: 1, harness: h, continued: true);
            var after = k.TheHouse.minerals;
            Assert.Equal(before.Count, after.Count);
            Assert.Equal(before.Count, k.TheMine.minerals.Count);
            for (int i = 0; i < before.Count; i++)
            {
                var (b, a) = (before[i], after[i]);
                Assert.Same(k.TheMine, a.mine);
                // Setting out again for the mine, his place is the odd entry at or below the saved one.
                int node = b.headingHome ? b.atNode : 2 * (int)MathF.Ceiling(b.atNode / 2f) - 1;
                Assert.Equal((b.oreCount, b.headingHome, b.atStrategy, node, b.isAlive, b.isDig), (a.oreCount, a.headingHome, a.atStrategy, a.atNode, a.isAlive, a.IsDig));
                Assert.True(MinerKit.Flat(b.position, a.transform.position) < 1f);
            }
            float stone = ResManager.instance!.stoneAmount;
            Assert.True(h.RunUntil(() => ResManager.instance!.stoneAmount > stone, 60f), "the restored miner never came home");
        }
    }
}
