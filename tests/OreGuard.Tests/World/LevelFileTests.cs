/*
 * Checks the way from a level's data file to its map: sizes, blocks, chunk costs, floors,
 * overrides and start cell. The first tests load shipped levels or small layouts from WorldKit and
 * compare the built map with the LevelFile component it came from. The last two feed in broken
 * data. A bad layout is reported through buildError and the log, while a scene file that cannot be
 * built sends the game back to the menu, from where another level must still start.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class LevelFileTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ALevelFileBuildsItsPreparedMap(int level)
    {
        using var h = WorldKit.Boot();
        LevelManager.instance!.NewLevel(level);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        var map = Map.instance!;
        var file = map.GetComponent<LevelFile>()!;
        // Width counts chunks along x and length along z, so the cells are chunks times sideLen.
        int cells = map.width * map.sideLen, cols = map.length * map.sideLen;
        Assert.Equal(cells, map.grids.Count);
        Assert.All(map.grids, r => Assert.Equal(cols, r.Count));
        Assert.Equal(map.width * map.length, map.chunks.Count);

        // Blocks are listed row by row, one per non-empty character, each on its cell.
        var expected = new List<(int, int, char)>();
        // The scan runs x first, then z, the order in which the map lists its blocks. The loop
        // further down pairs both lists by index and depends on it.
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cols; z++)
                if (file.rows[x][z] != '.') expected.Add((x, z, file.rows[x][z]));
        // Equal counts rule out extra blocks and keep the index loop in range.
        Assert.Equal(expected.Count, map.blocks.Count);
        var kinds = file.Kinds();
        for (int i = 0; i < expected.Count; i++)
        {
            var (x, z, c) = expected[i];
            var b = map.blocks[i]!;
            Assert.Equal(new Vector3(x, 0, z), b.location);
            Assert.Equal(c.ToString(), kinds[b.blockType].symbol);
            Assert.Equal("BlockCenter", b.blockCenter!.tag);
            Assert.True(b.blockModel!.GetComponent<MeshRenderer>()!.isStatic);
        }
        for (int i = 0; i < map.chunks.Count; i++)
        {
            // The file's chunkGrid and the map's chunks share one index order, so a swapped axis
            // would mix up costs and availability.
            Assert.Equal(file.chunkGrid[i].cost, map.chunks[i].cost);
            Assert.Equal(file.chunkGrid[i].available, map.chunks[i].available);
        }
        // The avatar stands on its start cell, in the open and reachable.
        Map.ParseLocation(Map.Po2Lo(Player.instance!.transform.position), out var px, out var pz);
        // The avatar's world position is converted back to a cell and compared with the truncated
        // playerLoc.
        Assert.Equal((Conv.Trunc(map.playerLoc.X), Conv.Trunc(map.playerLoc.Z)), (px, pz));
        Assert.True(map.Reachable(px, pz));
        Assert.Contains(map.blocks, b => b!.interactable);
    }

    [Fact]
    public void EveryChunksFloorIsACheckerboardStartingWithTheFirstMaterial()
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build(Enumerable.Repeat("......", 6).ToArray(), 3, Enumerable.Repeat(true, 4).ToArray(), Vector3.Zero);
        foreach (var chunk in map.chunks)
        {
            // Passing true includes inactive children, so the floors of a chunk that is switched
            // off would be counted as well.
            var floors = chunk.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name.Contains("Floor")).ToList();
            Assert.Equal(9, floors.Count);
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                    Assert.Equal((i + j) % 2 == 0 ? map.floorMat1 : map.floorMat2, floors[j + i * 3].material);
        }
    }

    [Fact]
    public void ALevelOverrideReplacesTheSharedValuesOfItsKindOnly()
    {
        using var h = WorldKit.Boot();
        LevelManager.instance!.NewLevel(2);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        var file = Map.instance!.GetComponent<LevelFile>()!;
        var shared = LevelFile.SharedTable().kinds;
        var gold = Map.instance.blocks.First(b => b!.blockType == BlockType.GOLD)!;
        var stone = Map.instance.blocks.First(b => b!.blockType == BlockType.STONE)!;
        Assert.Equal(file.blockOverrides[BlockType.GOLD].blockHp!.Value, gold.GetMaxHp(), 3);
        // Guards the check above: if the override equalled the shared value, the test could not
        // tell which one was used.
        Assert.NotEqual(shared[BlockType.GOLD].blockHp, gold.GetMaxHp());
        Assert.Equal(shared[BlockType.STONE].blockHp, stone.GetMaxHp(), 3);
        // The override changes the hit points, while the drops still come from the shared table.
        Assert.Equal(shared[BlockType.GOLD].dropItems.Count, gold.dropItems.Count);
    }

    /// <summary>
    /// Rows are numbered from zero, so "row 1" is the second one. One chunk of side 4 needs four
    /// rows of four cells.
    /// </summary>
    [Theory]
    [InlineData(new[] { "....", "...", "....", "...." }, "row 1 has 3 cells")]
    [InlineData(new[] { "....", "....", "....", "....", "...." }, "rows has 5 rows")]
    [InlineData(new[] { "....", ".x..", "....", "...." }, "'x' is no block kind")]
    public void ABrokenLayoutIsADataErrorThatSaysWhere(string[] rows, string message)
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build(rows, 4, new[] { true }, Vector3.Zero, lf => lf.rows = rows.ToList());
        // Build returns a map even for a broken layout; the error is kept on the component and
        // logged instead of thrown to the caller.
        var e = map.GetComponent<LevelFile>()!.buildError;
        Assert.NotNull(e);
        Assert.Contains(message, e!.Message);
        Assert.Contains(Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(message));
    }

    /// <summary>
    /// The cases fail at different depths: a map of side 2 with a single row, a component type that
    /// does not exist, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"level_7\", \"objects\": [ { \"name\": \"Map\", \"components\": [ { \"type\": \"Map\", \"width\": 1, \"length\": 1, \"sideLen\": 2, \"chunkGo\": { \"template\": \"Chunk\" }, \"darkBlock\": { \"template\": \"DarkBlock\" } }, { \"type\": \"LevelFile\", \"rows\": [ \"..\" ] } ] } ] }")]
    [InlineData("{ \"name\": \"level_7\", \"objects\": [ { \"name\": \"Map\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }")]
    [InlineData("not json")]
    public void ALevelFileThatCannotBeBuiltLeavesTheGameInTheMenu(string content)
    {
        var data = TestTemp.NewDir("data");
        // The bad level goes into a copy of the data folder, so the shipped data stays unchanged.
        // DataPaths.Root is static and is set back at the end for the tests that follow.
        GameHarness.CopyDirectory(GameHarness.RepoData, data);
        File.WriteAllText(Path.Combine(data, "scenes", "level_7.json"), content);
        try
        {
            using var h = new GameHarness(dataRoot: data);
            h.Step();
            var lm = LevelManager.instance!;
            lm.atLevel = 2;                                  // a resumable level is kept
            var loaded = 0;
            // Counts the event to show that listeners are not told of a level that failed to
            // build.
            lm.OnLevelLoaded += () => loaded++;
            lm.NewLevel(7);
            h.Step(5);
            Assert.Equal(GameState.Main, GameController.gameState);
            Assert.Equal(2, lm.atLevel);
            Assert.Equal(0, loaded);
            Assert.Null(SceneManager.GetSceneByName("level_7"));
            Assert.True(Log.Contains("[warning hint] 关卡 7"));
            lm.NewLevel(1);                                  // the next start works
            Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        }
        finally { DataPaths.Root = GameHarness.RepoData; Directory.Delete(data, true); }
    }
}
