/*
 * Builds a polyline when the tween starts and walks it by distance, so equal steps of eased
 * progress cover equal lengths. OnStartValue puts the start value before the waypoints, samples a
 * curve through them if asked, and stores the running length at each point. ValueAt searches those
 * lengths for the segment to interpolate. The two arrays must stay equal in length, as one index
 * serves both.
 */
using System.Numerics;

namespace OreGuard.Engine.Tweening;

/// <summary>Moves through points from wherever the object is when it starts, at an even speed.</summary>
public sealed class PathTweener : Tweener<Vector3>
{
    const int CurveSamples = 12;
    readonly Vector3[] waypoints;
    readonly PathType pathType;
    Vector3[] points = Array.Empty<Vector3>();
    float[] cumulative = Array.Empty<float>();

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> path, float duration, PathType pathType)
        : base(getter, setter, duration)
    {
        // The copy keeps later changes to the caller's list out of the path; a null path leaves
        // the object at its start value.
        waypoints = path is null ? Array.Empty<Vector3>() : path.ToArray();
        this.pathType = pathType;
    }

    protected override void OnStartValue()
    {
        var ctrl = new Vector3[waypoints.Length + 1];
        ctrl[0] = startValue;
        Array.Copy(waypoints, 0, ctrl, 1, waypoints.Length);
        // With fewer than three control points there is nothing to curve.
        if (pathType == PathType.Linear || ctrl.Length < 3) points = ctrl;
        else
        {
            // Sample the spline densely; the samples are then walked like a polyline.
            var list = new List<Vector3> { ctrl[0] };
            for (int s = 0; s < ctrl.Length - 1; s++)
            {
                // The first and last segments lack an outer neighbour, so the end point stands in
                // for it; the curve still passes through each control point.
                var p0 = ctrl[Math.Max(0, s - 1)];
                var p1 = ctrl[s];
                var p2 = ctrl[s + 1];
                var p3 = ctrl[Math.Min(ctrl.Length - 1, s + 2)];
                // Starting at k = 1 avoids repeating the previous segment's last sample; three
                // waypoints give 1 + 3 * 12 = 37 points.
                for (int k = 1; k <= CurveSamples; k++) list.Add(CatmullRom(p0, p1, p2, p3, (float)k / CurveSamples));
            }
            points = list.ToArray();
        }
        cumulative = new float[points.Length];
        for (int i = 1; i < points.Length; i++) cumulative[i] = cumulative[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    protected override Vector3 ValueAt(float easedProgress, int loop)
    {
        if (points.Length == 0) return startValue;
        if (points.Length == 1) return points[0];
        float total = cumulative[^1];
        // All points coincide, so there is no length to divide by.
        if (total <= 0f) return points[^1];
        // The clamp stops overshooting eases at the ends of the path.
        float d = Mathf.Clamp01(easedProgress) * total;
        int lo = 0, hi = cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            // Keeps cumulative[lo] <= d <= cumulative[hi]. For lengths 0, 2, 5 and d = 3 it ends
            // with lo = 1 and hi = 2, a third of the way along.
            if (cumulative[mid] <= d) lo = mid; else hi = mid;
        }
        float seg = cumulative[hi] - cumulative[lo];
        float f = seg > 0f ? (d - cumulative[lo]) / seg : 1f;
        return Vector3.Lerp(points[lo], points[hi], f);
    }
}
