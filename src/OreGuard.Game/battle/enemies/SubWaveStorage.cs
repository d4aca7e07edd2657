namespace OreGuard.Game;

/// <summary>A queued sub-wave inside a grave's record.</summary>
public sealed class SubWaveStorage : ISaveable
{
    public float startTime;
    public float interval;
    public int type;
    public int num;
    public float timer;
    public int spawnedNum;
}
