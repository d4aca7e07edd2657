using System.Numerics;

namespace OreGuard.Game;

/// <summary>One part of a wave: how many enemies of one kind a grave releases, and when.</summary>
public sealed class EnemySubWave
{
    /// <summary>Designer data: the grave, by its position in the level's list of graves.</summary>
    public int grave;
    public EnemySpawner? spawner;
    public float startTime;
    public float interval;
    public EnemyType type;
    public int num;
    public float timer;
    public int spawnedNum;

    /// <summary>Releases one enemy at the position; true when the sub-wave is complete.</summary>
    public bool Spawn(Vector3 position)
    {
        var m = EnemyManager.instance;
        var e = m?.SpawnEnemy(type, position);
        if (e is not null)
        {
            m!.enemies.Add(e);
            e.Spawn();
        }
        spawnedNum += 1;
        if (spawnedNum >= num) return true;
        timer = interval;
        return false;
    }

    public bool CheckEnemy() => spawnedNum >= num;

    public EnemySubWave Clone() => new()
    {
        grave = grave, spawner = spawner, startTime = startTime, interval = interval, type = type, num = num,
    };

    public SubWaveStorage SaveData() => new()
    {
        startTime = startTime, interval = interval, type = (int)type, num = num, timer = timer, spawnedNum = spawnedNum,
    };

    public static EnemySubWave LoadData(SubWaveStorage s) => new()
    {
        startTime = s.startTime, interval = s.interval, type = (EnemyType)s.type, num = s.num, timer = s.timer, spawnedNum = s.spawnedNum,
    };
}
