namespace OreGuard.Game;

/// <summary>A construction's record inside the map record.</summary>
public class CstrStorage : ISaveable, ICheckedStorage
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
    /// <summary>The form at the moment of destruction (a full rebuild brings it back).</summary>
    public UpgradeType typeBefore;
    /// <summary>The purchases left before promotion at the moment of destruction.</summary>
    public int upgradeLeftBefore;

    /// <summary>Both upgrade tables are there, keyed by known upgrade kinds, each row passing its own
    /// checks, and the form is a known kind. (Whether the form is one of the construction's is the
    /// construction's to check; money spent may be below 0, a row without a price costing -1.)</summary>
    public virtual void Validate(SaveCheck check)
    {
        foreach (var (table, name) in new[] { (properties, nameof(properties)), (propertiesBefore, nameof(propertiesBefore)) })
        {
            if (!check.NotNull(table, name)) return;
            foreach (var (kind, row) in table)
            {
                if (!check.Require(Enum.IsDefined(kind), $"{name} holds the unknown upgrade kind {(int)kind}")) return;
                if (!check.NotNull(row, $"{name}[{kind}]")) return;
                row.Validate(check);
            }
        }
        check.Require(curUnit == 0 || Enum.IsDefined(curUnit), $"{nameof(curUnit)} is the unknown upgrade kind {(int)curUnit}");
        check.Require(typeBefore == 0 || Enum.IsDefined(typeBefore), $"{nameof(typeBefore)} is the unknown upgrade kind {(int)typeBefore}");
    }
}
