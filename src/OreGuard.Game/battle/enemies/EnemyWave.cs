namespace OreGuard.Game;

/// <summary>One wave of a level's wave table.</summary>
public sealed class EnemyWave
{
    /// <summary>Read for the first wave only: it has no countdown and waits for the player to call it at a grave.</summary>
    public bool onlyManually;
    public float waveInterval;
    public List<EnemySubWave> subWaves = new();
    /// <summary>The weight of this wave's integrity share in the level score.</summary>
    public int weight = 1;
    /// <summary>Time-score budget: the battle adds it divided by the battle's duration.</summary>
    public float timeScore;
    /// <summary>The wave's chest; empty means no chest.</summary>
    public List<DropItem> reward = new();
    public int overallValue;
    public int overallWarValue;
}
