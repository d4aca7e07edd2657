using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The miner house: its rows set the miners' walking speed and bag size, its promoted forms make the
/// miners inside the avatar's aura work faster, it sells the adrenaline boost, and its record carries
/// every miner of the level.
/// </summary>
public class MineralHouse : Construction, IUpdate
{
    public const string AdrenalineHint = "肾上腺素已启动！";

    public static MineralHouse? instance;

    /// <summary>The miner template; its pool provides the miners restored from the record.</summary>
    public GameObject? mineralPfb;
    /// <summary>Every miner of the level, each listed once, in order of first arrival.</summary>
    public List<Mineral> minerals = new();
    /// <summary>Factor on walking and digging while the boost runs.</summary>
    public float adrenalineFactor = 1.5f;
    public float adrenalineFactorCur = 1f;
    /// <summary>Length of the boost, in seconds of game time.</summary>
    public float adrenalineTime;
    /// <summary>Seconds of the boost left.</summary>
    public float timer;
    /// <summary>The aura factor: 1 unless the current form sets it.</summary>
    public float MonitoredRate = 1f;

    LevelManager? subscribed;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        base.Start();
        if (subscribed is null && LevelManager.instance is { } lm)
        {
            subscribed = lm;
            lm.OnLevelUnload += OnLevelUnload;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (subscribed is not null) subscribed.OnLevelUnload -= OnLevelUnload;
        subscribed = null;
    }

    void OnLevelUnload() => UpdateManager.instance?.RemoveUpdate(this);

    public override void Init()
    {
        base.Init();
        adrenalineFactorCur = 1f;
        callbacks[UpgradeType.MH_MSpeed] = UpdateSpeed;
        callbacks[UpgradeType.MH_Adrenaline] = Adrenaline;
    }

    /// <summary>Appends a hired or restored miner unless already listed.</summary>
    public void AddMineral(Mineral mineral)
    {
        if (!minerals.Contains(mineral)) minerals.Add(mineral);
    }

    /// <summary>The listed miners still at work or waiting for their mine; released ones have left the list.</summary>
    IEnumerable<Mineral> Listed()
    {
        for (int i = minerals.Count - 1; i >= 0; i--)
        {
            var m = minerals[i];
            if (!m || !m.gameObject.activeInHierarchy || m.mine is null) continue;
            yield return m;
        }
    }

    public void UpdateSpeed()
    {
        foreach (var m in Listed()) m.UpdateSpeed();
    }

    // ---- the boost ----

    /// <summary>The MH_Adrenaline purchase: starts the boost, through an ad when ads are on.</summary>
    public void Adrenaline()
    {
        if (timer > 0f) return;
        // The purchase does not count toward promotion.
        upgradesLeftForRemote++;
        var ad = AdController.instance;
        if (AtLevel != 1 && ad is { useAd: true }) ad.ViewAd(AdType.Adrenaline, AdrenalineCallback);
        else AdrenalineCallback();
    }

    static int AtLevel => LevelManager.instance?.atLevel ?? 0;

    public void AdrenalineCallback()
    {
        adrenalineFactorCur = adrenalineFactor;
        foreach (var m in Listed()) Boost(m, true);
        HintManager.instance?.ShowADHint();
        HintManager.instance?.ShowText(AdrenalineHint);
        timer = adrenalineTime;
        UpdateManager.instance?.AddUpdate(this);
        Interact();
    }

    void Boost(Mineral m, bool on)
    {
        m.UpdateSpeed();
        m.digSpeedFactor = adrenalineFactorCur;
        if (m.speedUpFx) m.speedUpFx!.SetActive(on);
    }

    public void MyUpdate()
    {
        if (timer > 0f) timer -= Time.deltaTime;
        else AdrenalineOver();
    }

    public void AdrenalineOver()
    {
        timer = 0f;
        adrenalineFactorCur = 1f;
        foreach (var m in Listed()) Boost(m, false);
        UpdateManager.instance?.RemoveUpdate(this);
    }

    public override void InteractResult()
    {
        var ui = UIController.instance;
        if (!ui.IsAlive()) return;
        if (hasPromote && upgradesLeftForRemote <= 0)
        {
            ui.ReceiveInteraction(panelTypeRemote, CreatePromoteMessages());
            return;
        }
        var list = CreateDefaultMessages();
        foreach (var msg in list)
        {
            if (msg is not InteractionMessage { upgradeType: UpgradeType.MH_Adrenaline } m || m.cellType == CellType.MaxLevel) continue;
            m.cellType = CellType.Ad;
            if (timer > 0f)
            {
                m.cellType = CellType.Countdown;
                m.cost = Conv.Trunc(timer);
            }
            else if (AtLevel == 1) m.cellType = CellType.Free;
        }
        ui.ReceiveInteraction(panelType, list);
    }

    // ---- battles ----

    public override void StartBattle()
    {
        base.StartBattle();
        foreach (var m in Listed()) m.StartBattle();
    }

    public override void EndBattle()
    {
        base.EndBattle();
        foreach (var m in Listed()) m.EndBattle();
    }

    public override void Destructed()
    {
        base.Destructed();
        UpdateSpeed();
    }

    /// <summary>Every miner walks his way anew (the home base has been built).</summary>
    public void Repath()
    {
        foreach (var m in Listed()) m.Repath();
    }

    // ---- record ----

    public override CstrStorage SaveData()
    {
        var s = new MHStorage { timer = timer };
        FillStorage(s);
        for (int i = 0; i < minerals.Count; i++)
        {
            var m = minerals[i];
            if (!m || !m.gameObject.activeInHierarchy || m.mine is null) continue;
            s.minerals.Add(m.SaveData());
        }
        return s;
    }

    public override void LoadData(CstrStorage? record)
    {
        base.LoadData(record);
        if (record is not MHStorage s) return;
        timer = s.timer;
        var map = Map.instance;
        var pool = mineralPfb is not null && PublicPoolManager.instance is { } ppm ? ppm.GetPool(mineralPfb) : null;
        foreach (var r in s.minerals)
        {
            // A miner whose mine is not one of this map's mines is not brought back.
            if (map is null || r.mine < 0 || r.mine >= map.constructions.Count || map.constructions[r.mine] is not Mine mine) continue;
            if (pool is null) throw new DataException($"{name}: the miner house has no miner template.");
            var go = pool.CreateFromPool();
            var miner = go.GetComponent<Mineral>() ?? throw new DataException($"{name}: the miner template has no Mineral.");
            miner.LoadData(r, mine);
        }
        if (timer > 0f)
        {
            adrenalineFactorCur = adrenalineFactor;
            foreach (var m in Listed())
            {
                if (m.agent) m.agent!.speed = adrenalineFactorCur * GetProperty(UpgradeType.MH_MSpeed) / 20f;
                m.digSpeedFactor = adrenalineFactorCur;
                if (m.speedUpFx) m.speedUpFx!.SetActive(true);
            }
            UpdateManager.instance?.AddUpdate(this);
        }
    }
}
