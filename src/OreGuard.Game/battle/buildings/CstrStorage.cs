namespace OreGuard.Game;

/// <summary>A construction's record inside the map record.</summary>
public class CstrStorage : ISaveable
{
    public float hp;
    public bool canInteract;
    public bool built;
    public bool hintPlayed;
    public bool destructed;
    public bool broken;
    public float totalCost;
    public int freeUpgrade;
    public Dictionary<UpgradeType, CurUpgradeInfo> properties = new();
    public Dictionary<UpgradeType, CurUpgradeInfo> propertiesBefore = new();
    /// <summary>The type of the current form; 0 for a construction without forms.</summary>
    public UpgradeType curUnit;
    public int upgradesLeftForRemote;
}
