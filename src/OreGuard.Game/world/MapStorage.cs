namespace OreGuard.Game;

/// <summary>The record of "map.dat": chunk availability and the blocks still present, by list index.</summary>
[SaveFileCap(16 << 20)]
public sealed class MapStorage : ISaveable, ICheckedStorage
{
    /// <summary>Values of <see cref="conclusion"/>: the level runs, was won, was lost.</summary>
    public const int Running = -1, Victory = 1, Defeat = 2;

    public List<bool> chunkAvailables = new();
    public List<bool> blockAvailables = new();
    public float totalIntegrity;
    public int conclusion = Running;

    /// <summary>Both lists are there, the conclusion is one of its three values, and the integrity
    /// gathered is not below 0 (one that is becomes 0). Whether the lists fit the level is the map's
    /// to check.</summary>
    public void Validate(SaveCheck check)
    {
        check.NotNull(chunkAvailables, nameof(chunkAvailables));
        check.NotNull(blockAvailables, nameof(blockAvailables));
        check.Require(conclusion is Running or Victory or Defeat, $"{nameof(conclusion)} is {conclusion}, not {Running}, {Victory} or {Defeat}");
        totalIntegrity = check.NotNegative(totalIntegrity, nameof(totalIntegrity));
    }
}
