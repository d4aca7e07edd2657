using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

/// <summary>Every level is closed on all four sides by blocks the avatar never digs (the all-data test
/// checks the edges of every shipped level); holding one way, the avatar digs up to them and stops.</summary>
public class LevelWallTests
{
    static Map Start(GameHarness h, int level)
    {
        LevelManager.instance!.NewLevel(level);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        return Map.instance!;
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
