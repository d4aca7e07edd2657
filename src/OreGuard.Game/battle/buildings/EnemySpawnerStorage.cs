namespace OreGuard.Game;

/// <summary>A grave's record inside "map.dat": the construction fields, its queued sub-waves and whether it releases them.</summary>
public sealed class EnemySpawnerStorage : CstrStorage
{
    public List<SubWaveStorage> waves = new();
    public bool spawning;
}
