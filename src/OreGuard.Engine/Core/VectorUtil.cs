/*
 * Supplies small stateless Vector3 helpers for stepping, flattening, normalising, clamping and
 * blending, with guards against dividing by a near-zero length.
 */
using System.Numerics;

namespace OreGuard.Engine;

public static class VectorUtil
{
    public static Vector3 MoveTowards(Vector3 cur, Vector3 target, float maxDelta)
    {
        var d = target - cur;
        var len = d.Length();
        // Returning target itself prevents overshoot: from 0 towards 10, a maxDelta of 3 gives 3
        // and one of 12 gives 10.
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
