/*
 * Plays the digging on a running dig level, from the walk up to the wall to the ore reaching the
 * avatar. Each test starts the level through AvatarWorld, puts the avatar in a known cell, steers
 * it with the stick axes and steps the harness until the dig child takes up a target. The wall is
 * the row of cells at z = 3, so its near face is at world z = 6, while the cell in front of it has
 * its middle at z = 5. Player and map are static instances, so they are read only after the
 * harness has started the level.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class DigFlowTests
{
    [Fact]
    public void TheAvatarWalksToTheWallSlowsFacingItAndStopsAtIt()
    {
        using var h = AvatarWorld.Playing();
        var p = Player.instance!;
        p.playerDig!.StopDig();                            // walking only: the wall stays
        AvatarWorld.Place(AvatarWorld.Cell(1, 1));
        h.SetAxes(0f, 1f);
        // Minus one means no speed measured yet. If 300 steps bring no usable one, it stays -1 and
        // the comparison with stickySpeed fails.
        float stickyStep = -1f;
        for (int i = 0; i < 300 && stickyStep < 0f; i++)
        {
            var z0 = p.transform.position.Z;
            var t0 = Time.fixedTime;
            bool stickyBefore = p.isSticky;
            h.Step();
            float dt = Time.fixedTime - t0;
            // The avatar must be sticky both before and after the step, so that the step isn't a
            // mix of full and slowed speed. Steps ending at z = 5.5 or beyond are left out, since
            // the wall at 6 may have cut them short.
            if (stickyBefore && p.isSticky && dt > 0f && p.transform.position.Z < 5.5f)
                stickyStep = (p.transform.position.Z - z0) / dt;
        }
        Assert.Equal(p.stickySpeed, stickyStep, 2);
        h.RunFor(1f);
        var stop = p.transform.position.Z;
        // The position is the avatar's centre, so it stops one radius before the face at z = 6,
        // with at most 0.05 of a gap.
        Assert.InRange(stop, 6f - p.characterController!.radius - 0.05f, 6f - p.characterController.radius);
        // The stick is still held forward here, so this checks that pushing on neither creeps into
        // the wall nor shakes the avatar back from it.
        h.RunFor(0.1f);
        Assert.True(p.transform.position.Z <= 6f - p.characterController.radius + 1e-3f);
        Assert.True(p.isSticky);
        Assert.True(AvatarWorld.BlockAt(1, 3));
        Assert.Equal(stop, p.transform.position.Z, 2);
    }

    // With the pickaxe relic on, every hit takes its share more.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAvatarDigsTheBlockInFrontOneHitPerDigEventAndItsOreReachesTheAvatar(bool pickaxe)
    {
        using var h = AvatarWorld.Playing();
        var p = Player.instance!;
        float power = 1f;
        if (pickaxe)
        {
            var relics = MetaBonusManager.instance!;
            Assert.True(relics.Equip(BonusType.史蒂夫的铁镐, 0));
            // The relic's value is a percentage on top of the normal hit of 1: a value of 20 would
            // make each hit 1.2.
            power = 1f + relics.GetInfo(BonusType.史蒂夫的铁镐).perLevel[0].value / 100f;
            Assert.True(power > 1f);
        }
        var block = AvatarWorld.BlockAt(1, 3)!;
        Assert.True(block.interactable);
        Assert.Equal(3f, block.blockCurrentHp);
        AvatarWorld.Place(AvatarWorld.Cell(1, 2));
        // A gentle push towards the wall is enough to make the block the current target. The stick
        // is let go before the hits are counted, so the digging goes on with the avatar standing
        // still.
        h.SetAxes(0f, 0.5f);
        Assert.True(h.RunUntil(() => p.playerDig!.curBlock == block, 2f));
        h.Step(2);
        Assert.True(p.playerDig!.canDig);
        Assert.True(p.GetAnimFlag("IsHeadDig"));
        Assert.True(p.playerDig.digCanvas!.activeSelf);
        Assert.Equal("stone", p.playerDig.digIconImg!.icon);

        // Every dig event of the animation is one hit; hits come about twice a second.
        var hits = new List<float>();
        float last = block.blockCurrentHp;
        h.ReleaseAxes();
        h.SetAxes(0f, 0f);
        // A destroyed block counts as false, which ends the loop. The limit of 240 steps keeps a
        // dig that never finishes from hanging the test.
        for (int i = 0; i < 240 && block; i++)
        {
            h.Step();
            if (!block) break;
            if (block.blockCurrentHp != last)
            {
                hits.Add(Time.time);
                last = block.blockCurrentHp;
                Assert.Equal(3f - hits.Count * power, last, 4);
                // The ring is read one step after the hit was seen, so that it has been updated
                // with the new damage.
                h.Step();
                // The ring shows the damage done, plus two hits a second since the last one.
                Assert.Equal(hits.Count * power / 3f, p.playerDig.highLightFrame!.fillAmount, 1);
            }
        }
        Assert.False(block);
        // The breaking hit is not in the list, because the loop leaves as soon as the block is
        // gone. This holds with the relic too, as long as two hits take less than the 3 points: at
        // 1.2 a hit, 2.4 is gone after two and the third breaks it.
        Assert.Equal(2, hits.Count);                       // the third hit broke it
        Assert.InRange(hits[1] - hits[0], 0.45f, 0.55f);
        // The cell must be free along with the block, or the map would still treat the gap as
        // wall.
        Assert.False(Map.instance!.GridAt(new Vector3(1, 0, 3)).blocked);
        Assert.False(p.playerDig.canDig);
        Assert.False(p.playerDig.digCanvas.activeSelf);

        var pieces = GameObject.FindAll<OreController>().Where(o => o.gameObject.activeInHierarchy).ToList();
        // The number of pieces may vary, so the checks below compare sounds and stone with the
        // pieces counted here. They must be listed now, while they are active, because collected
        // pieces switch themselves off.
        Assert.InRange(pieces.Count, 2, 4);
        Assert.True(h.RunUntil(() => pieces.All(o => !o.gameObject.activeInHierarchy), 4f));
        Assert.Equal(pieces.Count, GameHarness.Sounds.Count(n => n == "获得物品"));
        Assert.Equal(pieces.Count, ResManager.instance!.stoneAmount);
        h.RunFor(2f);
        Assert.Equal(pieces.Count, ResManager.instance.stoneAmount);   // each piece pays once
        // Every hit's dust went back to its pool.
        var fx = p.playerDig.digFxPool!;
        Assert.True(fx.length > 0);
        Assert.Empty(fx.outsides);
    }

    [Fact]
    public void WalkingAwayFromTheTargetLeavesItAndClosesTheRing()
    {
        using var h = AvatarWorld.Playing();
        var dig = Player.instance!.playerDig!;
        var block = AvatarWorld.BlockAt(1, 3)!;
        AvatarWorld.Place(AvatarWorld.Cell(1, 2));
        h.SetAxes(0f, 0.5f);
        Assert.True(h.RunUntil(() => dig.curBlock == block, 2f));
        h.SetAxes(0f, -1f);
        // From the middle of cell (1, 2) at z = 5 the avatar backs off by more than 2 units,
        // leaving over 3 units to the wall's face.
        Assert.True(h.RunUntil(() => Player.instance!.transform.position.Z < 3f, 2f));
        h.SetAxes(0f, 0f);
        h.Step(2);
        Assert.True(block);
        Assert.Null(dig.curBlock);
        Assert.False(dig.canDig);
        Assert.False(dig.digCanvas!.activeSelf);
        // No more hits reach it from afar.
        var hp = block.blockCurrentHp;
        // Two seconds would be time for about four hits, more than the block could survive, so
        // unchanged points mean the digging really stopped.
        h.RunFor(2f);
        Assert.True(block);
        Assert.Equal(hp, block.blockCurrentHp);
    }

    [Fact]
    public void WhenTheTargetBreaksOnlyADiggableBlockInReachBecomesTheNext()
    {
        using var h = AvatarWorld.Playing();
        var dig = Player.instance!.playerDig!;
        // In the gap, facing the wall's last stone: its reach also takes in two blocks of the locked chunk.
        AvatarWorld.Place(new Vector3(6.6f, 0f, 7.2f), -90f);
        h.Step(3);
        var target = AvatarWorld.BlockAt(2, 3)!;
        var locked = new[] { AvatarWorld.BlockAt(2, 4)!, AvatarWorld.BlockAt(3, 4)! };
        Assert.Same(target, dig.curBlock);
        // The locked blocks have to be in range yet not interactable. Otherwise the test would
        // pass merely because nothing else was near when the target broke.
        Assert.All(locked, b => Assert.Contains(b, dig.blocksInRange));
        Assert.All(locked, b => Assert.False(b.interactable));

        Assert.True(h.RunUntil(() => !target, 5f));
        h.Step(2);
        Assert.Null(dig.curBlock);
        Assert.False(dig.canDig);
        Assert.False(dig.digCanvas!.activeSelf);
        // Gives a wrongly chosen locked block time to take hits, which the full hit points below
        // would reveal.
        h.RunFor(2f);
        Assert.All(locked, b => Assert.True(b));
        Assert.All(locked, b => Assert.Equal(b.blockHp, b.blockCurrentHp));
    }

    [Fact]
    public void APauseStopsTheDigAndTheResumeTakesTheBlockUpAgain()
    {
        using var h = AvatarWorld.Playing();
        var p = Player.instance!;
        var dig = p.playerDig!;
        var block = AvatarWorld.BlockAt(1, 3)!;
        AvatarWorld.Place(AvatarWorld.Cell(1, 2));
        h.SetAxes(0f, 0.5f);
        Assert.True(h.RunUntil(() => dig.curBlock == block, 2f));
        h.SetAxes(0f, 0f);

        // Pausing switches the dig child off and empties its list of blocks in range, so no target
        // from before the pause can be hit.
        LevelManager.instance!.Pause();
        Assert.False(dig.gameObject.activeSelf);
        Assert.False(dig.canDig);
        Assert.Empty(dig.blocksInRange);
        Assert.False(dig.digCanvas!.activeSelf);
        var hp = block.blockCurrentHp;
        h.RunFor(2f);
        Assert.Equal(hp, block.blockCurrentHp);

        LevelManager.instance.Continue();
        // The stick stays at rest, so the block has to be found again from where the avatar
        // stands, without a new approach.
        Assert.True(h.RunUntil(() => dig.curBlock == block && dig.canDig, 0.5f));
        Assert.True(h.RunUntil(() => block.blockCurrentHp < hp, 1f));
    }
}
