/*
 * Generates the endless map from fixed seeds and checks where its buildings, blocks and
 * decorations land. Most tests boot level 11, let Loaded register building templates, change the
 * map's settings, and then call Generate, which must come last because it reads them. Seeds make
 * the layouts repeatable, so exact counts and cells can be asserted. The last two tests go through
 * the real level start instead, and the final one also saves, continues and compares the layouts
 * through Layout.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class EndlessMapTests
{
    static readonly PanelType[] Kinds =
    {
        PanelType.Cstr_Portal, PanelType.Cstr_PostStation, PanelType.Cstr_Grave, PanelType.Cstr_Home,
        PanelType.Cstr_MineralHome, PanelType.Cstr_Smithy, PanelType.Cstr_StoneMine, PanelType.Cstr_RedGemMine,
        PanelType.Cstr_GoldMine, PanelType.Cstr_Turret, PanelType.Cstr_BombDummy,
    };
    /// <summary>
    /// The corners lie 13 cells from the home at (25, 25) on both axes: 25 - 13 = 12 and 25 + 13 =
    /// 38.
    /// </summary>
    static readonly Vector3[] InnerCorners = { new(12, 0, 12), new(12, 0, 38), new(38, 0, 12), new(38, 0, 38) };
    /// <summary>
    /// The avatar starts on the first of these four cells, which form a 2 by 2 square.
    /// </summary>
    static readonly Vector3[] StartCells = { new(25, 0, 22), new(25, 0, 21), new(24, 0, 22), new(24, 0, 21) };

    /// <summary>Level 11 loaded (not started), with a plain construction template for every building kind.</summary>
    static EndlessMap Loaded(GameHarness h)
    {
        var map = Assert.IsType<EndlessMap>(Map.instance);
        foreach (var k in Kinds)
        {
            var tpl = GameObject.CreateTemplate(k.ToString());
            // The instances are later found by panelType, so the template has to carry the right
            // kind.
            tpl.AddComponent<Construction>().panelType = k;
            map.buildings[k] = tpl;
        }
        return map;
    }

    static void Generate(EndlessMap map, int seed)
    {
        // The seed is set before either step runs. Generate may be called again on the same map;
        // the new layout then replaces the old one.
        map.seed = seed;
        map.PreProcess();
        map.GenerateContent();
    }

    /// <summary>A seed whose first draw (the grave roll r, 1 to 10) is <paramref name="r"/>.</summary>
    static int SeedWithRoll(int r)
    {
        // The upper bound of Next is exclusive, so the roll is 1 to 10. The search relies on the
        // roll being the generator's first draw: a draw added before it would make the seeds found
        // here give other rolls.
        for (int s = 1; ; s++) if (new Random(s).Next(1, 11) == r) return s;
    }

    /// <summary>A cell of the map's edge, where the generator puts its wall of undiggable blocks.</summary>
    static bool OnEdge(Map map, Vector3 l) =>
        l.X == 0 || l.Z == 0 || l.X == map.grids.Count - 1 || l.Z == map.grids[0].Count - 1;

    static List<Construction> Of(EndlessMap map, PanelType k) => map.constructions.Where(c => c.panelType == k).ToList();

    /// <summary>
    /// Accepts cells 2 to 8 in from a chunk's low corner on both axes. For a chunk at (10, 10) that
    /// is 12 to 18, so buildings keep off the chunk's border.
    /// </summary>
    static bool OnRing(EndlessMap map, Chunk[] ring, Vector3 l) =>
        ring.Any(c => l.X >= c.location.X + 2 && l.X <= c.location.X + 8 && l.Z >= c.location.Z + 2 && l.Z <= c.location.Z + 8);

    /// <summary>
    /// The roll alone decides the inner graves: 1 gives two, 5 gives one, 8 gives none. The outer
    /// ring gets what oracleNum still lacks, but not less than zero. With oracleNum 3 and roll 1
    /// that is 3 - 2 = 1; with oracleNum 0 the two inner graves still appear and the outer ring
    /// gets none.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 1)]
    [InlineData(3, 5, 1, 2)]
    [InlineData(3, 8, 0, 3)]
    [InlineData(0, 1, 2, 0)]
    [InlineData(0, 5, 1, 0)]
    [InlineData(0, 8, 0, 0)]
    public void GravesGoOnTheInnerCornersByTheRollAndTheRestOnTheOuterRing(int oracleNum, int r, int innerGraves, int outerGraves)
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var map = Loaded(h);
        map.oracleNum = oracleNum;
        Generate(map, SeedWithRoll(r));
        var graves = Of(map, PanelType.Cstr_Grave);
        Assert.Equal(innerGraves, graves.Count(g => InnerCorners.Contains(g.location)));
        Assert.Equal(outerGraves, graves.Count(g => OnRing(map, map.outer, g.location)));
        // Together with the two counts above, the total shows that no grave stands anywhere else.
        Assert.Equal(innerGraves + outerGraves, graves.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TurretsAndDecoysComeInTheSetNumber(int turretNum)
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var map = Loaded(h);
        map.turretNum = turretNum;
        Generate(map, 7);
        Assert.Equal(turretNum, Of(map, PanelType.Cstr_Turret).Count);
        Assert.Equal(turretNum, Of(map, PanelType.Cstr_BombDummy).Count);
        // Portals, post stations and the home do not depend on turretNum, so the same numbers hold
        // for both cases.
        Assert.Equal(4, Of(map, PanelType.Cstr_Portal).Count);
        Assert.Equal(8, Of(map, PanelType.Cstr_PostStation).Count);
        Assert.Equal(new Vector3(25, 0, 25), Assert.Single(Of(map, PanelType.Cstr_Home)).location);
        foreach (var c in map.constructions.Where(c => c.panelType is PanelType.Cstr_Turret or PanelType.Cstr_BombDummy or PanelType.Cstr_Smithy))
            Assert.True(OnRing(map, map.outer, c.location) || OnRing(map, map.inner, c.location), $"{c.panelType} at {c.location}");
    }

    [Fact]
    public void EveryBuildingButAGraveGetsOneBlockOnItsMinusXSideAndTheStartAndGraveSquaresStayEmpty()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var map = Loaded(h);
        Generate(map, 11);
        // Groups the blocks by cell, so a key tells that a cell is covered and its count reveals
        // two blocks stacked on one cell.
        var blockAt = map.blocks.GroupBy(b => b!.location).ToDictionary(g => g.Key, g => g.Count());
        Assert.All(blockAt, kv => Assert.Equal(1, kv.Value));              // one block a cell
        // A building's side block may fall into a square that otherwise stays empty. These cells
        // are collected first, so the checks below can excuse them.
        var sides = new HashSet<Vector3>();
        foreach (var c in map.constructions.Where(c => c.panelType != PanelType.Cstr_Grave))
        {
            var side = c.location + new Vector3(-1, 0, 0);
            Assert.True(blockAt.ContainsKey(side), $"{c.panelType} at {c.location} has no block beside it");
            sides.Add(side);
        }
        foreach (var cell in StartCells) Assert.True(!blockAt.ContainsKey(cell) || sides.Contains(cell), $"a block on the start cell {cell}");
        foreach (var g in Of(map, PanelType.Cstr_Grave))
            for (int i = -2; i <= 2; i++)
                for (int j = -2; j <= 2; j++)
                {
                    // The square is 5 by 5 around the grave. A grave two cells from the border
                    // reaches the edge, where the wall stands regardless, so edge cells are
                    // skipped.
                    var cell = g.location + new Vector3(i, 0, j);
                    if (OnEdge(map, cell)) continue;
                    Assert.True(!blockAt.ContainsKey(cell) || sides.Contains(cell), $"a block inside the grave square at {cell}");
                }
        // A building covers a 2 by 2 square whose fourth cell, at (-1, 0), is the one that holds
        // its side block. That is why three cells are listed here.
        foreach (var c in map.constructions)
            foreach (var cell in new[] { c.location, c.location + new Vector3(0, 0, -1), c.location + new Vector3(-1, 0, -1) })
                Assert.True(!blockAt.ContainsKey(cell) || sides.Contains(cell), $"a block on {c.panelType}'s own cells at {cell}");
    }

    [Fact]
    public void WithOneBlockKindEveryBuildingGetsItAndAboutHalfTheFreeCellsDo()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var map = Loaded(h);
        // With a single kind of weight 1 and no abundance change, the choice of kind is fixed and
        // what remains random is whether a cell is filled.
        map.blockInfos = new() { BlockType.STONE };
        map.basicProbs = new() { 1f };
        map.abundanceFactor = new() { 0f };
        Generate(map, 5);
        // The edge wall is made of BLACK blocks and would break the check for STONE.
        var inside = map.blocks.Where(b => !OnEdge(map, b!.location)).ToList();
        Assert.All(inside, b => Assert.Equal(BlockType.STONE, b!.blockType));
        // Each building except a grave brings one side block, which is not part of the random fill
        // and is subtracted.
        int sideBlocks = map.constructions.Count(c => c.panelType != PanelType.Cstr_Grave);
        int filled = inside.Count - sideBlocks;
        // The interior has 48 * 48 = 2304 cells, so the range is about 806 to 1267 blocks. It is
        // centred below one half because the start, grave and building cells take no fill.
        Assert.InRange(filled, 48 * 48 * 0.35, 48 * 48 * 0.55);
    }

    [Fact]
    public void WeightsOfZeroEverywherePlaceNoBlock()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var map = Loaded(h);
        map.basicProbs = map.basicProbs.Select(_ => 0f).ToList();
        Generate(map, 5);
        // With no weight left, even the side blocks of the buildings are missing and just the wall
        // remains.
        Assert.All(map.blocks, b => Assert.True(OnEdge(map, b!.location) && b.blockType == BlockType.BLACK));
        // Four sides of 50 cells share their corners, so the wall has 4 * 49 = 196 blocks, not
        // 200.
        Assert.Equal(4 * 49, map.blocks.Count);
        Assert.NotEmpty(map.constructions);
    }

    [Fact]
    public void MoreBuildingsThanTheRingsHoldAreLeftOutInsteadOfFailing()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var map = Loaded(h);
        // These numbers exceed the room on the rings. Generation must log the shortage and go on.
        map.oracleNum = 60;
        map.turretNum = 40;
        Generate(map, 3);
        Assert.True(Log.Contains("no room left for"));
        Assert.True(Of(map, PanelType.Cstr_Grave).Count < 60);
        // An empty list proves that placement stopped because the outer ring was used up, not
        // earlier.
        Assert.Empty(map.outerValidGrids);
    }

    /// <summary>
    /// Writes a layout as three parts joined by '|': constructions, blocks, and the number of
    /// decorations. A missing block becomes "-" so that the later entries keep their index. Order
    /// counts, so two layouts are equal when the lists were also filled in the same order.
    /// </summary>
    static string Layout(EndlessMap map) =>
        string.Join(";", map.constructions.Select(c => $"{c.panelType}@{c.location}"))
        + "|" + string.Join(";", map.blocks.Select(b => b ? $"{b!.blockType}@{b.location}" : "-"))
        + "|" + map.decorations.Count;

    [Fact]
    public void TheSameSeedGivesTheSameMapAndAnotherSeedAnother()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var map = Loaded(h);
        Generate(map, 42);
        var first = Layout(map);
        // A different layout in between makes the third run clear and rebuild, so leftovers of
        // seed 43 would show.
        Generate(map, 43);
        var other = Layout(map);
        Generate(map, 42);
        Assert.Equal(first, Layout(map));
        Assert.NotEqual(first, other);
        Assert.Equal(map.constructions.Count, map.GetComponentsInChildren<Construction>().Length);   // nothing of the old layout is left
    }

    [Fact]
    public void TwoDecorationKindsOfFullDensityGiveEveryCellOfAnActiveChunkTheFirst()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var map = Loaded(h);
        var a = GameObject.CreateTemplate("DecA");
        var b = GameObject.CreateTemplate("DecB");
        // Both kinds would fill every cell by themselves. The first one listed must win, with no
        // second decoration on the same cell.
        map.decConfigs = new() { new FloorDecoration { decPfb = a, density = 100 }, new FloorDecoration { decPfb = b, density = 100 } };
        // An inactive chunk gets no decorations: 2500 cells less its 10 * 10 leaves 2400.
        map.chunks[0].gameObject.SetActive(false);
        Generate(map, 9);
        Assert.Equal(2500 - 100, map.decorations.Count);
        Assert.All(map.decorations, d => Assert.StartsWith("DecA", d.name));
        Assert.Null(map.grids[0][0].atDec);
    }

    [Fact]
    public void AQuickStartOfTheEndlessLevelGeneratesAndStartsTheMap()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        h.Step();
        var map = Assert.IsType<EndlessMap>(Map.instance);
        Assert.Equal(50, map.grids.Count);
        Assert.NotEmpty(map.blocks);
        Assert.Equal(new Vector3(25, 0, 22), Map.Po2Lo(Player.instance!.transform.position));
        Assert.Null(map.designError);
    }

    [Fact]
    public void AContinuedEndlessLevelFindsItsLayoutAgainWithItsRecordApplied()
    {
        // Both harnesses share this folder, so the second one finds the records the first one
        // wrote. The first is disposed before the second boots.
        var dir = GameHarness.NewSaveDir();
        try
        {
            string layout;
            int gone;
            Vector3 player;
            using (var h = WorldKit.Boot(saveDir: dir))
            {
                LevelManager.instance!.NewLevel(11);
                Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 10f));
                var map = Assert.IsType<EndlessMap>(Map.instance);
                // The layout is taken before the dig, so it still lists the block that is about to
                // go.
                layout = Layout(map);
                var dug = map.blocks.First(b => b!.interactable)!;
                // The index must be read before the hit, because the dug block's entry in the list
                // becomes null and could no longer be found.
                gone = map.blocks.IndexOf(dug);
                dug.SubHp(1000f);
                h.Step(2);
                player = Player.instance!.transform.position;
                LevelManager.instance.TurnToMain();
                h.Step(2);
            }
            using (var h = WorldKit.Continue(dir, 11))
            {
                var map = Assert.IsType<EndlessMap>(Map.instance);
                // The dug block leaves an empty slot, not a shorter list, so the indices of the
                // other blocks stay valid.
                Assert.Null(map.blocks[gone]);
                Assert.False(Log.Contains("does not match this level"));
                Assert.Equal(player, Player.instance!.transform.position);
                // The layout of the first run, less the dug block.
                var again = Layout(map).Split('|');
                var before = layout.Split('|');
                Assert.Equal(before[0], again[0]);
                Assert.Equal(before[2], again[2]);
                // Puts "-" at the dug index of the first layout and then compares entry by entry,
                // so any other block that changed kind or cell fails the test.
                Assert.Equal(before[1].Split(';').Select((b, i) => i == gone ? "-" : b), again[1].Split(';'));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
