using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A grave: a construction that queues the sub-waves it receives and, once its wave starts, releases
/// their enemies over time. The player can call the next wave early here for a score bonus.
/// </summary>
public class EnemySpawner : Construction, IUpdate
{
    public List<EnemySubWave> waves = new();
    public Transform? spawnPos;
    public bool spawning;
    public GameObject? enemyHintUIAsset;
    public CstrCollider? cstrCollider;
    public Transform? hintTransform;

    bool unloadHooked;

    protected override void Start()
    {
        base.Start();
        HookUnload();
    }

    void HookUnload()
    {
        if (unloadHooked || LevelManager.instance is not { } lm) return;
        unloadHooked = true;
        Action? handler = null;
        handler = () =>
        {
            UpdateManager.instance?.RemoveUpdate(this);
            lm.OnLevelUnload -= handler;
        };
        lm.OnLevelUnload += handler;
    }

    /// <summary>Queues a sub-wave of the coming wave (restarted); one with no enemies is not queued.</summary>
    public void ReceiveSubWave(EnemySubWave sub)
    {
        if (sub.num > 0)
        {
            if (waves.Count == 0 && !enemyHintUIAsset.IsAlive()) TakeHint();
            sub.timer = sub.startTime;
            sub.spawnedNum = 0;
            waves.Add(sub);
        }
        Hint?.AddGraveEnemyHint(sub);
    }

    GraveHint? Hint => enemyHintUIAsset.IsAlive() ? enemyHintUIAsset.GetComponent<GraveHint>() : null;

    /// <summary>The forecast marker over the grave (none on the first level, which teaches without it).</summary>
    void TakeHint()
    {
        if (LevelManager.instance is { atLevel: 1 }) return;
        enemyHintUIAsset = EnemyOracleWorldCanvas.instance?.InstantiateGraveHint(this);
        enemyHintUIAsset?.SetActive(true);
    }

    void ReturnHint()
    {
        if (!enemyHintUIAsset.IsAlive()) { enemyHintUIAsset = null; return; }
        enemyHintUIAsset.SetActive(false);
        if (EnemyOracleWorldCanvas.instance is { } canvas) canvas.ReturnGravePool(enemyHintUIAsset);
        enemyHintUIAsset = null;
    }

    /// <summary>The wave starts here: a buried grave breaks open, and its queue starts releasing.</summary>
    public void StartWave()
    {
        HookUnload();
        if (!built)
        {
            cstrCollider?.DestroyAllBlocks();
            SetCanInteract();
        }
        spawning = true;
        if (waves.Count > 0) UpdateManager.instance?.AddUpdate(this);
        AudioManager.PlayAudio("敌人出怪");
        LevelManager.instance?.Continue();
        if (enemyHintUIAsset.IsAlive()) enemyHintUIAsset.GetComponent<GraveHint>()?.ClearCell();
    }

    /// <summary>Empties the queue (a stored battle clock that could not be used).</summary>
    public void ClearQueue()
    {
        waves.Clear();
        spawning = false;
        UpdateManager.instance?.RemoveUpdate(this);
        ReturnHint();
    }

    public virtual void MyUpdate()
    {
        float dt = Time.deltaTime;
        var at = spawnPos ? spawnPos!.position : transform.position;
        for (int i = waves.Count - 1; i >= 0; i--)
        {
            if (i >= waves.Count) continue;
            var sub = waves[i];
            sub.timer -= dt;
            if (sub.timer < 0f)
            {
                if (sub.Spawn(at)) waves.Remove(sub);
                else sub.timer = sub.interval;
            }
        }
        if (waves.Count == 0)
        {
            UpdateManager.instance?.RemoveUpdate(this);
            spawning = false;
            ReturnHint();
        }
    }

    /// <summary>The grave panel: the default rows without the two counts; the first row also starts the next wave.</summary>
    public override void InteractResult()
    {
        var list = CreateDefaultMessages();
        list.RemoveRange(0, Math.Min(2, list.Count));
        if (list.Count > 0 && list[0] is InteractionMessage first)
        {
            var before = first.callback;
            first.callback = () =>
            {
                before?.Invoke();
                EnemyManager.instance?.NextWave();
            };
        }
        UIController.instance?.ReceiveInteraction(panelType, list);
    }

    public override CstrStorage SaveData()
    {
        var s = new EnemySpawnerStorage { spawning = spawning };
        FillStorage(s);
        foreach (var sub in waves) s.waves.Add(sub.SaveData());
        return s;
    }

    public override void LoadData(CstrStorage? record)
    {
        base.LoadData(record);
        if (record is not EnemySpawnerStorage s) return;
        spawning = s.spawning;
        if (s.waves.Count == 0) return;
        waves.Clear();
        foreach (var w in s.waves) waves.Add(EnemySubWave.LoadData(w));
        if (spawning) UpdateManager.instance?.AddUpdate(this);
        else if (!enemyHintUIAsset.IsAlive())
        {
            TakeHint();
            if (Hint is { } hint) foreach (var sub in waves) hint.AddGraveEnemyHint(sub);
        }
    }
}
