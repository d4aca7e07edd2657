using System.Numerics;

namespace OreGuard.Game;

/// <summary>One live enemy inside "enemy.dat".</summary>
public class EnemyUnitStorage : ISaveable
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public int type;
    public float hp;
    public float timer;
    public bool firstBlood;
}
