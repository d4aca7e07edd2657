using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A flying ore piece: bursts out of its source, coasts to rest, then homes on a carrier (a miner of
/// its resource with room in his bag, else the avatar once it is close) and pays its ore once.
/// </summary>
public class OreController : Component, IUpdate, IOrePiece
{
    public const float BurstTime = 0.25f;
    public const float Reach = 4f;
    public const float ArrivalDistance = 0.5f;

    public float flyCD;
    public float triggerDistance = 5f;
    public bool isFollowingPlayer;
    public Transform? playerTransform;
    public bool isFollowingMineral;
    public Transform? mineralTransform;
    /// <summary>The miner the piece homes on.</summary>
    public Mineral? currentMineral;
    public float followSpeed = 5f;
    public GameObject? gainFx;
    public ResType resourceType { get; set; }
    public Pool? gainFxPool;
    public GameObject? oreTrailObj;
    public Vector3 flyVec;
    public float flyAccel;
    public int amountOfOre = 1;

    LevelManager? subscribed;

    protected override void Start()
    {
        if (subscribed is not null || LevelManager.instance is not { } lm) return;
        subscribed = lm;
        lm.OnLevelUnload += OnLevelUnload;
    }

    // A piece that goes away with its scene no longer stays in the level manager's unload list.
    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnLevelUnload -= OnLevelUnload;
        subscribed = null;
    }

    void OnLevelUnload() => UpdateManager.instance?.RemoveUpdate(this);

    /// <summary>Resets and launches the piece; called right after it is taken from its pool.</summary>
    public void Spawn()
    {
        isFollowingPlayer = isFollowingMineral = false;
        playerTransform = mineralTransform = null;
        currentMineral = null;
        flyCD = BurstTime;
        triggerDistance = Reach;
        // A pooled piece may come back undelivered with a mine's amount; a new launch carries one unit
        // unless its spawner says otherwise afterwards.
        amountOfOre = 1;
        int heading = GameRandom.Range(0, 360);
        float s = GameRandom.Range(1f, 4f);
        float a = heading * Mathf.Deg2Rad;
        flyVec = s * new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        flyAccel = 2f * flyVec.Length();
        UpdateManager.instance?.AddUpdate(this);
        gainFxPool = gainFx is not null && PublicPoolManager.instance is { } ppm ? ppm.GetPool(gainFx) : null;
    }

    public void SetTrialState(bool on)
    {
        if (oreTrailObj is null) return;
        oreTrailObj.SetActive(on);
        // A pooled piece starts a fresh trail where it is launched.
        if (on) oreTrailObj.GetComponent<TrailRenderer>()?.Clear();
    }

    public void MyUpdate()
    {
        float dt = Time.deltaTime;
        if (flyCD > 0f)
        {
            flyCD -= dt;
            Coast(dt);
            return;
        }
        if (flyVec.Length() < flyAccel * dt) flyVec = Vector3.Zero;
        else Coast(dt);

        CheckTargetsInRange();
        if (isFollowingPlayer && playerTransform) MoveTowardsTarget(playerTransform!, true);
        else if (isFollowingMineral && mineralTransform) MoveTowardsTarget(mineralTransform!, false);
    }

    void Coast(float dt)
    {
        transform.position += flyVec * dt;
        float v = flyVec.Length();
        var u = v <= 1e-5f ? Vector3.Zero : flyVec / v;
        flyVec = u * (v - flyAccel * dt);
    }

    public void CheckTargetsInRange()
    {
        var pos = transform.position;
        // A miner that went away while the piece flew to him: the piece goes to the avatar instead.
        if (isFollowingMineral && (!mineralTransform || !mineralTransform!.gameObject.activeInHierarchy))
        {
            isFollowingMineral = false;
            mineralTransform = null;
            currentMineral = null;
            isFollowingPlayer = true;
        }

        var miner = NearestMiner(pos);
        if (miner is not null && !isFollowingPlayer && !isFollowingMineral)
        {
            currentMineral = miner;
            mineralTransform = miner.transform;
            isFollowingMineral = true;
            miner.AddAmountInBag(amountOfOre);
            amountOfOre = 1;
            return;
        }
        var player = Player.instance;
        if (!player.IsAlive()) return;
        playerTransform = player.transform;
        if (!isFollowingMineral && Vector3.Distance(pos, playerTransform.position) <= triggerDistance) isFollowingPlayer = true;
    }

    public void MoveTowardsTarget(Transform target, bool isPlayer)
    {
        var aim = target.position + Vector3.UnitY;
        var t = transform;
        var d = aim - t.position;
        float len = d.Length();
        if (len > 1e-5f) t.position += d / len * MathF.Min(followSpeed * Time.deltaTime, len);
        if (Vector3.Distance(t.position, aim) >= ArrivalDistance) return;

        if (gainFxPool is { } fxPool)
        {
            var fx = fxPool.CreateFromPool(aim, t.rotation);
            GameController.ReturnLater(fxPool, fx, 3f);
        }
        if (isPlayer)
        {
            ResManager.instance?.AddResourceAmount(resourceType, Math.Max(amountOfOre, 1));
            AudioManager.instance?.PlayAudio("获得物品");
            amountOfOre = 1;
        }
        UpdateManager.instance?.RemoveUpdate(this);
        oreTrailObj?.SetActive(false);
        var kill = GetComponent<ReturnPoolSelf>();
        if (kill.IsAlive()) kill.Kill(); else gameObject.SetActive(false);
    }

    /// <summary>The nearest miner within reach whose mine yields this piece's resource and whose bag
    /// has room; the earlier one in the miner house's list on equal distances.</summary>
    Mineral? NearestMiner(Vector3 pos)
    {
        var house = MineralHouse.instance;
        if (!house.IsAlive()) return null;
        Mineral? best = null;
        float bestDist = float.MaxValue;
        foreach (var m in house.minerals)
        {
            if (!m || m.BagIsFull() || m.GetMineResType() != resourceType) continue;
            float d = Vector3.Distance(pos, m.transform.position);
            if (d <= triggerDistance && d < bestDist) { best = m; bestDist = d; }
        }
        return best;
    }
}
