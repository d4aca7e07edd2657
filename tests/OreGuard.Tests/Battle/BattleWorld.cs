using System.Numerics;
using OreGuard.Game;

namespace OreGuard.Tests.Battle;

/// <summary>
/// The game's data with a small open battle level (level_92): 16 × 16 open cells of 2 units, a test
/// home base at cell (2, 2), a test turret at (8, 8) whose head stands at world (17, 0, 17) with a range
/// of 7, a smithy at (1, 14) and a grave at (14, 14). Its two waves send two minions, then two warriors.
/// </summary>
internal static class BattleWorld
{
    public const int Level = 92;
    static string? root;

    public static string DataRoot
    {
        get
        {
            if (root is not null) return root;
            var dir = TestTemp.NewDir("battle-data");
            GameHarness.CopyDirectory(GameHarness.RepoData, dir);
            GameHarness.CopyDirectory(Path.Combine(GameHarness.TestData, "battle"), dir);
            return root = dir;
        }
    }

    /// <summary>A game playing the battle level, new or continued, with the home base and the turret standing.</summary>
    public static GameHarness Playing(bool continued = false, string? saveDir = null, bool standing = true, Action? before = null)
    {
        var h = new GameHarness(dataRoot: DataRoot, saveDir: saveDir);
        h.Step();
        before?.Invoke();
        if (continued) LevelManager.instance!.ContinueLevel(Level);
        else LevelManager.instance!.NewLevel(Level);
        if (!h.RunUntil(() => GameController.gameState == GameState.Playing, 5f))
            throw new InvalidOperationException("The battle level did not start.");
        h.Step();
        if (standing && !continued)
        {
            Stand(Home.instance!);
            Stand(Turret);
        }
        return h;
    }

    /// <summary>Kills every live enemy and lets the death animations end.</summary>
    public static void KillAll(GameHarness h)
    {
        EnemyManager.instance!.KillAll();
        h.RunFor(1.2f);
    }

    /// <summary>Makes a construction built and whole.</summary>
    public static void Stand(Construction c)
    {
        if (c.curUnit) c.curUnit!.gameObject.SetActive(true);
        if (!c.built) c.Build();
        c.built = true;
        c.hp = c.TotalHp;
    }

    public static Turret Turret => Map.instance!.constructions.OfType<Turret>().First();
    public static ArrowTurret Head => (ArrowTurret)Turret.curUnit!;
    public static EnemySpawner Grave => Map.instance!.constructions.OfType<EnemySpawner>().First();
    public static Blacksmith Smithy => Map.instance!.constructions.OfType<Blacksmith>().First();

    /// <summary>An enemy of the kind standing still at a world position, not listed in the battle.</summary>
    public static Enemy Foe(EnemyType type, Vector3 at)
    {
        var e = EnemyManager.instance!.SpawnEnemy(type, at)!;
        e.Spawn();
        e.moveTween?.Kill();
        e.transform.position = at;
        e.hp = e.iniHp;
        e.firstBlood = false;
        return e;
    }

    /// <summary>Moves enemies a hair, so that the trigger contacts of the next physics step see them.</summary>
    public static void Nudge(params Enemy[] enemies)
    {
        foreach (var e in enemies) e.transform.position += new Vector3(0.001f, 0f, 0f);
    }

    /// <summary>An enemy of the kind spawned into the battle at a world position, walking to its target.</summary>
    public static Enemy Walker(EnemyType type, Vector3 at)
    {
        var em = EnemyManager.instance!;
        var e = em.SpawnEnemy(type, at)!;
        em.enemies.Add(e);
        e.Spawn();
        e.transform.position = at;
        e.target = null;
        e.SearchTarget();
        return e;
    }
}
