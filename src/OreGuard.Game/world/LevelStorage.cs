namespace OreGuard.Game;

/// <summary>The record of "level.dat". A member the file leaves out reads as no current level and
/// the first level open.</summary>
[SaveFileCap(64 * 1024)]
public sealed class LevelStorage : ISaveable, ICheckedStorage
{
    public int atLevel = LevelManager.NoLevel;
    public int highestLevel = 1;

    /// <summary>The current level is a level number or none (-1); the highest level is 0 (read as 1)
    /// or more. Whether the levels exist is the level manager's to check.</summary>
    public void Validate(SaveCheck check)
    {
        check.Require(atLevel == LevelManager.NoLevel || atLevel >= 1, $"{nameof(atLevel)} is {atLevel}, neither a level nor {LevelManager.NoLevel}");
        check.Require(highestLevel >= 0, $"{nameof(highestLevel)} is {highestLevel}");
    }
}
