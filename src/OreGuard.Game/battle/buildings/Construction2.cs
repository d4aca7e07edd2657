namespace OreGuard.Game;

/// <summary>A rebuild-once construction (post stations, portals, the bomb decoy): no upgrade rows, one
/// paid rebuild in war coins whose price doubles each time.</summary>
public class Construction2 : Construction
{
    /// <summary>Price of the first rebuild, in war coins.</summary>
    public float iniRecoverCost;
    /// <summary>Price of the next paid rebuild.</summary>
    public float curCost;

    protected override void Start()
    {
        base.Start();
        curCost = iniRecoverCost;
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
        if (record is Cstr2Storage s) curCost = s.curCost;
    }
}
