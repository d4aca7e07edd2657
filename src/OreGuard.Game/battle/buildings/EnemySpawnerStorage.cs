namespace OreGuard.Game;

/// <summary>A grave's record inside "map.dat": the construction fields, its queued sub-waves and whether it releases them.</summary>
public sealed class EnemySpawnerStorage : CstrStorage
{
    public List<SubWaveStorage> waves = new();
    public bool spawning;

    /// <summary>The construction fields, and every queued sub-wave there and passing its own checks.</summary>
    public override void Validate(SaveCheck check)
    {
        base.Validate(check);
        if (!check.NotNull(waves, nameof(waves))) return;
        for (int i = 0; i < waves.Count; i++)
        {
            if (!check.NotNull(waves[i], $"{nameof(waves)}[{i}]")) return;
            waves[i].Validate(check);
        }
    }
}
