/*
 * Clamps, blends, wraps and steps single numbers, with angles in degrees. The methods are pure
 * functions, so there is no state or call order to respect. Wrapping starts in Repeat, which
 * PingPong and DeltaAngle build on, and MoveTowardsAngle joins DeltaAngle to MoveTowards.
 */
namespace OreGuard.Engine;

/// <summary>Float helpers in the engine's conventions (degrees for angles).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = float.Epsilon;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float cur, float target, float maxDelta) =>
        MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    /// <summary>
    /// Tolerance is one millionth of the larger magnitude, but at least 1e-6: about 0.001 at 1000.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a double-length cycle: with length 5, 7 gives 5 - |7 - 5| = 3.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    public static float SmoothStep(float a, float b, float t) { t = Clamp01(t); t = t * t * (3f - 2f * t); return a + (b - a) * t; }
    public static float DeltaAngle(float current, float target) { var d = Repeat(target - current, 360f); return d > 180f ? d - 360f : d; }
    public static float MoveTowardsAngle(float cur, float target, float maxDelta)
    {
        var d = DeltaAngle(cur, target);
        if (-maxDelta < d && d < maxDelta) return target;
        // Aims at cur + d, not target, to cross the wrap the short way: 350 towards 10 by 5 gives
        // 355, and results may pass 360.
        return MoveTowards(cur, cur + d, maxDelta);
    }
}
