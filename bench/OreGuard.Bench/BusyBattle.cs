using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>
/// A busy battle on level 2: turrets in a grid over the open map, enemies of every melee and ranged
/// kind walking at them, and a set number of projectiles always in flight. Enemies and buildings are
/// given hit points that last, so the counts hold steady while the battle runs.
/// </summary>
public sealed class BusyBattle : Component, IUpdate
{
    public int projectiles;
    /// <summary>The miners at work.</summary>
    public IReadOnlyList<Mineral> miners = Array.Empty<Mineral>();
    Pool? arrows;
    readonly List<ArrowTurret> heads = new();

    public IReadOnlyList<ArrowTurret> Heads => heads;
    int next;

    static readonly EnemyType[] Kinds =
        { EnemyType.Warrior, EnemyType.Archer, EnemyType.Minion, EnemyType.Golem, EnemyType.Mage, EnemyType.Shield };

    /// <summary>Boots the game on level 2 and fills the battle; <paramref name="scale"/> 1 is 200 enemies, 40 turrets, 300 projectiles.</summary>
    public static BusyBattle Build(int scale)
    {
        Runtime.Reset();
        Log.ToConsole = false;
        GameRandom.Seed(11);
        var saves = Path.Combine(Path.GetTempPath(), "oreguard-bench-busy");
        Directory.CreateDirectory(saves);
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", saves);
        GameBoot.Boot(quickStartLevel: 2);
        for (int i = 0; i < 120; i++) Runtime.Step(1f / 60f);

        var map = Map.instance!;
        var em = EnemyManager.instance!;
        var tpl = Templates.Get("Turret");
        int turrets = 40 * scale;
        var busy = new GameObject("BusyBattle").AddComponent<BusyBattle>();
        busy.projectiles = 300 * scale;
        int side = (int)MathF.Ceiling(MathF.Sqrt(turrets));
        float span = 40f;
        for (int i = 0; i < turrets; i++)
        {
            var go = EngineObject.Instantiate(tpl, map.transform);
            go.transform.position = new Vector3(4f + span * (i % side) / side, 0f, 4f + span * (i / side) / side);
            var t = go.GetComponent<Turret>()!;
            map.constructions.Add(t);
            t.StartGame();
            t.SetCanInteract();
            t.basicHp = 1e12f;
            t.properties[UpgradeType.Turret_Hp].value = 1e12f;
            t.hp = t.TotalHp;
            busy.heads.Add((ArrowTurret)t.curUnit!);
        }
        foreach (var c in map.constructions) { c.basicHp = Math.Max(c.basicHp, 1e12f); c.hp = 1e12f; }
        // Miners at work: the home base, the miner house and the stone mine stand, and the mine hires
        // 30 miners a scale. They are not told of the battle, so they keep walking, digging and carrying.
        foreach (var c in map.constructions)
            if (!c.built && c is Home or MineralHouse or Mine) c.SetCanInteract();
        // The stone of the opening chunk is dug away, so the miners' walks are open.
        for (int x = 8; x < 16; x++)
            for (int z = 8; z < 16; z++)
                if (map.grids[x][z].atGrid is Block b && b.blockType != BlockType.BLACK) b.Break();
        for (int i = 0; i < 10; i++) Runtime.Step(1f / 60f);
        var mine = map.mines.First(m => m.type == ResType.STONE);
        for (int i = 0; i < 30 * scale; i++) mine.AddMineral();
        busy.miners = mine.minerals;
        em.battleState = true;
        for (int i = 0; i < 200 * scale; i++)
        {
            var at = new Vector3(GameRandom.Range(2f, 46f), 0f, GameRandom.Range(2f, 46f));
            var e = em.SpawnEnemy(Kinds[i % Kinds.Length], at)!;
            em.enemies.Add(e);
            e.Spawn();
            e.hp = 1e12f;
        }
        busy.arrows = PublicPoolManager.instance!.GetPool(Templates.Get("Arrow"));
        UpdateManager.instance!.AddUpdate(busy);
        // Warm up: pools grow, every enemy reaches its target, the flights settle.
        for (int i = 0; i < 1200; i++) Runtime.Step(1f / 60f);
        return busy;
    }

    /// <summary>Keeps the set number of projectiles in the air, each from a turret at a live enemy.</summary>
    public void MyUpdate()
    {
        var em = EnemyManager.instance;
        if (arrows is null || em is null || em.enemies.Count == 0) return;
        int launches = 0;
        while (arrows.outsides.Count < projectiles && launches++ < 64)
        {
            var head = heads[next % heads.Count];
            var target = em.enemies[next % em.enemies.Count];
            next++;
            var from = head.shooter ? head.shooter!.position : head.transform.position;
            var a = arrows.CreateFromPool(from, Quaternion.Identity).GetComponent<Arrow>()!;
            a.Spawn(target.underAttackCollider!.transform, 0.001f, 1.5f, target, 1f);
        }
    }
}
