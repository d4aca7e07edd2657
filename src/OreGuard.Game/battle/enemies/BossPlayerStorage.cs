namespace OreGuard.Game;

/// <summary>The summoner boss inside "enemy.dat": an enemy record with its summon countdown.</summary>
public sealed class BossPlayerStorage : EnemyUnitStorage
{
    public float spawnCounter;
}
