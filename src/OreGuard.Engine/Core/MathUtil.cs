/*
 * Does clamping, blending, angle and rotation sums on floats, vectors and quaternions. It keeps no
 * state, so calls need no order. Scalar helpers lean on one another: clamped blends go through
 * Clamp01, and angle stepping takes its turn from DeltaAngle, which wraps with Repeat, before
 * MoveTowards limits it. The vector and quaternion helpers take clamping and degree conversion
 * from Mathf, and RotateTowards measures with Angle before it slerps.
 */
using System.Numerics;

namespace OreGuard.Engine;

/// <summary>Float helpers in the engine's conventions (degrees for angles).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, about 1.4e-45: it vanishes when added to ordinary values, so
    /// use Approximately for tolerant comparison.
    /// </summary>
    public const float Epsilon = float.Epsilon;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Snapping once the gap fits in maxDelta prevents overshoot: 2 towards 10 by 3 gives 5, 8,
    /// then 10.
    /// </summary>
    public static float MoveTowards(float cur, float target, float maxDelta) =>
        MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    /// <summary>
    /// Floor rounds down for negatives too, so -30 over 360 wraps to 330. Clamp absorbs rounding,
    /// which means the result can equal length itself.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    public static float SmoothStep(float a, float b, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return a + (b - a) * t; }
    /// <summary>
    /// Shortest signed turn, above -180 and up to 180: from 350 to 10 the difference -340 wraps to
    /// 20, and from 10 to 350, 340 becomes -20.
    /// </summary>
    public static float DeltaAngle(float current, float target) { var d = Repeat(target - current, 360f); return d > 180f ? d - 360f : d; }
    public static float MoveTowardsAngle(float cur, float target, float maxDelta)
    {
        var d = DeltaAngle(cur, target);
        if (-maxDelta < d && d < maxDelta) return target;
        return MoveTowards(cur, cur + d, maxDelta);
    }
}

public static class VectorUtil
{
    public static Vector3 MoveTowards(Vector3 cur, Vector3 target, float maxDelta)
    {
        var d = target - cur;
        var len = d.Length();
        // The tiny-length test keeps coincident points from dividing by zero when maxDelta is
        // negative.
        if (len <= maxDelta || len < 1e-9f) return target;
        return cur + d / len * maxDelta;
    }

    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 NormalizedOrZero(this Vector3 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        var l = v.Length();
        return l > max && l > 0 ? v / l * max : v;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
}

/// <summary>Quaternion helpers: Euler angles in degrees applied Z, then X, then Y (yaw last), +Z is forward, +Y is up.</summary>
public static class QuaternionUtil
{
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>
    /// Expects a unit quaternion. Pitch comes back within 90 degrees of level, so Euler(100, 0, 0)
    /// returns as the equal rotation (80, 180, 180).
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y * X * Z order).
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Norm(pitch * Mathf.Rad2Deg), Norm(yaw * Mathf.Rad2Deg), Norm(roll * Mathf.Rad2Deg));
    }

    static float Norm(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="forward"/>, with +Y up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // With forward parallel to the default up, the cross product is zero and could not be
        // normalised, so the X axis is crossed instead.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence Abs; Min stops a dot product rounded above 1 from
        // making Acos return NaN.
        var d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(d) * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
