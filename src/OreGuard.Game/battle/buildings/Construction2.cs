namespace OreGuard.Game;

/// <summary>A rebuild-once construction (post stations, portals, the bomb decoy): no upgrade rows, one
/// paid rebuild in war coins whose price doubles each time.</summary>
public class Construction2 : Construction
{
    /// <summary>Price of the first rebuild, in war coins.</summary>
    public float iniRecoverCost;
    /// <summary>Price of the next paid rebuild.</summary>
    public float curCost;

    // A continued level may hand over its record before the object's first frame: the saved price wins.
    bool costLoaded;

    protected override void Start()
    {
        base.Start();
        if (!costLoaded) curCost = iniRecoverCost;
    }

    /// <summary>A visit of the wreck: it stays a wreck and offers its one paid rebuild.</summary>
    public override void InteractDestructed()
    {
        broken = true;
        var list = new List<UIUnitMessage>
        {
            new InteractionMessage
            {
                upgradeType = UpgradeType.Rebuild, cost = Conv.Trunc(curCost), costType = ResType.WARCOIN,
                description = CatalogueText(Database.instance, UpgradeType.Rebuild2), callback = Recover,
            },
        };
        UIController.instance?.ReceiveInteraction(PanelType.Cstr2_Recover, list);
    }

    /// <summary>Nothing: the offer went out with the visit.</summary>
    public override void InteractBroken() { }

    /// <summary>The paid rebuild; the next one costs twice as much.</summary>
    public override void Recover()
    {
        if (!Rebuild()) return;
        curCost *= 2f;
    }

    /// <summary>The rebuild-everything ad: the same rebuild, the next price unchanged.</summary>
    public virtual void RecoverByAd() => Rebuild();

    bool Rebuild()
    {
        if (!broken && !destructed) return false;
        SetRenderer(initMat);
        destructed = false;
        broken = false;
        SetLight(true);
        EffectManager.instance?.InstantiateUnlockFx(transform.position);
        ReturnWreckEffect();
        AudioManager.PlayAudio("建造建筑");
        return true;
    }

    public override CstrStorage SaveData()
    {
        var s = new Cstr2Storage { curCost = curCost };
        FillStorage(s);
        return s;
    }

    public override void LoadData(CstrStorage? record)
    {
        base.LoadData(record);
        if (record is Cstr2Storage s)
        {
            curCost = s.curCost;
            costLoaded = true;
        }
    }
}
