using System.Numerics;

namespace OreGuard.Game;

/// <summary>The avatar's place: the record of "player.dat".</summary>
[SaveFileCap(64 * 1024)]
public sealed class PlayerStorage : ISaveable, ICheckedStorage
{
    /// <summary>World position x, y, z.</summary>
    public float[] position { get; set; } = new float[3];
    /// <summary>World rotation as a quaternion x, y, z, w.</summary>
    public float[] rotation { get; set; } = { 0f, 0f, 0f, 1f };

    public static PlayerStorage From(Vector3 p, Quaternion q) => new()
    {
        position = new[] { p.X, p.Y, p.Z },
        rotation = new[] { q.X, q.Y, q.Z, q.W },
    };

    internal Vector3 Position => position is { Length: 3 } p ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero;

    internal Quaternion Rotation
    {
        get
        {
            if (rotation is not { Length: 4 } r) return Quaternion.Identity;
            var q = new Quaternion(r[0], r[1], r[2], r[3]);
            return q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
        }
    }

    /// <summary>A position of three numbers and a rotation of four; a rotation that is not of unit
    /// length is normalised, one of no length at all fails. (Whether the position lies on the level
    /// is the avatar's to check.)</summary>
    public void Validate(SaveCheck check)
    {
        if (!check.NotNull(position, nameof(position)) || !check.NotNull(rotation, nameof(rotation))) return;
        check.Require(position.Length == 3, $"{nameof(position)} has {position.Length} numbers, not 3");
        if (!check.Require(rotation.Length == 4, $"{nameof(rotation)} has {rotation.Length} numbers, not 4")) return;
        var q = new Quaternion(rotation[0], rotation[1], rotation[2], rotation[3]);
        float len = q.Length();
        if (!check.Require(float.IsFinite(len) && len > 1e-3f, $"{nameof(rotation)} has no direction")) return;
        if (MathF.Abs(len - 1f) > 1e-3f)
        {
            var n = Quaternion.Normalize(q);
            rotation = new[] { n.X, n.Y, n.Z, n.W };
            check.Mended($"{nameof(rotation)} of length {len} normalised");
        }
    }
}
