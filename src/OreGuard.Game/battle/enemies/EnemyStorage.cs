namespace OreGuard.Game;

/// <summary>The record of "enemy.dat": the battle clock and the live enemies.</summary>
[SaveFileCap(8 << 20)]
public sealed class EnemyStorage : ISaveable, ICheckedStorage
{
    public float waveCounter;
    public float combatTime;
    public float timeScore;
    public List<EnemyUnitStorage> enemies = new();
    public int curWave;
    public bool battleState;
    public bool isAfterBattle;
    public bool clock;

    /// <summary>The battle time is not below 0 (it becomes 0); the enemy list is there and every enemy
    /// passes its own checks. (The countdown may be a little below 0: it passes 0 between two frames.
    /// Whether the wave fits the level and the enemies stand on it is the enemy manager's to check.)</summary>
    public void Validate(SaveCheck check)
    {
        combatTime = check.NotNegative(combatTime, nameof(combatTime));
        if (!check.NotNull(enemies, nameof(enemies))) return;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (!check.NotNull(enemies[i], $"{nameof(enemies)}[{i}]")) return;
            enemies[i].Validate(check);
        }
    }
}
