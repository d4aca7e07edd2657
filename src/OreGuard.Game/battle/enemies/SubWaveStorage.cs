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

    /// <summary>An enemy kind the game has; times, counts and the interval are not below 0 (any below becomes 0).</summary>
    public void Validate(SaveCheck check)
    {
        check.Require(Enum.IsDefined((EnemyType)type), $"a sub-wave of the unknown enemy kind {type}");
        startTime = check.NotNegative(startTime, nameof(startTime));
        interval = check.NotNegative(interval, nameof(interval));
        timer = check.NotNegative(timer, nameof(timer));
        num = check.NotNegative(num, nameof(num));
        spawnedNum = check.NotNegative(spawnedNum, nameof(spawnedNum));
    }
}
