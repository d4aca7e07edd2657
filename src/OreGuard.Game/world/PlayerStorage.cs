using System.Numerics;

namespace OreGuard.Game;

/// <summary>The avatar's place: the record of "player.dat".</summary>
public sealed class PlayerStorage : ISaveable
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
}
