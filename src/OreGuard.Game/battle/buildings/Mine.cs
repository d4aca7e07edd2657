using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A stone, gold or red-gem mine. Each Mine_Mineral purchase hires a miner who carries its ore home;
/// the avatar can also dig inside it. A mine that reaches the home base only through portals keeps a
/// list of routes and uses the first whose portals all stand.
/// </summary>
public class Mine : Construction
{
    /// <summary>No route chosen yet since the mine was created.</summary>
    public const int StrategyUnset = -5;
    /// <summary>Every route has a fallen portal and miners may not walk straight home: they stand.</summary>
    public const int StrategyNone = -1;
    /// <summary>Miners walk straight between the mine and the home base.</summary>
    public const int StrategyDirect = 100;

    /// <summary>The mine's resource: STONE, GOLD or REDGEM.</summary>
    public ResType type;
    /// <summary>The resource icon shown on the mine (an icon name of the resource table).</summary>
    public string digIcon = "";
    /// <summary>The miner template.</summary>
    public GameObject? mineralPfb;
    public Pool? mineralPool;
    /// <summary>Where the avatar stands while it digs inside the mine.</summary>
    public Transform? playerSpawnPos;
    /// <summary>Where hired miners appear.</summary>
    public Transform? mineralSpawnPos;
    public Pool? stoneOrePool, redGemOrePool, goldOrePool;
    public GameObject? goldOrePfb, stoneOrePfb, redGemOrePfb;
    /// <summary>The mine's miners, in order of hiring or restoring.</summary>
    public List<Mineral> minerals = new();
    /// <summary>The possible portal routes to the home base. Even entries are entered on the way home,
    /// odd entries on the way to the mine.</summary>
    public List<List<Portal>> portals = new();
    /// <summary>The route in use (see the Strategy constants, else an index into <see cref="portals"/>).</summary>
    public int atStrategy = StrategyUnset;
    /// <summary>Miners may walk straight home when no route stands.</summary>
    public bool directlyHome;

    protected override void Start()
    {
        base.Start();
        FindPools();
    }

    void FindPools()
    {
        if (ResManager.instance is { } rm)
            digIcon = type switch
            {
                ResType.STONE => rm.stoneIcon, ResType.GOLD => rm.goldIcon,
                ResType.DIAMOND => rm.diamondIcon, ResType.REDGEM => rm.redGemIcon, _ => digIcon,
            };
        if (PublicPoolManager.instance is not { } ppm) return;
        if (mineralPfb is not null) mineralPool ??= ppm.GetPool(mineralPfb);
        if (stoneOrePfb is not null) stoneOrePool ??= ppm.GetPool(stoneOrePfb);
        if (goldOrePfb is not null) goldOrePool ??= ppm.GetPool(goldOrePfb);
        if (redGemOrePfb is not null) redGemOrePool ??= ppm.GetPool(redGemOrePfb);
    }

    public override void Init()
    {
        base.Init();
        callbacks[UpgradeType.Mine_Mineral] = AddMineral;
    }

    public override void Build()
    {
        base.Build();
        CheckStrategy();
    }

    /// <summary>Chooses the route: direct without routes, else the first route whose portals all stand.</summary>
    public void CheckStrategy()
    {
        if (portals.Count == 0)
        {
            atStrategy = StrategyDirect;
            return;
        }
        int choice = -1;
        for (int i = 0; i < portals.Count; i++)
            if (portals[i].TrueForAll(p => p && p.built && !p.destructed)) { choice = i; break; }
        if (choice < 0)
        {
            if (!directlyHome)
            {
                atStrategy = StrategyNone;
                return;
            }
            choice = StrategyDirect;
        }
        bool wasStanding = atStrategy == StrategyNone;
        atStrategy = choice;
        if (wasStanding)
            for (int i = minerals.Count - 1; i >= 0; i--)
                if (minerals[i]) minerals[i].ReCheckPath();
    }

    /// <summary>Hires one miner (the purchase of a Mine_Mineral row).</summary>
    public void AddMineral()
    {
        FindPools();
        if (mineralPool is null) throw new DataException($"{name}: the mine has no miner template.");
        float dx = GameRandom.Range(-2.5f, 2.5f), dz = GameRandom.Range(-0.5f, 0.5f);
        var at = (mineralSpawnPos ? mineralSpawnPos!.position : transform.position) + new Vector3(dx, 0f, dz);
        var go = mineralPool.CreateFromPool(at, Quaternion.Identity);
        var miner = go.GetComponent<Mineral>() ?? throw new DataException($"{name}: the miner template has no Mineral.");
        miner.SetInfo(this, type);
        miner.PlaceOnMesh(transform, at);
        miner.Spawn();
        minerals.Add(miner);
    }

    /// <summary>Spawns one ore piece of the mine's resource at <paramref name="at"/>, carrying the
    /// current Mine_PerDig value in whole units.</summary>
    public void InstantiateOre(Transform at)
    {
        FindPools();
        float v = GetProperty(UpgradeType.Mine_PerDig);
        var pool = type switch
        {
            ResType.REDGEM => redGemOrePool, ResType.GOLD => goldOrePool, ResType.STONE => stoneOrePool, _ => null,
        };
        if (pool is null) return;
        var go = pool.CreateFromPool(at.position, Quaternion.Identity);
        var ore = go.GetComponent<OreController>();
        if (ore is null) return;
        ore.Spawn();
        ore.amountOfOre = Conv.Trunc(v);
    }

    public override void Destructed()
    {
        base.Destructed();
        foreach (var m in minerals) if (m) m.BeforeDie();
    }

    public override void NeverRecover()
    {
        if (!destructed && !broken) return;
        base.NeverRecover();
        for (int i = minerals.Count - 1; i >= 0; i--)
        {
            var m = minerals[i];
            if (!m) continue;
            m.Die();
            mineralPool?.ReturnPool(m.gameObject);
        }
        minerals.Clear();
    }

    public override void Recover()
    {
        if (!destructed && !broken) return;
        base.Recover();
        foreach (var m in minerals) if (m) m.Recover();
    }
}
