/*
 * Checks how a block lives and ends: whole-hit hit points, the breaking threshold, drop counts,
 * break sounds, the highlight material, the opening chest and the destroy listener. Each test
 * boots its own harness, builds a small map or a bare block, acts on it and then steps the harness
 * so that delayed removals happen. Effects are therefore checked at two moments: a cell opens
 * during the call that breaks its block, while the objects go in later steps. Relics that shape
 * the map are set before it is built. The player, the managers, the audio backend and the ore
 * counter are reached through static members, not through the harness.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class BlockTests
{
    /// <summary>
    /// The row index is x and the character index is z, so (0, 2) is a stone, (0, 3) the diamond
    /// block and (1, 1) the chest. Tests address these cells by number; changing the layout moves
    /// their targets.
    /// </summary>
    static readonly string[] Pocket = { "..sd", "sCsS", "ssss", "ssss" };

    /// <summary>
    /// Initialises the map and runs one step before handing it over, so tests start from a settled
    /// map. A relic meant for the chest must be set before this call.
    /// </summary>
    static Map PocketMap(GameHarness h)
    {
        var map = WorldKit.Build(Pocket, 4, new[] { true }, Vector3.Zero);
        map.Init();
        h.Step();
        return map;
    }

    /// <summary>
    /// Expected is dig power times the number of hits, rounded up: 3 / 1.2 = 2.5 becomes 3 hits,
    /// giving 3.6, and 3 / 2 = 1.5 becomes 2 hits, giving 4. Exact divisions such as 3 / 1.5 stay
    /// at 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3f)]
    [InlineData(3f, 1.2f, 3.6f)]
    [InlineData(3f, 1.5f, 3f)]
    [InlineData(3f, 2f, 4f)]
    [InlineData(3f, 0f, 3f)]       // no dig power: clamped to a small positive one, the hit points stay finite
    [InlineData(3f, -1f, 3f)]
    public void HitPointsAreRoundedUpToWholeHits(float hp, float digPower, float expected)
    {
        using var h = WorldKit.Boot();
        Player.instance!.playerDig!.DigPower = digPower;
        TestRelics.Set();
        // The override replaces the table's hit points for stone, so the expected numbers don't
        // depend on the game's data.
        var map = WorldKit.Build(new[] { "s." , ".." }, 2, new[] { true }, new Vector3(1, 0, 1), lf =>
            lf.blockOverrides[BlockType.STONE] = new BlockKindOverride { blockHp = hp });
        h.Step();
        var b = map.BlockAt(0, 0)!;
        Assert.Equal(expected, b.GetMaxHp(), 3);
        Assert.Equal(expected, b.GetCurrentHp(), 3);
        Assert.True(float.IsFinite(b.GetMaxHp()));
    }

    /// <summary>
    /// As floats, 0.8 - 0.5 equals 0.3 exactly, so the first row sits on the threshold itself and
    /// shows that it is inclusive.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, true)]    // leaves 0.3
    [InlineData(0.81f, 0.5f, false)]  // leaves 0.31
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(3.6f, 1.2f, false)]
    public void ABlockBreaksAtPointThreeOrBelow(float current, float hit, bool breaks)
    {
        using var h = WorldKit.Boot();
        var map = PocketMap(h);
        var b = map.BlockAt(0, 2)!;
        b.blockCurrentHp = current;
        b.SubHp(hit);
        // Read before any step: the cell must open within SubHp, though the block object is only
        // gone after the step below.
        Assert.Equal(breaks, !map.G(0, 2).blocked);
        h.Step();
        Assert.Equal(breaks, !b);
    }

    /// <summary>
    /// The factor is 1 plus the truncated relic value: 2 to 4 stones with 1.5 become 4 to 8, and 1
    /// to 3 gold with 2 become 3 to 9.
    /// </summary>
    [Theory]
    // min, max, relic kind of the resource, relic value, resource, smallest and largest count expected
    [InlineData(2, 2, 11, 0f, ResType.STONE, 2, 2)]
    [InlineData(2, 4, 11, 0f, ResType.STONE, 2, 4)]
    [InlineData(2, 4, 11, 1f, ResType.STONE, 4, 8)]
    [InlineData(2, 4, 11, 1.5f, ResType.STONE, 4, 8)]  // the relic value is truncated
    [InlineData(1, 3, 14, 2f, ResType.GOLD, 3, 9)]
    [InlineData(1, 1, 13, 1f, ResType.DIAMOND, 2, 2)]
    [InlineData(2, 2, 12, 3f, ResType.REDGEM, 8, 8)]
    [InlineData(2, 2, 11, 5f, ResType.COIN, 2, 2)]    // not a mineral: never multiplied
    public void DropCountsAreDrawnInclusiveAndMultipliedBySpiritRelics(int min, int max, int relicKind, float relic, ResType res, int lo, int hi)
    {
        using var h = WorldKit.Boot();
        TestRelics.Set((relicKind, relic));
        var ore = WorldKit.OreTemplate(res, "TestOre");
        var seen = new HashSet<int>();
        // Both ends of the range must turn up. If three counts are equally likely, missing a given
        // one in forty draws has a chance of (2/3)^40, below one in ten million.
        for (int round = 0; round < 40; round++)
        {
            var go = new GameObject("B");
            var b = go.AddComponent<Block>();
            // The second item has no prefab and must add nothing; its 5 would push the count out
            // of the expected range.
            b.dropItems = new() { new DropItem { resType = res, itemPrefab = ore, minAmount = min, maxAmount = max }, new DropItem { minAmount = 5, maxAmount = 5 } };
            TestOre.spawned = 0;
            b.Break();
            Assert.InRange(TestOre.spawned, lo, hi);
            seen.Add(TestOre.spawned);
            h.Step();
        }
        Assert.Contains(lo, seen);
        Assert.Contains(hi, seen);
    }

    [Theory]
    [InlineData(BlockType.STEEL, null)]
    [InlineData(BlockType.BLACK, null)]
    [InlineData(BlockType.Chest, "钻石摧毁")]
    [InlineData(BlockType.DIRT, "泥土摧毁")]
    [InlineData(BlockType.GOLD, "黄金摧毁")]
    [InlineData(BlockType.HalfGold, "石头摧毁")]
    public void BreakSoundsFollowTheKind(BlockType kind, string? sound)
    {
        using var h = WorldKit.Boot();
        var table = LevelFile.SharedTable();
        var b = new GameObject("B").AddComponent<Block>();
        b.blockType = kind;
        b.breakSound = table.kinds[kind].breakSound;
        ((HeadlessAudioBackend)AudioSystem.backend).ClearPlayed();
        b.Break();
        var sounds = ((HeadlessAudioBackend)AudioSystem.backend).playedClips;
        if (sound is null) Assert.Empty(sounds);
        else Assert.Equal(new[] { sound }, sounds);
    }

    [Fact]
    public void AForcedBreakLeavesNoOreAndNoSoundButOpensTheCell()
    {
        using var h = WorldKit.Boot();
        WorldKit.OreTemplate(ResType.STONE, "StoneOre");
        var map = PocketMap(h);
        var b = map.BlockAt(0, 2)!;
        // A fixed count of three means that zero ores can only come from the forced break skipping
        // the drops, not from a low draw.
        b.dropItems = new() { new DropItem { resType = ResType.STONE, itemPrefab = Templates.Get("StoneOre"), minAmount = 3, maxAmount = 3 } };
        ((HeadlessAudioBackend)AudioSystem.backend).ClearPlayed();
        b.ForceBreak();
        Assert.Equal(0, TestOre.spawned);
        Assert.Empty(((HeadlessAudioBackend)AudioSystem.backend).playedClips);
        Assert.False(map.G(0, 2).blocked);
        Assert.True(map.Reachable(0, 2));
        Assert.False(b.blockCenter!.gameObject.activeSelf);
        // Kept in a variable because the model is detached from the block and stays for a while
        // before it disappears.
        var model = b.blockModel!;
        Assert.Null(model.parent);
        h.RunFor(0.6f);
        Assert.False(model);
        Assert.False(b);
    }

    /// <summary>
    /// The order of the drops doesn't decide: gold wins from second place over red gems, red gems
    /// from first place over diamonds. Dirt keeps its own material even when it drops gold, and
    /// steel without drops takes the stone one.
    /// </summary>
    [Theory]
    [InlineData(BlockType.DIRT, new ResType[] { ResType.GOLD }, "dirtLerpMat")]
    [InlineData(BlockType.STONE, new ResType[] { ResType.GOLD, ResType.STONE }, "stoneLerpMat")]
    [InlineData(BlockType.GOLD, new ResType[] { ResType.REDGEM, ResType.GOLD }, "goldLerpMat")]
    [InlineData(BlockType.REDGEM, new ResType[] { ResType.REDGEM, ResType.DIAMOND }, "redGemLerpMat")]
    [InlineData(BlockType.DIAMOND, new ResType[] { ResType.DIAMOND }, "diamondLerpMat")]
    [InlineData(BlockType.STEEL, new ResType[0], "stoneLerpMat")]
    public void TheHighlightMaterialFollowsTheDrops(BlockType kind, ResType[] drops, string material)
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build(new[] { "s.", ".." }, 2, new[] { true }, new Vector3(1, 0, 1));
        var b = map.BlockAt(0, 0)!;
        b.blockType = kind;
        b.dropItems = drops.Select(r => new DropItem { resType = r }).ToList();
        b.SetRefreshLerpMat();
        var r = b.blockModel!.gameObject.GetComponent<MeshRenderer>()!;
        var fx = EffectManager.instance!;
        // Attribute arguments must be constants, so the rows name the material and the live effect
        // manager supplies its value here.
        var expected = material switch
        {
            "dirtLerpMat" => fx.dirtLerpMat, "stoneLerpMat" => fx.stoneLerpMat, "goldLerpMat" => fx.goldLerpMat,
            "redGemLerpMat" => fx.redGemLerpMat, _ => fx.diamondLerpMat,
        };
        Assert.Equal(expected, r.material);
        Assert.True(r.materials.ContainsKey(expected));     // the block template knows its colour
    }

    /// <summary>
    /// Relic values 1, 2 and 4 pick models 0, 1 and 2 and give 15 times the value; for 0 and 3 no
    /// model shows and the chest is removed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 15)]
    [InlineData(2f, 1, 30)]
    [InlineData(4f, 2, 60)]
    [InlineData(3f, -1, 0)]
    [InlineData(0f, -1, 0)]
    public void TheOpeningChestFollowsItsRelic(float relic, int model, int amount)
    {
        using var h = WorldKit.Boot();
        TestRelics.Set((1, relic));
        var map = PocketMap(h);
        var chest = map.blocks.OfType<PreChest>().Single();
        for (int i = 0; i < chest.models.Count; i++) Assert.Equal(i == model, chest.models[i].activeSelf);
        if (model >= 0)
        {
            Assert.True(map.G(1, 1).blocked);
            Assert.Equal(amount, chest.dropItems[0].minAmount);
            Assert.Equal(amount, chest.dropItems[0].maxAmount);
            h.RunFor(0.2f);
            Assert.True(chest);
            return;
        }
        // The cell is already open while the chest object still exists; the object goes a little
        // later.
        Assert.False(map.G(1, 1).blocked);
        Assert.True(chest);
        h.RunFor(0.15f);
        Assert.False(chest);
    }

    [Fact]
    public void ARemovedChestOpensItsCellOnlyOnceEveryBlockIsInPlace()
    {
        using var h = WorldKit.Boot();
        // The chest at (0,0) comes first in the block list; (0,1) and (1,0) come after it.
        var map = WorldKit.Build(new[] { "Cs..", "ss..", "....", "...." }, 4, new[] { true }, new Vector3(3, 0, 3));
        map.Init();
        Assert.False(map.G(0, 0).blocked);
        // These cells enclose the corner. Had the chest opened its cell before they were blocked,
        // they could have been joined to it as open ground.
        foreach (var (x, z) in new[] { (0, 1), (1, 0), (1, 1) })
        {
            var g = map.G(x, z);
            Assert.True(g.blocked);
            Assert.Same(g, g.GetGroup());                  // a blocked cell never joins a set
            Assert.Single(g.children);
        }
        Assert.False(map.Reachable(0, 0));                  // walled off from the avatar
        Assert.True(map.Covered(0, 0));
    }

    [Fact]
    public void TheDestroyListenerReportsItsObjectOnce()
    {
        using var h = WorldKit.Boot();
        var map = PocketMap(h);
        var b = map.BlockAt(0, 2)!;
        var listener = b.blockCenter!.gameObject.AddComponent<BlockDestroyListener>();
        var reported = new List<GameObject>();
        BlockDestroyedEventHandler handler = reported.Add;
        listener.OnDestroyed += handler;
        b.SubHp(100f);
        h.Step();
        Assert.Equal(new[] { b.blockCenter.gameObject }, reported);
        var other = map.BlockAt(0, 3)!.blockCenter!.gameObject.AddComponent<BlockDestroyListener>();
        other.OnDestroyed += handler;
        other.OnDestroyed -= handler;
        // Destroys at once, without a step, so a handler still attached would already have added a
        // second entry.
        EngineObject.DestroyImmediate(other.gameObject);
        Assert.Single(reported);
    }

    [Fact]
    public void TheSpiritRelicIsReadFromTheRelicTableWhenTheBlockBreaks()
    {
        using var h = WorldKit.Boot();
        MetaBonusManager.instance!.Init();                  // plugs the relic table in
        var ore = WorldKit.OreTemplate(ResType.GOLD, "TestOre");
        var b = new GameObject("B").AddComponent<Block>();
        b.dropItems = new() { new DropItem { resType = ResType.GOLD, itemPrefab = ore, minAmount = 3, maxAmount = 3 } };
        // Set after the block is created, so the expected 3 * (1 + 2) = 9 only comes out if the
        // value is read at the break.
        MetaBonusManager.instance.properties[BonusType.黄金之灵] = 2f;
        b.Break();
        Assert.Equal(9, TestOre.spawned);
    }
}
