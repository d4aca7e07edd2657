using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The waves of the endless mode: every wave comes out of every grave of the generated map; once the
/// ordinary waves are used up the loop waves are added again and again, each time with stronger and
/// larger enemies, and golem and summoner bosses join the waves on their schedules. The wave tables
/// of the level file are worked on as copies, so the growth of one run never reaches the next.
/// </summary>
public sealed class EndlessEnemyManager : EnemyManager
{
    public const string LoopFile = "endless.dat";

    public EndlessMap? map;
    public List<EnemyWave> loopWaves = new();
    public int bossGolemAppear;
    public int bossGolemLoop = 1;
    public int bossPlayerAppear;
    public int bossPlayerLoop = 1;
    public EnemySubWave? golemSubWave;
    public EnemySubWave? playerSubWave;
    public float hpLoopEnhance;
    public float atkLoopEnhance;
    public float sizeLoopEnhance;
    public float hpEnhance = 1f;
    public float atkEnhance = 1f;
    public float sizeEnhance = 1f;
    public List<EnemySpawner> spawners = new();

    /// <summary>How many times the loop waves were added to the wave list.</summary>
    public int loops;
    /// <summary>The boss sub-waves added so far, for the record.</summary>
    public readonly List<EndlessBossStorage> bosses = new();

    /// <summary>Why the designer values cannot run, or null.</summary>
    public DataException? designError;

    List<EnemyWave> designWaves = new(), designLoopWaves = new();

    public override float HpEnhance => hpEnhance;
    public override float AtkEnhance => atkEnhance;
    public override float SizeEnhance => sizeEnhance;

    // The graves do not exist before the map generates itself: they are taken in Init, not here.
    protected override void Awake()
    {
        instance = this;
        OnBattleEnd += ExtendWhenUsedUp;
        designWaves = waves.ConvertAll(CopyWave);
        designLoopWaves = loopWaves.ConvertAll(CopyWave);
        try { CheckDesignerValues(); }
        catch (DataException e)
        {
            designError = e;
            Log.Error(e.Message);
        }
    }

    /// <summary>A new level: every wave sent from every grave, factors at 1, then the ordinary start.</summary>
    public override void Init()
    {
        Prepare();
        base.Init();
    }

    /// <summary>The wave lists afresh from the designer tables, with every wave's first sub-wave on every grave.</summary>
    void Prepare()
    {
        map = Map.instance as EndlessMap;
        spawners = MapGraves();
        waves = designError is null ? designWaves.ConvertAll(CopyWave) : new List<EnemyWave>();
        loopWaves = designError is null ? designLoopWaves.ConvertAll(CopyWave) : new List<EnemyWave>();
        foreach (var w in waves) SpreadOverGraves(w);
        foreach (var w in loopWaves) SpreadOverGraves(w);
        hpEnhance = atkEnhance = sizeEnhance = 1f;
        loops = 0;
        bosses.Clear();
        golemSubWave = new EnemySubWave { startTime = 0f, interval = 0f, type = EnemyType.BossGolem, num = 1 };
        playerSubWave = golemSubWave.Clone();
        playerSubWave.type = EnemyType.BossPlayer;
    }

    void SpreadOverGraves(EnemyWave w)
    {
        for (int i = 0; i < w.subWaves.Count; i++)
        {
            var sub = w.subWaves[i];
            // The first goes to the first grave; further designer sub-waves keep their own.
            if (i == 0) sub.grave = 0;
            sub.spawner = sub.grave >= 0 && sub.grave < spawners.Count ? spawners[sub.grave] : null;
        }
        if (w.subWaves.Count == 0) return;
        var first = w.subWaves[0];
        for (int g = 1; g < spawners.Count; g++)
        {
            var c = first.Clone();
            c.grave = g;
            c.spawner = spawners[g];
            w.subWaves.Add(c);
        }
    }

    /// <summary>After every battle: the loop waves once the list is used up, the bosses that are due, then
    /// the ordinary end of a battle (the coming wave on its graves and its countdown).</summary>
    public override void EndBattleCallback()
    {
        if (curWave >= waves.Count) AddLoop();
        if (Due(bossGolemAppear, bossGolemLoop)) AddBosses(golemSubWave);
        if (Due(bossPlayerAppear, bossPlayerLoop)) AddBosses(playerSubWave);
        base.EndBattleCallback();
    }

    // The end of a battle asks whether waves are left before the chest, and would end the level after
    // the last ordinary wave when it carries a reward: the loop waves join as soon as the battle ends.
    void ExtendWhenUsedUp()
    {
        if (curWave >= waves.Count && loopWaves.Count > 0) AddLoop();
    }

    void AddLoop()
    {
        waves.AddRange(loopWaves);
        hpEnhance += hpLoopEnhance;
        atkEnhance += atkLoopEnhance;
        sizeEnhance += sizeLoopEnhance;
        loops++;
    }

    bool Due(int appear, int loop) => loop != 0 && (curWave - appear) % loop == 0;

    void AddBosses(EnemySubWave? template)
    {
        if (template is null || curWave >= waves.Count || spawners.Count == 0) return;
        for (int i = 0; i < spawners.Count / 3; i++)
        {
            int g = GameRandom.Range(0, spawners.Count);
            AddBoss(curWave, template.type, g);
        }
    }

    void AddBoss(int wave, EnemyType type, int grave)
    {
        var t = type == EnemyType.BossGolem ? golemSubWave : playerSubWave;
        if (t is null || wave < 0 || wave >= waves.Count || grave < 0 || grave >= spawners.Count) return;
        var c = t.Clone();
        c.grave = grave;
        c.spawner = spawners[grave];
        waves[wave].subWaves.Add(c);
        bosses.Add(new EndlessBossStorage { wave = wave, type = (int)type, grave = grave });
    }

    // ---- the record ----

    public override void SaveData()
    {
        base.SaveData();
        var s = new EndlessEnemyStorage { loops = loops, hpEnhance = hpEnhance, atkEnhance = atkEnhance, sizeEnhance = sizeEnhance };
        s.bosses.AddRange(bosses);
        SaveManager.SaveData(LoopFile, s);
    }

    /// <summary>A continued level: the wave lists as they had grown, then the stored clock and battle.</summary>
    public override void LoadData()
    {
        Prepare();
        var s = SaveManager.LoadData<EndlessEnemyStorage>(LoopFile);
        if (s is not null)
        {
            for (int i = 0; i < s.loops && loopWaves.Count > 0; i++) waves.AddRange(loopWaves);
            loops = loopWaves.Count > 0 ? s.loops : 0;
            hpEnhance = s.hpEnhance;
            atkEnhance = s.atkEnhance;
            sizeEnhance = s.sizeEnhance;
            // A boss whose wave or grave this layout lacks is left out (AddBoss checks both).
            foreach (var b in s.bosses) AddBoss(b.wave, (EnemyType)b.type, b.grave);
        }
        else Log.Warning($"{LoopFile}: no stored endless loop; the waves go on from the designer tables.");
        base.LoadData();
    }

    static EnemyWave CopyWave(EnemyWave w) => new()
    {
        onlyManually = w.onlyManually,
        waveInterval = w.waveInterval,
        subWaves = w.subWaves.ConvertAll(s => { var c = s.Clone(); c.grave = s.grave; return c; }),
        weight = w.weight,
        timeScore = w.timeScore,
        reward = w.reward,
        overallValue = w.overallValue,
        overallWarValue = w.overallWarValue,
    };

    public void CheckDesignerValues()
    {
        string where = gameObject.scene?.name ?? name;
        if (bossGolemLoop < 1 || bossPlayerLoop < 1)
            throw new DataException($"{where}: bossGolemLoop and bossPlayerLoop must be 1 or more.");
        foreach (var (list, what) in new[] { (waves, "waves"), (loopWaves, "loopWaves") })
            for (int w = 0; w < list.Count; w++)
            {
                if (list[w].subWaves.Count == 0 || !list[w].subWaves.Exists(s => s.num > 0))
                    throw new DataException($"{where}: {what} {w + 1} sends no enemy.");
                foreach (var sub in list[w].subWaves)
                    if (Database.instance is { } db && !db.enemies.ContainsKey(sub.type))
                        throw new DataException($"{where}: {what} {w + 1} sends {sub.type}, which has no enemy template.");
            }
        if (Database.instance is { } d)
            foreach (var boss in new[] { EnemyType.BossGolem, EnemyType.BossPlayer })
                if (!d.enemies.ContainsKey(boss)) throw new DataException($"{where}: {boss} has no enemy template.");
    }
}
