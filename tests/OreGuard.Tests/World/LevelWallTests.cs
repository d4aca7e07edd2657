using System.Globalization;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

/// <summary>Every level is closed on all four sides by blocks the avatar never digs.</summary>
public class LevelWallTests
{
    /// <summary>The level numbers of every level file that ships.</summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var f in Directory.GetFiles(Path.Combine(GameHarness.RepoData, "scenes"), LevelManager.ScenePrefix + "*.json").Order(StringComparer.Ordinal))
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(f)[LevelManager.ScenePrefix.Length..], CultureInfo.InvariantCulture));
        return data;
    }

    static Map Start(GameHarness h, int level)
    {
        LevelManager.instance!.NewLevel(level);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        return Map.instance!;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelIsWalledByBlocksThatAreNeverDug(int level)
    {
        using var h = WorldKit.Boot();
        var map = Start(h, level);
        int w = map.grids.Count, l = map.grids[0].Count;
        var at = map.blocks.Where(b => b).ToDictionary(b => (Conv.Trunc(b!.location.X), Conv.Trunc(b.location.Z)));
        for (int x = 0; x < w; x++)
            for (int z = 0; z < l; z++)
            {
                if (x != 0 && z != 0 && x != w - 1 && z != l - 1) continue;
                Assert.True(at.TryGetValue((x, z), out var b), $"level {level}: no block on the edge cell ({x}, {z})");
                Assert.True(b!.blockType == BlockType.BLACK, $"level {level}: the edge cell ({x}, {z}) holds {b.blockType}, which can be dug");
            }
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void HoldingOneWayTheAvatarDigsUpToTheWallAndStaysOnTheMap(float horizontal, float vertical)
    {
        using var h = WorldKit.Boot();
        var map = Start(h, 1);
        h.SetAxes(horizontal, vertical);
        h.RunFor(12f);
        h.ReleaseAxes();
        var p = Player.instance!.transform.position;
        Assert.True(map.ContainsPosition(p), $"the avatar left the map: {p}");
        var cell = Map.Po2Lo(p);
        Assert.InRange(cell.X, 1f, map.grids.Count - 2f);
        Assert.InRange(cell.Z, 1f, map.grids[0].Count - 2f);
    }
}
