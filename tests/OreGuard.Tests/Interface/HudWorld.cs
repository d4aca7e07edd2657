using OreGuard.Game;
using OreGuard.Tests.Battle;

namespace OreGuard.Tests.Interface;

/// <summary>
/// The game's data with the battle test levels and level_93: the battle level's ground with a second
/// grave at cell (14, 2), map-view limits x 4..28, z -8..6 at height 30, and a first wave of warriors
/// (5 and 2) from the first grave and archers (3), a devil golem and an empty mage sub-wave from the
/// second; its second wave sends two minions from the first grave.
/// </summary>
internal static class HudWorld
{
    public const int Level = 93;
    static string? root;

    public static string DataRoot
    {
        get
        {
            if (root is not null) return root;
            var dir = TestTemp.NewDir("hud-data");
            GameHarness.CopyDirectory(GameHarness.RepoData, dir);
            GameHarness.CopyDirectory(Path.Combine(GameHarness.TestData, "battle"), dir);
            GameHarness.CopyDirectory(Path.Combine(GameHarness.TestData, "hud"), dir);
            return root = dir;
        }
    }

    public static GameHarness Playing(int level = Level)
    {
        var h = new GameHarness(dataRoot: DataRoot);
        h.Step();
        LevelManager.instance!.NewLevel(level);
        if (!h.RunUntil(() => GameController.gameState == GameState.Playing, 5f))
            throw new InvalidOperationException("The level did not start.");
        h.Step();
        BattleWorld.Stand(Home.instance!);
        return h;
    }

    public static List<EnemySpawner> Graves => EnemyManager.MapGraves();
}
