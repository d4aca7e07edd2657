using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.Menu;
using Xunit;

namespace OreGuard.Tests.Avatar;

/// <summary>
/// A level played the way a player plays it, saved by the program's own save pass, and continued by a
/// new start of the program on the same folder; then concluded and followed by a new level.
/// The level is level_93 of the dig data: three chunks in a row along z (cells 0-3, 4-7 and 8-11) of which
/// the first is open, each of the others costs 100 coins; a wall closes the first chunk at z = 3 but for
/// the gap at x = 3: a block of red gem ore at x = 0, stone at x = 1 and 2. A lone stone stands in the
/// corner cell (0, 0), the first block of the map.
/// </summary>
public class LevelFlowTests
{
    const int Level = 93;
    const BonusType Chest = BonusType.开局宝箱;

    /// <summary>What a player sees of the running level and the menu's relics.</summary>
    sealed record Look(
        string chunks, string blocks, string cells, string amounts, string relics, Vector3 avatar, Vector3 facing)
    {
        public static Look Take()
        {
            var map = Map.instance!;
            // A locked chunk keeps its collider, which the avatar meets to buy it.
            var chunks = string.Join(" ", map.chunks.Select(c =>
                c.available ? "open" : c.GetComponent<BoxCollider>()!.enabled ? "locked" : "locked-without-collider"));
            // Every block standing in the world, model and colliders, wherever it is listed.
            var blocks = string.Join(" ", GameObject.FindAll<Block>()
                .Where(b => b.gameObject.activeInHierarchy)
                .OrderBy(b => b.location.X).ThenBy(b => b.location.Z)
                .Select(b => $"{b.location.X},{b.location.Z}:{(b.interactable ? "dig" : "-")}"
                    + $":{b.GetComponentsInChildren<Collider>().Count(c => c.enabled)}"
                    + $":{(b.blockModel.IsAlive() && b.blockModel.gameObject.activeInHierarchy ? "model" : "none")}"));
            var cells = string.Join("", map.grids.SelectMany(row => row.Select(g => g.blocked ? '#' : '.')));
            var r = ResManager.instance!;
            var amounts = $"stone {r.stoneAmount} gold {r.goldAmount} red gems {r.redGemAmount} coins {r.coinAmount} war coins {r.warCoinAmount} stars {r.starAmount}";
            var m = MetaBonusManager.instance!;
            var relics = "bag " + string.Join(",", m.bag.Select(u => $"{u.type}{u.level}"))
                + " equipped " + string.Join(",", m.equips.Select(u => $"{u.type}{u.level}"))
                + $" chest {m.GetProperty(Chest)}";
            var p = Player.instance!.transform;
            return new Look(chunks, blocks, cells, amounts, relics, p.position, p.forward);
        }
    }

    static void StartLevel(GameHarness h, bool continued)
    {
        GameHarness.LeaveMenu();
        var lm = LevelManager.instance!;
        if (continued) lm.ContinueLevel(lm.atLevel); else lm.NewLevel(Level);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        h.Step();
    }

    /// <summary>The avatar walks from the cell beside the block (south of it, or north) into it until the
    /// block is gone and its ore is in.</summary>
    static void DigFrom(GameHarness h, int x, int z, bool fromNorth = false)
    {
        var block = AvatarWorld.BlockAt(x, z)!;
        Assert.True(block.interactable);
        AvatarWorld.Place(AvatarWorld.Cell(x, fromNorth ? z + 1 : z - 1), fromNorth ? 180f : 0f);
        h.SetAxes(0f, fromNorth ? -0.5f : 0.5f);
        Assert.True(h.RunUntil(() => !block, 10f));
        h.SetAxes(0f, 0f);
        Assert.True(h.RunUntil(() => !GameObject.FindAll<OreController>().Any(o => o.gameObject.activeInHierarchy), 5f));
    }

    [Fact]
    public void ALevelSavedAndContinuedAfterARestartLooksAsItWasAndTheNextLevelStartsAfresh()
    {
        var dir = GameHarness.NewSaveDir();
        try { PlaySaveContinueAndConclude(dir); }
        finally { Directory.Delete(dir, true); }
    }

    static void PlaySaveContinueAndConclude(string dir)
    {
        Look before;
        Look fresh;
        using (var w = new MenuWorld(highest: 3, saveDir: dir, dataRoot: AvatarWorld.DataRoot))
        {
            // The shop offers the opening chest; exactly its price in stars buys it, and a free slot equips it.
            w.menu.OnClickOpenShopPage();
            w.menu.hasGuideShop!.SetActive(false);
            w.relics.GetShopBonusList()[0] = new BonusUnit(Chest, 0);
            w.shop.RefreshShop(w.relics.shopList);
            w.h.Step(2);
            var cell = w.shop.shopBonusCellPrt!.GetComponentsInChildren<ShopBonusCell>().First(c => c.bonusUnit!.type == Chest);
            w.res.SetStarAmount(cell.price);
            Assert.True(w.Click(cell.transform.Find("Buy")!.gameObject));
            Assert.True(cell.isSold);

            StartLevel(w.h, continued: false);
            fresh = Look.Take();
            float opening = w.res.StartingCoins(1f);
            Assert.True(opening >= 200f, "the opening chest pays for both chunks");
            Assert.Equal($"stone 0 gold 0 red gems 0 coins {opening} war coins 0 stars 0", fresh.amounts);
            Assert.Equal($"bag {Chest}0 equipped {Chest}0 chest 1", fresh.relics);
            Assert.Equal("open locked locked", fresh.chunks);

            // Dig two blocks of the wall, buy the middle chunk through the gap, leave the last one locked.
            DigFrom(w.h, 1, 3);
            DigFrom(w.h, 0, 3);
            Assert.True(w.res.stoneAmount > 0f);
            Assert.True(w.res.redGemAmount > 0f);
            AvatarWorld.Place(AvatarWorld.Cell(3, 3));
            w.h.SetAxes(0f, 1f);
            Assert.True(w.h.RunUntil(() => Map.instance!.chunks[1].available, 3f));
            w.h.SetAxes(0f, 0f);
            w.h.RunFor(0.5f);
            AvatarWorld.Place(AvatarWorld.Cell(2, 1), 90f);
            w.h.Step(2);
            before = Look.Take();
            Assert.Equal("open open locked", before.chunks);
            Assert.Equal(opening - 100f, w.res.coinAmount);
            Assert.DoesNotContain("1,3:", before.blocks);
            Assert.DoesNotContain("0,3:", before.blocks);

            // The program quits: its own save pass writes everything.
            Application.SendQuit();
        }

        // A new start of the program on the same folder, and the level continued from the menu; the corner
        // stone, the map's first block, is dug now and the program quits again.
        using (var w = new MenuWorld(saveDir: dir, dataRoot: AvatarWorld.DataRoot))
        {
            ContinueAsBefore(w, before, (1, 3), (0, 3));
            Assert.Contains("0,0:dig:", before.blocks);
            DigFrom(w.h, 0, 0, fromNorth: true);
            AvatarWorld.Place(AvatarWorld.Cell(2, 1), 90f);
            w.h.Step(2);
            before = Look.Take();
            Assert.DoesNotContain("0,0:", before.blocks);
            Application.SendQuit();
        }

        using (var w = new MenuWorld(saveDir: dir, dataRoot: AvatarWorld.DataRoot))
        {
            ContinueAsBefore(w, before, (1, 3), (0, 3), (0, 0));

            // The level is won and over (its ore is exchanged for its score); the next level starts as new,
            // nothing of the level's ore or coins carried over, the relics stay.
            Map.instance!.Success();
            Assert.True(w.res.warCoinAmount > 0f);
            w.levels.ConcludeLevel(true);
            w.h.Step(5);
            Assert.Equal(GameState.Main, GameController.gameState);
            StartLevel(w.h, continued: false);
            var next = Look.Take();
            Assert.Equal(fresh with { avatar = next.avatar, facing = next.facing }, next);
            Assert.Equal(fresh.avatar, next.avatar);
        }
    }

    /// <summary>Continues the level in progress and finds it as it was left; nothing of the dug blocks is
    /// left to stop the avatar or to be hit.</summary>
    static void ContinueAsBefore(MenuWorld w, Look before, params (int x, int z)[] dug)
    {
        Assert.Equal(Level, w.levels.atLevel);
        StartLevel(w.h, continued: true);
        var after = Look.Take();
        Assert.Equal(before.chunks, after.chunks);
        Assert.Equal(before.blocks, after.blocks);
        Assert.Equal(before.cells, after.cells);
        Assert.Equal(before.amounts, after.amounts);
        Assert.Equal(before.relics, after.relics);
        Assert.Equal(before.avatar, after.avatar);
        Assert.True(Vector3.Dot(before.facing, after.facing) > 0.999f);
        foreach (var (x, z) in dug)
            Assert.DoesNotContain(Physics.OverlapSphere(AvatarWorld.Cell(x, z) + Vector3.UnitY, 0.5f),
                c => c.GetComponentInParent<Block>() is not null);
    }
}
