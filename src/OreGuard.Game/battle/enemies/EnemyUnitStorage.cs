using System.Numerics;

namespace OreGuard.Game;

/// <summary>One live enemy inside "enemy.dat".</summary>
public class EnemyUnitStorage : ISaveable, ICheckedStorage
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public int type;
    public float hp;
    public float timer;
    public bool firstBlood;

    /// <summary>An enemy kind the game has and a rotation with a direction (normalised when it is not
    /// of unit length).</summary>
    public virtual void Validate(SaveCheck check)
    {
        check.Require(Enum.IsDefined((EnemyType)type), $"an enemy of the unknown kind {type}");
        float len = rotation.Length();
        if (!check.Require(float.IsFinite(len) && len > 1e-3f, $"an enemy's rotation {rotation} has no direction")) return;
        if (MathF.Abs(len - 1f) > 1e-3f)
        {
            check.Mended($"an enemy's rotation of length {len} normalised");
            rotation = Quaternion.Normalize(rotation);
        }
    }
}
