using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The battle clock of a level: counts down to each wave, starts the battle on every construction and
/// grave, keeps the live enemies, ends the battle when the last one has died and no grave holds
/// anything more, shows the wave's chest, calls the level's success after the last wave, gathers the
/// time score and keeps its state in "enemy.dat".
/// </summary>
public class EnemyManager : Component, IUpdate, ISaver
{
    public const string SaveFile = "enemy.dat";
    const string ClockSound = "倒数十秒";

    public static EnemyManager? instance;
    public Dictionary<EnemyType, Pool> enemyPools = new();
    public List<EnemyWave> waves = new();
    public float waveCounter = -1f;
    public float combatTime;
    public float timeScore;
    public List<Enemy> enemies = new();
    public int curWave;
    public bool battleState;
    public bool isAfterBattle;
    public bool clock;
    public bool comingHint;
    public EnemyWave? atWave;
    public event Action? OnBattleStart;
    public event Action? OnBattleEnd;
    public event Action? OnAfterBattleEnd;
    public float enemyHpFactor = 1f, enemyAtkFactor = 1f, timeFactor = 1f;

    bool started;
    Action? unloadHandler;
    LevelManager? unloadFrom;
    readonly List<UIUnitMessage> counterMessage = new(1);
    readonly IntParamMessage counterParam = new(0);
    Action? endBattleCallback;

    /// <summary>Growth of enemies' hit points, strikes and size; the endless mode raises them every loop.</summary>
    public virtual float HpEnhance => 1f;
    public virtual float AtkEnhance => 1f;
    public virtual float SizeEnhance => 1f;

    protected override void Awake()
    {
        instance = this;
        ResolveGraves();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartUp();

    /// <summary>The graves of the map, in the order of its construction list.</summary>
    public static List<EnemySpawner> MapGraves()
    {
        var list = new List<EnemySpawner>();
        if (Map.instance is { } map)
            foreach (var c in map.constructions)
                if (c is EnemySpawner g) list.Add(g);
        return list;
    }

    /// <summary>Each sub-wave names its grave by position in the map's graves; every name must resolve
    /// and every wave must send someone.</summary>
    void ResolveGraves()
    {
        string where = gameObject.scene?.name ?? name;
        var graves = MapGraves();
        for (int w = 0; w < waves.Count; w++)
        {
            bool any = false;
            foreach (var sub in waves[w].subWaves)
            {
                if (sub.grave < 0 || sub.grave >= graves.Count)
                    throw new DataException($"{where}: wave {w + 1} names grave {sub.grave}, the map has {graves.Count}.");
                sub.spawner = graves[sub.grave];
                if (sub.num > 0) any = true;
                if (Database.instance is { } db && !db.enemies.ContainsKey(sub.type))
                    throw new DataException($"{where}: wave {w + 1} sends {sub.type}, which has no enemy template.");
            }
            if (!any) throw new DataException($"{where}: wave {w + 1} sends no enemy.");
        }
    }

    /// <summary>The first run (before <see cref="Init"/> or <see cref="LoadData"/>): joins the savers, leaves
    /// them when the level unloads, and takes the curse factors from the equipped relics.</summary>
    void StartUp()
    {
        if (started) return;
        started = true;
        SaveManager.instance?.AddSaver(this);
        unloadFrom = LevelManager.instance;
        if (unloadFrom is not null)
        {
            unloadHandler = () =>
            {
                UpdateManager.instance?.RemoveUpdate(this);
                SaveManager.instance?.RemoveSaver(this);
                AudioManager.StopAudio(ClockSound);
                unloadFrom.OnLevelUnload -= unloadHandler;
            };
            unloadFrom.OnLevelUnload += unloadHandler;
        }
        int hpCurses = 0, atkCurses = 0, timeCurses = 0;
        if (MetaBonusManager.instance is { } mb)
            foreach (var u in mb.equips)
            {
                if (u.type == BonusType.骷髅头诅咒) hpCurses++;
                else if (u.type == BonusType.亡灵剑诅咒) atkCurses++;
                else if (u.type == BonusType.时间诅咒) timeCurses++;
            }
        enemyHpFactor = 1f + 0.5f * hpCurses;
        enemyAtkFactor = 1f + 0.5f * atkCurses;
        timeFactor = 1f - 0.3f * timeCurses;
    }


    static int AtLevel => LevelManager.instance?.atLevel ?? 0;

    // ---- a new level ----

    /// <summary>A new level: the countdown to the first wave (or the wait for it), its sub-waves on their graves.</summary>
    public virtual void Init()
    {
        StartUp();
        if (waves.Count > 0)
        {
            atWave = waves[0];
            curWave = 0;
            if (atWave.onlyManually) waveCounter = -1f;
            else
            {
                waveCounter = (atWave.waveInterval + MetaBonusManager.RelicValue(BonusType.时间魔杖)) * timeFactor;
                UpdateManager.instance?.AddUpdate(this);
            }
            SendCounter();
            QueueOnGraves(atWave);
        }
        CameraToolBar.instance?.Init();
        EnemyOracleWorldCanvas.instance?.Init();
        EnemyHintToolBarUI.instance?.Init();
        BattleSpeedUI.instance?.Init();
        Player.instance?.playerAttack?.CheckBeginBattleInLevel2();
        OnBattleEnd?.Invoke();
    }

    static void QueueOnGraves(EnemyWave wave)
    {
        foreach (var sub in wave.subWaves) sub.spawner?.ReceiveSubWave(sub);
    }

    // ---- the clock ----

    public virtual void MyUpdate()
    {
        float dt = Time.deltaTime;
        if (waveCounter > 0f)
        {
            waveCounter -= dt;
            if (waveCounter < 30f && curWave <= 1 && !comingHint && AtLevel > 1)
            {
                comingHint = true;
                HintManager.instance?.ShowText("距离敌人来袭还有30s！");
            }
            if (waveCounter < 10f && !clock)
            {
                HintManager.instance?.ShowWarningText("距离敌人来袭还有10s！");
                AudioManager.PlayAudio(ClockSound);
                clock = true;
            }
        }
        else if (!battleState) NextWave();
        if (battleState) combatTime += dt;
    }

    /// <summary>Starts the wave at <see cref="curWave"/>: by the countdown or early from a grave.</summary>
    public void NextWave()
    {
        if (battleState || isAfterBattle || curWave < 0 || curWave >= waves.Count) return;
        if (waveCounter > 0f) timeScore += waveCounter * (Map.instance?.advanceTimeParam ?? 0f);
        AudioManager.StopAudio(ClockSound);
        combatTime = 0.001f;
        enemies.Clear();
        battleState = true;
        atWave = waves[curWave];
        Map.instance?.StartBattle();
        OnBattleStart?.Invoke();
        UpdateManager.instance?.AddUpdate(this);
        HintManager.instance?.ShowWarningText(curWave + 1 == waves.Count ? "最后一波敌人！" : "敌人发起进攻！");
        foreach (var sub in waves[curWave].subWaves) sub.spawner?.StartWave();
        waveCounter = -1f;
        SendCounter();
        SaveManager.instance?.SaveGame();
    }

    /// <summary>The time bonus that starting the next wave now would give.</summary>
    public float GetAdvanceScore() => waveCounter * (Map.instance?.advanceTimeParam ?? 0f);

    /// <summary>Sends the countdown, in whole seconds, to the UI hub.</summary>
    public void SendCounter()
    {
        counterParam.param = Conv.Trunc(waveCounter);
        counterMessage.Clear();
        counterMessage.Add(counterParam);
        UIController.instance?.ReceiveInteraction(PanelType.Cd_Enemy, counterMessage);
    }

    // ---- enemies ----

    /// <summary>An enemy of the kind from its pool, placed at the position; the caller lists it and spawns it.</summary>
    public Enemy? SpawnEnemy(EnemyType type, Vector3 position)
    {
        if (!enemyPools.TryGetValue(type, out var pool))
        {
            if (Database.instance is not { } db || !db.enemies.TryGetValue(type, out var template) || template is null
                || PublicPoolManager.instance is not { } ppm)
            {
                Log.Error($"No enemy template for {type}.");
                return null;
            }
            pool = ppm.GetPool(template);
            enemyPools[type] = pool;
        }
        var go = pool.CreateFromPool(position, QuaternionUtil.Euler(0f, 0f, -1f));
        var e = go.GetComponent<Enemy>();
        // The kind is the pool's: templates cannot name it (their components' "type" is the component's).
        if (e is not null) e.type = type;
        return e;
    }

    /// <summary>A dying enemy leaves the live list; the battle ends when it was the last one and no grave holds more.</summary>
    public void ReduceEnemy(Enemy enemy)
    {
        enemies.Remove(enemy);
        CheckEndOfBattle();
    }

    void CheckEndOfBattle()
    {
        if (!battleState || enemies.Count > 0) return;
        if (Map.instance is { } map)
            foreach (var c in map.constructions)
                if (c is EnemySpawner g && g.waves.Count > 0) return;
        EndBattle();
    }

    /// <summary>Every live enemy chooses its target again (a construction was built during the battle).</summary>
    public void ReSelectTarget()
    {
        for (int i = 0; i < enemies.Count; i++) enemies[i].SearchTarget();
    }

    public void AddEnemy(Enemy e)
    {
        if (!enemies.Contains(e)) enemies.Add(e);
    }

    public void KillAll()
    {
        for (int i = enemies.Count - 1; i >= 0; i--)
            if (i < enemies.Count) enemies[i].Hurt(1000000f);
    }

    // ---- the end of a battle ----

    public void EndBattle()
    {
        var won = atWave;
        if (won is null) return;
        timeScore += won.timeScore / combatTime;
        curWave += 1;
        UpdateManager.instance?.RemoveUpdate(this);
        OnBattleEnd?.Invoke();
        battleState = false;
        if (won.reward.Count == 0)
        {
            EndBattleCallback();
            return;
        }
        isAfterBattle = true;
        if (curWave < waves.Count) OpenChest(won);
        else
        {
            Map.instance?.Success();
            waveCounter = -1f;
        }
    }

    void OpenChest(EnemyWave won)
    {
        endBattleCallback ??= EndBattleCallback;
        UIController.instance?.ReceiveInteraction(PanelType.Reward,
            new List<UIUnitMessage> { new RewardMessage(won.reward, endBattleCallback, CalEndBattleAd()) });
    }

    /// <summary>The rest of the end of a battle: the integrity share, then the next countdown or the level's success.</summary>
    public virtual void EndBattleCallback()
    {
        isAfterBattle = false;
        Map.instance?.EndBattle();
        if (curWave >= waves.Count)
        {
            Map.instance?.Success();
            waveCounter = -1f;
            return;
        }
        var next = waves[curWave];
        waveCounter = next.waveInterval * timeFactor;
        atWave = next;
        SendCounter();
        OnAfterBattleEnd?.Invoke();
        clock = false;
        QueueOnGraves(next);
        UpdateManager.instance?.AddUpdate(this);
        SaveManager.instance?.SaveGame();
    }

    /// <summary>1 when the chest offers its five-times ad, else 0.</summary>
    public int CalEndBattleAd()
    {
        var lm = LevelManager.instance;
        int level = lm?.atLevel ?? 0;
        if (level == 1 || curWave < 2 || (level == 2 && lm!.highestLevel == 2)) return 0;
        if (atWave is { } w && ResManager.instance is { } res
            && res.CalCoin() > 15f * w.overallValue && res.CalWarCoin() > 15f * w.overallWarValue) return 0;
        return 1;
    }

    // ---- the record ----

    public virtual void SaveData()
    {
        var s = new EnemyStorage();
        // A save pass changes nothing in the battle: enemies in their death animation are left out
        // and finish on their own.
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            var e = enemies[i];
            if (!e) continue;
            var r = e.SaveData();
            if (r is not null) s.enemies.Add(r);
        }
        s.waveCounter = waveCounter;
        s.combatTime = combatTime;
        s.timeScore = timeScore;
        s.curWave = curWave;
        s.battleState = battleState;
        s.clock = clock;
        s.isAfterBattle = isAfterBattle;
        SaveManager.SaveData(SaveFile, s);
    }

    /// <summary>A continued level: the stored clock, enemies and chest come back.</summary>
    public virtual void LoadData()
    {
        StartUp();
        var s = SaveManager.LoadData<EnemyStorage>(SaveFile, CheckRecord);
        if (s is null)
        {
            Log.Warning($"{SaveFile}: no stored battle clock; the waves start over.");
            StartOver();
            return;
        }
        if (!Fits(s))
        {
            Log.Warning($"{SaveFile}: wave {s.curWave} (battle {s.battleState}, chest {s.isAfterBattle}) does not fit this level's {waves.Count} waves; the waves start over.");
            StartOver();
            return;
        }
        waveCounter = s.waveCounter;
        combatTime = s.combatTime;
        timeScore = s.timeScore;
        curWave = s.curWave;
        battleState = s.battleState;
        isAfterBattle = s.isAfterBattle;
        clock = s.clock;
        enemies.Clear();
        foreach (var r in s.enemies)
        {
            if (r is null || !Enum.IsDefined((EnemyType)r.type)) continue;
            var e = SpawnEnemy((EnemyType)r.type, r.position);
            if (e is null) continue;
            e.LoadData(r);
            enemies.Add(e);
        }
        int at = isAfterBattle ? curWave - 1 : curWave;
        atWave = at >= 0 && at < waves.Count ? waves[at] : null;
        if (battleState)
        {
            OnBattleStart?.Invoke();
            UpdateManager.instance?.AddUpdate(this);
            // The last enemies may have finished while the record was written.
            CheckEndOfBattle();
        }
        else if (isAfterBattle)
        {
            if (curWave < waves.Count && atWave is not null) OpenChest(atWave);
        }
        else
        {
            if (waveCounter != -1f) UpdateManager.instance?.AddUpdate(this);
            SendCounter();
        }
        EnemyHintToolBarUI.instance?.RefreshEnemyHintUI();
    }

    /// <summary>A stored clock that cannot be used: the graves drop what they restored and the first wave comes anew.</summary>
    void StartOver()
    {
        foreach (var g in MapGraves()) g.ClearQueue();
        waveCounter = -1f;
        combatTime = 0f;
        timeScore = 0f;
        battleState = isAfterBattle = clock = false;
        enemies.Clear();
        Init();
    }

    /// <summary>Every stored enemy stands on the level.</summary>
    static void CheckRecord(EnemyStorage s, SaveCheck check)
    {
        var map = Map.instance;
        if (!map.IsAlive() || map.grids.Count == 0) return;
        foreach (var e in s.enemies)
            if (!check.Require(map.ContainsPosition(e.position), $"an enemy at {e.position} is off the level")) return;
    }

    /// <summary>Whether a stored clock can run on this level's wave table.</summary>
    bool Fits(EnemyStorage s)
    {
        int n = waves.Count;
        if (s.curWave < 0 || s.curWave > n) return false;
        if (s.battleState && (s.isAfterBattle || s.curWave >= n)) return false;
        if (s.isAfterBattle && s.curWave < 1) return false;
        return float.IsFinite(s.waveCounter) && float.IsFinite(s.combatTime) && float.IsFinite(s.timeScore);
    }
}
