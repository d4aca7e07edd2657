using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Tests.Avatar;

/// <summary>
/// The game's data with the small dig levels added (level_91 here; level_93 in the flow tests): one open chunk of 4 × 4 cells with a wall
/// of stone at z = 3, and a locked chunk (100 coins) of stone behind it. Its blocks and chunks carry
/// their colliders. Cells are 2 units wide, so cell (x, z) spans world [2x, 2x + 2] × [2z, 2z + 2].
/// </summary>
internal static class AvatarWorld
{
    public const int Level = 91;
    static string? root;

    /// <summary>The copy of the data with the test levels, made once in the test run's temporary folder.</summary>
    public static string DataRoot
    {
        get
        {
            if (root is not null) return root;
            var dir = TestTemp.NewDir("avatar-data");
            GameHarness.CopyDirectory(GameHarness.RepoData, dir);
            GameHarness.CopyDirectory(Path.Combine(GameHarness.TestData, "avatar"), dir);
            return root = dir;
        }
    }

    /// <summary>A booted game (not started yet) on the data with the dig level.</summary>
    public static GameHarness Boot()
    {
        return new GameHarness(dataRoot: DataRoot);
    }

    /// <summary>A game playing the dig level (new or continued).</summary>
    public static GameHarness Playing(bool continued = false)
    {
        var h = Boot();
        h.Step();
        StartLevel(h, continued);
        return h;
    }

    public static void StartLevel(GameHarness h, bool continued = false)
    {
        GameHarness.LeaveMenu();
        if (continued) LevelManager.instance!.ContinueLevel(Level);
        else LevelManager.instance!.NewLevel(Level);
        if (!h.RunUntil(() => GameController.gameState == GameState.Playing, 5f))
            throw new InvalidOperationException("The dig level did not start.");
        h.Step();
    }

    /// <summary>World position of the middle of cell (x, z) on the ground.</summary>
    public static Vector3 Cell(int x, int z) => new(2 * x + 1, 0f, 2 * z + 1);

    public static Block? BlockAt(int x, int z)
    {
        foreach (var b in Map.instance!.blocks)
            if (b && b!.location == new Vector3(x, 0, z)) return b;
        return null;
    }

    public static void Place(Vector3 at, float yaw = 0f)
    {
        var p = Player.instance!;
        p.overrideMove = null;
        p.Teleport(at);
        p.transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f);
    }
}
