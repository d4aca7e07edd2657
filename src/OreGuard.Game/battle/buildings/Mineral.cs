using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// A miner: walks from the home base to his mine (through portal pairs when the mine's route says so),
/// digs until his bag is full, walks home and empties the bag into the player's resources, and starts
/// again. In a battle he runs home and hides inside until it is over.
/// </summary>
public class Mineral : Component, IUpdate
{
    /// <summary>How close to his target counts as arrived.</summary>
    public const float ArriveDistance = 4f;
    /// <summary>His size while out working.</summary>
    public const float WorkScale = 2f;
    const float GrowSeconds = 1f, RepathDelay = 0.1f, HireSnap = 1f;
    static readonly string[] StepSounds = { "玩家行走1", "玩家行走2", "玩家行走3", "玩家行走4", "玩家行走5" };

    /// <summary>His mine.</summary>
    public Mine? mine;
    /// <summary>The home base.</summary>
    public Transform? home;
    public bool headingHome;
    /// <summary>His own route value, as the mine's.</summary>
    public int atStrategy = Mine.StrategyUnset;
    /// <summary>Position in his route: below 0 the mine, the route's length or more home.</summary>
    public int atNode;
    public Vector3 targetPos;
    public NavAgent? agent;
    public Animator? animator;
    public bool isArrive;
    public bool isInBattle;
    /// <summary>Units in his bag.</summary>
    public int oreCount;
    /// <summary>1, or the house's boost factor while the boost runs.</summary>
    public float digSpeedFactor = 1f;
    public GameObject? speedUpFx;
    /// <summary>His dig display template (a DigCell).</summary>
    public GameObject? digCanvasAsset;
    /// <summary>The world point the display follows.</summary>
    public Transform? digCanvasPos;
    public Pool? digCanvasPool;
    public GameObject? digCanvasObj;
    public Image? digFillAmount, digIcon;
    public Text? digOreAmountTxt;
    public bool IsDig;
    /// <summary>Dig progress, 0 to 1.</summary>
    public float digCD;
    /// <summary>Shown while he works under the avatar's aura.</summary>
    public GameObject? expression;
    public GameObject? digFx;
    public Pool? digFxPool;
    /// <summary>Where his ore pieces and dig effects appear.</summary>
    public Transform? digPos;
    /// <summary>His mine stands.</summary>
    public bool isAlive;
    /// <summary>Inside the avatar's aura.</summary>
    public bool underMonitor;

    LevelManager? subscribed;

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponent<Animator>() ?? gameObject.GetComponentInChildren<Animator>();
        digSpeedFactor = 1f;
    }

    protected override void Start()
    {
        if (digFx is not null && PublicPoolManager.instance is { } ppm) digFxPool = ppm.GetPool(digFx);
        if (subscribed is null && LevelManager.instance is { } lm)
        {
            subscribed = lm;
            lm.OnLevelUnload += OnLevelUnload;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnLevelUnload -= OnLevelUnload;
        subscribed = null;
    }

    void OnLevelUnload() => UpdateManager.instance?.RemoveUpdate(this);

    static MineralHouse? House => MineralHouse.instance;

    // ---- set-up ----

    /// <summary>Ties him to a mine and takes a dig display showing its resource.</summary>
    public void SetInfo(Mine m, ResType type)
    {
        mine = m;
        // A display handed back with the last level's pools belongs to the pool again.
        if (digCanvasObj is not null && (digCanvasPool is null || !digCanvasPool.outsides.Contains(digCanvasObj))) digCanvasObj = null;
        if (digCanvasObj is null && digCanvasAsset is not null && PublicPoolManager.instance is { } ppm)
        {
            digCanvasPool = ppm.GetPool(digCanvasAsset);
            digCanvasObj = digCanvasPool.CreateFromPool();
            var cell = digCanvasObj.GetComponent<DigCell>();
            if (cell is not null)
            {
                digFillAmount = cell.digFillAmount;
                digIcon = cell.digIcon;
                digOreAmountTxt = cell.digOreAmountTxt;
            }
        }
        UpdateDigCanvas();
        if (digIcon is not null && ResManager.instance is { } rm)
        {
            switch (type)
            {
                case ResType.STONE: digIcon.icon = rm.stoneIcon; break;
                case ResType.GOLD: digIcon.icon = rm.goldIcon; break;
                case ResType.REDGEM: digIcon.icon = rm.redGemIcon; break;
            }
        }
    }

    /// <summary>Puts him under his mine at a point, snapped to the walkable area when it is close.</summary>
    public void PlaceOnMesh(Transform parent, Vector3 at)
    {
        if (agent) agent!.enabled = false;
        transform.SetParent(parent, true);
        transform.position = at;
        if (agent) agent!.enabled = true;
        if (NavMesh.SamplePosition(at, out var hit, HireSnap, NavMesh.AllAreas)) Warp(hit.position);
    }

    /// <summary>Launches a newly hired miner.</summary>
    public void Spawn()
    {
        transform.localScale = new Vector3(WorkScale);
        digCD = 0f;
        oreCount = 0;
        SetFill(0f);
        UpdateManager.instance?.AddUpdate(this);
        House?.AddMineral(this);
        home = Home.instance ? Home.instance!.transform : null;
        isAlive = true;
        isArrive = false;
        isInBattle = false;
        // A miner taken again from the pool starts afresh.
        IsDig = false;
        headingHome = false;
        underMonitor = false;
        atStrategy = mine!.atStrategy;
        atNode = 0;
        digSpeedFactor = House is { } h ? h.adrenalineFactorCur : 1f;
        if (speedUpFx) speedUpFx!.SetActive(digSpeedFactor > 1f);
        // Hired before the mine chose a route: he follows the mine's choice at once.
        GoToTarget();
    }

    // ---- derived values ----

    float Rate => underMonitor && House is { } h ? h.MonitoredRate : 1f;

    /// <summary>The agent's walking speed.</summary>
    public float WalkSpeed => House is { } h ? h.GetProperty(UpgradeType.MH_MSpeed) * Rate * h.adrenalineFactorCur / 20f : 0f;

    /// <summary>Dig progress per second of game time, also the dig animation's playback speed.</summary>
    public float DigRate => mine ? mine!.GetProperty(UpgradeType.Mine_DigSpeed) * digSpeedFactor * Rate / 100f : 0f;

    float BagSize => MineralHouse.instance!.GetProperty(UpgradeType.MH_MLoad);

    public void UpdateSpeed()
    {
        if (agent) agent!.speed = WalkSpeed;
        if (animator) animator!.speed = IsDig ? DigRate : 1f;
        if (expression && expression!.activeSelf != underMonitor) expression.SetActive(underMonitor);
    }

    public bool BagIsFull() => BagSize <= oreCount;

    public ResType GetMineResType() => mine!.type;

    public void AddAmountInBag(int n)
    {
        float size = BagSize;
        if (size <= n + oreCount) oreCount = Conv.Trunc(size);
        else oreCount += n;
    }

    // ---- routes ----

    List<Portal>? Route => mine is { } m && atStrategy >= 0 && atStrategy < m.portals.Count ? m.portals[atStrategy] : null;

    bool Direct => atStrategy == Mine.StrategyDirect || mine is null || mine.portals.Count == 0;

    /// <summary>A route value of the mine that he takes over when he sets out: the mine's when he stood
    /// without a route (or has none chosen yet), otherwise only at an end point.</summary>
    bool Adopts(int m) => m != Mine.StrategyUnset && m != atStrategy && (isArrive || atStrategy is Mine.StrategyNone or Mine.StrategyUnset);

    /// <summary>Sets out for the mine.</summary>
    public void GoToTarget()
    {
        headingHome = false;
        int m = mine!.atStrategy;
        if (m == Mine.StrategyNone)
        {
            targetPos = mine.transform.position;
            SetRun(false);
            Stop(true);
        }
        else
        {
            if (Adopts(m))
            {
                atStrategy = m;
                atNode = Route?.Count ?? atNode;
            }
            isArrive = false;
            Stop(false);
            Transform target = mine.transform;
            if (!Direct && Route is { } route)
            {
                atNode = 2 * (int)MathF.Ceiling(atNode / 2f) - 1;
                if (atNode >= 0 && atNode < route.Count) target = route[atNode].transform;
            }
            SetTarget(target.position);
            UpdateManager.instance?.AddUpdate(this);
            SetRun(true);
        }
        SetDig(false);
    }

    /// <summary>Sets out for the home base.</summary>
    public void GoHome()
    {
        headingHome = true;
        int m = mine!.atStrategy;
        if (m == Mine.StrategyNone)
        {
            SetRun(false);
            Stop(true);
        }
        else
        {
            if (Adopts(m))
            {
                atStrategy = m;
                atNode = 0;
            }
            isArrive = false;
            Stop(false);
            var target = HomePos;
            if (!Direct && Route is { } route)
            {
                atNode = 2 * (int)MathF.Ceiling(atNode / 2f);
                if (atNode < route.Count) target = route[atNode].transform.position;
            }
            SetTarget(target);
            SetRun(true);
        }
        SetDig(false);
    }

    Vector3 HomePos => home ? home!.position : Home.instance ? Home.instance!.transform.position : transform.position;

    void SetTarget(Vector3 p)
    {
        targetPos = p;
        if (agent && agent!.isActiveAndEnabled) agent.SetDestination(MyMath.RelocateSample(targetPos));
    }

    void Stop(bool on)
    {
        if (agent) agent!.isStopped = on;
    }

    void Warp(Vector3 p)
    {
        if (agent && agent!.isActiveAndEnabled) agent.Warp(p);
        else transform.position = p;
    }

    void SetRun(bool on) { if (animator) animator!.SetBool("IsRun", on); }

    void SetDig(bool on) { if (animator) animator!.SetBool("IsDig", on); }

    // ---- every frame ----

    public void MyUpdate()
    {
        if (!isAlive || (isInBattle && isArrive))
        {
            UpdateManager.instance?.RemoveUpdate(this);
            // A miner whose mine fell stops where he is.
            if (!isAlive)
            {
                Stop(true);
                SetRun(false);
                return;
            }
        }
        UpdateDigCanvas();
        UpdateSpeed();
        if (!mine) return;
        if (BagIsFull() && ((!isArrive && !headingHome) || IsDig))
        {
            StopMining();
            GoHome();
        }
        if (IsDig)
        {
            var look = mine!.transform.position;
            look.Y = transform.position.Y;
            if (Vector3.DistanceSquared(look, transform.position) > 1e-6f) transform.LookAt(look);
            digCD += DigRate * Time.deltaTime;
            SetFill(digCD);
            if (digCD >= 1f)
            {
                mine.InstantiateOre(digPos ? digPos! : transform);
                digCD = 0f;
            }
            return;
        }
        if (isArrive || Vector3.Distance(transform.position, targetPos) > ArriveDistance) return;
        if (Direct)
        {
            if (headingHome)
            {
                isArrive = true;
                EmptyBag();
                if (isInBattle) BattleArriveHome(); else GoToTarget();
            }
            else
            {
                StartMining();
                isArrive = true;
            }
        }
        else if (atStrategy != Mine.StrategyNone) CheckNextTarget();
    }

    /// <summary>He reached the target of his route: home, the mine, or a portal that moves him on.</summary>
    public void CheckNextTarget()
    {
        var route = Route;
        if (route is null) return;
        if (atNode >= route.Count)
        {
            isArrive = true;
            atNode = route.Count;
            EmptyBag();
            if (isInBattle) BattleArriveHome(); else GoToTarget();
            return;
        }
        if (atNode < 0)
        {
            atNode = 0;
            StartMining();
            isArrive = true;
            return;
        }
        var portal = route[atNode];
        EffectManager.instance?.PlayTransportFx(transform.position);
        var arrival = portal.pair && portal.pair!.teleportPos ? portal.pair.teleportPos!.position : portal.transform.position;
        Warp(MyMath.RelocateSample(arrival));
        EffectManager.instance?.PlayTransportFx(transform.position);
        int next = headingHome ? atNode + 2 : atNode - 2;
        Vector3 target = next >= route.Count ? HomePos : next >= 0 ? route[next].transform.position : mine!.transform.position;
        atNode = next;
        SetTarget(target);
    }

    public void StartMining()
    {
        IsDig = true;
        Stop(true);
        SetRun(false);
        SetDig(true);
    }

    public void StopMining()
    {
        digCD = 0f;
        SetFill(0f);
        IsDig = false;
        SetDig(false);
    }

    /// <summary>His bag goes into the player's resources, unchanged.</summary>
    public void EmptyBag()
    {
        ResManager.instance?.AddResourceAmount(mine!.type, oreCount);
        if (Home.instance) Home.instance!.PlayInteractionAnim();
        oreCount = 0;
        AudioManager.instance?.Create3DSound(transform, "装备遗物", 1f, 0.5f, 10f, false);
    }

    /// <summary>Home in a battle: he vanishes into the home base.</summary>
    public void BattleArriveHome()
    {
        DOTween.Kill(transform);
        transform.DOScale(0f, GrowSeconds);
        if (digCanvasObj) digCanvasObj!.SetActive(false);
        EmptyBag();
        isArrive = true;
        UpdateManager.instance?.RemoveUpdate(this);
    }

    // ---- dig display ----

    void SetFill(float f) { if (digFillAmount) digFillAmount!.fillAmount = f; }

    public void UpdateDigCanvas()
    {
        if (!digCanvasObj) return;
        if (isInBattle && isArrive)
        {
            digCanvasObj!.SetActive(false);
            return;
        }
        if (IsDig || oreCount > 0)
        {
            if (!digCanvasObj!.activeSelf) digCanvasObj.SetActive(true);
            if (digOreAmountTxt) digOreAmountTxt!.text = oreCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            digCanvasObj.transform.position = digCanvasPos ? digCanvasPos!.position : transform.position;
            if (IsDig) return;
        }
        if (oreCount == 0)
        {
            SetFill(0f);
            digCD = 0f;
            if (digCanvasObj!.activeSelf) digCanvasObj.SetActive(false);
        }
    }

    // ---- battles ----

    public void StartBattle()
    {
        isInBattle = true;
        StopMining();
        // A miner whose mine lies destroyed stays where he stopped.
        if (isAlive) GoHome();
    }

    public void EndBattle()
    {
        if (!isAlive || mine!.atStrategy == Mine.StrategyNone) return;
        isInBattle = false;
        DOTween.Kill(transform);
        transform.DOScale(WorkScale, GrowSeconds);
        Warp(MyMath.RelocateSample(transform.position));
        UpdateManager.instance?.AddUpdate(this);
        GoToTarget();
    }

    /// <summary>A route became usable again: he sets out anew.</summary>
    public void ReCheckPath()
    {
        if (isInBattle && isAlive) EndBattle();
        else if (headingHome) GoHome();
        else GoToTarget();
    }

    public void Repath()
    {
        if (agent && agent!.isActiveAndEnabled) agent.SetDestination(MyMath.RelocateSample(targetPos));
    }

    // ---- his mine's fate ----

    /// <summary>His mine fell: he stops at his next frame.</summary>
    public void BeforeDie() => isAlive = false;

    public void Recover()
    {
        isAlive = true;
        isInBattle = false;
        EndBattle();
    }

    /// <summary>Released for good: the display goes back to its pool, the agent stops and he leaves the
    /// house's list.</summary>
    public void Die()
    {
        isAlive = false;
        isInBattle = false;
        UpdateManager.instance?.RemoveUpdate(this);
        if (digCanvasObj) digCanvasPool?.ReturnPool(digCanvasObj);
        digCanvasObj = null;
        digFillAmount = digIcon = null;
        digOreAmountTxt = null;
        if (agent) agent!.enabled = false;
        House?.minerals.Remove(this);
        mine = null;
    }

    // ---- animation events ----

    public void PlayDigFx()
    {
        if (digFxPool is { } pool)
        {
            var fx = pool.CreateFromPool(digPos ? digPos!.position : transform.position, Quaternion.Identity);
            GameController.ReturnLater(pool, fx, 1f);
        }
        PlayDigAudio();
    }

    public void PlayDigAudio() => AudioManager.instance?.Create3DSound(transform, "石头摧毁", 1f, 0.5f, 10f, false);

    public void PlayStepSound() =>
        AudioManager.instance?.Create3DSound(transform, StepSounds[GameRandom.Range(0, StepSounds.Length)], 1f, 0.5f, 10f, false);

    // ---- record ----

    public MineralStorage SaveData()
    {
        var map = Map.instance;
        return new MineralStorage
        {
            position = transform.position,
            rotation = transform.rotation,
            mine = map is not null && mine ? map.constructions.IndexOf(mine!) : -1,
            isInBattle = isInBattle,
            isArrive = isArrive,
            isAlive = isAlive,
            oreCount = oreCount,
            isDig = IsDig,
            digCd = digCD,
            headingHome = headingHome,
            atStrategy = atStrategy,
            atNode = atNode,
        };
    }

    /// <summary>Restores him from his record; the caller has checked that the record names a mine.</summary>
    public void LoadData(MineralStorage s, Mine m)
    {
        home = Home.instance ? Home.instance!.transform : null;
        if (agent) agent!.enabled = false;
        transform.position = s.position;
        if (agent) agent!.enabled = true;
        if (NavMesh.SamplePosition(s.position, out var hit, HireSnap, NavMesh.AllAreas)) Warp(hit.position);
        transform.rotation = s.rotation;
        isInBattle = s.isInBattle;
        isArrive = s.isArrive;
        oreCount = s.oreCount;
        IsDig = s.isDig;
        digCD = s.digCd;
        isAlive = s.isAlive;
        atStrategy = s.atStrategy;
        atNode = s.atNode;
        headingHome = s.headingHome;
        SetInfo(m, m.type);
        transform.SetParent(m.transform, true);
        House?.AddMineral(this);
        if (!m.minerals.Contains(this)) m.minerals.Add(this);
        transform.localScale = new Vector3(WorkScale);
        if (isAlive && !isInBattle)
        {
            if (BagIsFull())
            {
                GoHome();
                UpdateManager.instance?.AddUpdate(this);
            }
            else GoToTarget();
            UpdateDigCanvas();
        }
        else if (isAlive && isInBattle && !isArrive)
        {
            GoHome();
            UpdateManager.instance?.AddUpdate(this);
        }
        else transform.localScale = Vector3.Zero;
        if (IsDig) StartMining();
        StartCoroutine(RepathLater());
    }

    System.Collections.IEnumerator RepathLater()
    {
        yield return new WaitForSeconds(RepathDelay);
        Repath();
    }
}
