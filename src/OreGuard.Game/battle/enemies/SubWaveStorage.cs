namespace OreGuard.Game;

/// <summary>A queued sub-wave inside a grave's record.</summary>
public sealed class SubWaveStorage : ISaveable, ICheckedStorage
{
    public float startTime;
    public float interval;
    public int type;
    public int num;
    public float timer;
    public int spawnedNum;

    /// <summary>An enemy kind the game has. (Its timer counts down through 0 between frames, so a saved
    /// one may be a little below.)</summary>
    public void Validate(SaveCheck check) =>
        check.Require(Enum.IsDefined((EnemyType)type), $"a sub-wave of the unknown enemy kind {type}");
}
