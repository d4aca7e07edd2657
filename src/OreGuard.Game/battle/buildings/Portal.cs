using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// One end of a portal pair. Once both ends are unburied a dwell at one end moves the avatar to the
/// other, and mines may route their miners through the pair. The two ends share their fate: destroying
/// one destroys the other, rebuilding one rebuilds the other.
/// </summary>
public class Portal : Construction2
{
    public const string PairMissingText = "另一侧传送门未发现";

    /// <summary>Colour of the pair, for the designers.</summary>
    public PortalType protalType;
    /// <summary>The other end.</summary>
    public Portal? pair;
    /// <summary>Arrival point at this end for the avatar and for miners coming from the other end.</summary>
    public Transform? teleportPos;
    /// <summary>The active-pair glow, shown while both ends stand.</summary>
    public GameObject? effect;

    bool PairStands => pair && pair!.built && !pair.destructed;

    public override void Build()
    {
        base.Build();
        if (pair && pair!.destructed) Destructed();
        else if (pair && pair!.built)
        {
            CheckMines();
            SetEffect(true);
            pair.SetEffect(true);
        }
        Map.instance?.SightPoint.Add(location);
    }

    /// <summary>The dwell: the avatar comes out at the other end.</summary>
    public override void InteractResult()
    {
        // A buried end is interactable in a battle, but it leads nowhere until it is dug free.
        if (!built)
        {
            HintManager.instance?.ShowText(BuriedText);
            return;
        }
        if (!pair || !pair!.built)
        {
            HintManager.instance?.ShowText(PairMissingText);
            return;
        }
        var to = pair.teleportPos ? pair.teleportPos! : pair.transform;
        // The avatar comes out on walkable ground even when the arrival cell is still a block.
        var at = MyMath.RelocateSample(to.position);
        EffectManager.instance?.PlayTransportFx(transform.position);
        EffectManager.instance?.PlayTransportFx(at);
        var p = Player.instance;
        if (!p) return;
        p!.transform.SetPositionAndRotation(at, to.rotation);
        p.overrideMove = at;
    }

    public override void Destructed()
    {
        if (destructed) return;
        base.Destructed();
        if (EnemyManager.instance is { battleState: true }) canInteract = false;
        SetEffect(false);
        if (pair && !pair!.destructed) pair.Destructed();
        CheckMines();
    }

    public override void Recover()
    {
        bool wreck = destructed || broken;
        base.Recover();
        if (wreck) AfterRebuild(byAd: false);
    }

    /// <summary>The rebuild-everything ad rebuilds this end as a paid rebuild does, without the price.</summary>
    public override void RecoverByAd()
    {
        bool wreck = destructed || broken;
        base.RecoverByAd();
        if (wreck) AfterRebuild(byAd: true);
    }

    // After a rebuild of either kind: the glow on, the other end rebuilt too, the mines re-check.
    void AfterRebuild(bool byAd)
    {
        SetEffect(true);
        if (pair && (pair!.destructed || pair.broken))
        {
            if (byAd) pair.RecoverByAd(); else pair.Recover();
        }
        if (pair && pair!.built && !pair.destructed) pair.SetEffect(true);
        CheckMines();
    }

    public override void LoadData(CstrStorage? record)
    {
        base.LoadData(record);
        bool on = built && pair && pair!.built && !destructed && !pair.destructed;
        SetEffect(on);
        if (on) pair!.SetEffect(true);
    }

    void SetEffect(bool on)
    {
        if (effect.IsAlive() && effect.activeSelf != on) effect.SetActive(on);
    }

    static void CheckMines()
    {
        if (Map.instance is not { } map) return;
        foreach (var m in map.mines) if (m) m.CheckStrategy();
    }
}
