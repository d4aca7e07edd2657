namespace OreGuard.Game;

/// <summary>The record of "map.dat": chunk availability and the blocks still present, by list index.</summary>
[SaveFileCap(16 << 20)]
public class MapStorage : ISaveable, ICheckedStorage
{
    /// <summary>Values of <see cref="conclusion"/>: the level runs, was won, was lost.</summary>
    public const int Running = -1, Victory = 1, Defeat = 2;

    /// <summary>The level the record was written on.</summary>
    public int level;
    public List<bool> chunkAvailables = new();
    public List<bool> blockAvailables = new();
    /// <summary>Entry i: the record construction i of the map's construction list writes of itself.</summary>
    public List<CstrStorage> cstrStorages = new();
    public float totalIntegrity;
    public int conclusion = Running;

    /// <summary>The lists are there, every construction record passes its own checks, the conclusion
    /// is one of its three values, and the integrity gathered is not below 0 (one that is becomes 0).
    /// Whether the lists fit the level is the map's to check.</summary>
    public virtual void Validate(SaveCheck check)
    {
        check.NotNull(chunkAvailables, nameof(chunkAvailables));
        check.NotNull(blockAvailables, nameof(blockAvailables));
        if (check.NotNull(cstrStorages, nameof(cstrStorages)))
            for (int i = 0; i < cstrStorages.Count; i++)
            {
                if (!check.NotNull(cstrStorages[i], $"{nameof(cstrStorages)}[{i}]")) break;
                (cstrStorages[i] as ICheckedStorage)?.Validate(check);
            }
        check.Require(conclusion is Running or Victory or Defeat, $"{nameof(conclusion)} is {conclusion}, not {Running}, {Victory} or {Defeat}");
        totalIntegrity = check.NotNegative(totalIntegrity, nameof(totalIntegrity));
    }
}
