namespace OreGuard.Game;

/// <summary>The record of "enemy.dat": the battle clock and the live enemies.</summary>
public sealed class EnemyStorage : ISaveable
{
    public float waveCounter;
    public float combatTime;
    public float timeScore;
    public List<EnemyUnitStorage> enemies = new();
    public int curWave;
    public bool battleState;
    public bool isAfterBattle;
    public bool clock;
}
