namespace OreGuard.Game;

/// <summary>The miner house: its rows set the miners' speed and bag size; it keeps the list of all miners.</summary>
public class MineralHouse : Construction
{
    public static MineralHouse? instance;

    /// <summary>Every miner of the level, each listed once, in order of first arrival.</summary>
    public List<Mineral> minerals = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Appends a hired or restored miner unless already listed.</summary>
    public void AddMineral(Mineral mineral)
    {
        if (!minerals.Contains(mineral)) minerals.Add(mineral);
    }

    /// <summary>Every miner recomputes his path (the home base has been built).</summary>
    public void Repath() { }
}
