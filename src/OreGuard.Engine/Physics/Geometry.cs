/*
 * Places collider shapes in the world and answers how they meet: nearest points, overlap tests and
 * ray hits. The WorldShape factories fill the bounding box together with the fields their kind
 * uses, and the Geometry methods switch on the kind before reading them. Overlap rejects by
 * bounding box first, then compares the squared distance between nearest points with the radii, or
 * runs a separating-axis test for two boxes. Ray hands over to one routine per kind and applies
 * the length limit last. Nothing is kept between calls.
 */
using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// The switches in Geometry treat Capsule as the default case, so a further kind would be handled
/// as a capsule until each switch is extended.
/// </summary>
internal enum ShapeKind : byte { Sphere, Box, Capsule }

/// <summary>A collider's shape placed in the world, with its bounding box.</summary>
internal struct WorldShape
{
    // What a move rewrites comes first, within one cache line.
    public ShapeKind kind;
    /// <summary>A box whose axes are the world's (the usual map block): no rotation needed.</summary>
    public bool axisAligned;
    /// <summary>
    /// Used by spheres and capsules; the Box factory leaves it zero.
    /// </summary>
    public float radius;
    /// <summary>Sphere and box centre; capsule segment midpoint.</summary>
    public Vector3 center;
    /// <summary>
    /// World-space corners of the bounding box. AabbOverlap relies on them, and ClosestOnBox clamps
    /// to them directly for an aligned box, so they must change whenever the placement does.
    /// </summary>
    public Vector3 min, max;
    public Quaternion rotation;
    /// <summary>Box half extents along its own axes.</summary>
    public Vector3 half;
    /// <summary>Capsule segment ends.</summary>
    public Vector3 a, b;

    public static WorldShape Sphere(Vector3 c, float r) => new()
    {
        kind = ShapeKind.Sphere, center = c, radius = r, rotation = Quaternion.Identity,
        min = c - new Vector3(r), max = c + new Vector3(r),
    };

    public static WorldShape Box(Vector3 c, Quaternion rot, Vector3 half)
    {
        // Extent of an oriented box along the world axes: |R| * half.
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // The matrix rows are the box's own axes, so each world extent sums one column. Half
        // extents (1, 1, 1) turned 45 degrees about y give 0.707 + 0.707 = 1.414 along x and z,
        // and 1 along y.
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        // W is the cosine of half the turn, and W = -1 is the same rotation as W = 1, hence the
        // absolute value. A quarter turn has W near 0.707 and still takes the rotated path.
        bool aligned = MathF.Abs(rot.W) >= 1f - 1e-7f;
        return new WorldShape { kind = ShapeKind.Box, center = c, rotation = rot, half = half, min = c - e, max = c + e, axisAligned = aligned };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float r) => new()
    {
        kind = ShapeKind.Capsule, a = a, b = b, center = (a + b) * 0.5f, radius = r, rotation = Quaternion.Identity,
        min = Vector3.Min(a, b) - new Vector3(r), max = Vector3.Max(a, b) + new Vector3(r),
    };
}

/// <summary>Distances, overlaps and ray tests between the collider shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Slack in world units: shapes must sink into each other by more than this to overlap, so
    /// rounding does not turn resting contact into overlap.
    /// </summary>
    internal const float Eps = 1e-5f;

    public static bool AabbOverlap(in WorldShape s, in WorldShape o) =>
        s.min.X < o.max.X && s.max.X > o.min.X && s.min.Y < o.max.Y && s.max.Y > o.min.Y && s.min.Z < o.max.Z && s.max.Z > o.min.Z;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // A segment with no length would divide by zero below; either end is the answer.
        if (l2 < 1e-12f) return a;
        // Projects p onto the line and clamps to the ends. From (0,0,0) to (4,0,0) with p =
        // (5,1,0), 20 / 16 = 1.25 becomes 1, which gives the end b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        if (box.axisAligned) return Vector3.Clamp(p, box.min, box.max);
        // For a unit quaternion the conjugate is the inverse, so this takes p into the box's own
        // space, where clamping to the half extents works.
        var inv = Quaternion.Conjugate(box.rotation);
        var l = Vector3.Transform(p - box.center, inv);
        l = Vector3.Clamp(l, -box.half, box.half);
        return box.center + Vector3.Transform(l, box.rotation);
    }

    /// <summary>Nearest points of a segment and a box. The distance to a convex set is convex along the
    /// segment, so a golden-section search over the segment parameter finds the minimum.</summary>
    public static void SegmentBoxClosest(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSeg, out Vector3 onBox)
    {
        if ((b - a).LengthSquared() < 1e-12f) { onSeg = a; onBox = ClosestOnBox(a, box); return; }
        // The inverse golden ratio. With this spacing, one of the two probes lands where the
        // narrowed interval needs it, so each pass measures only one new distance.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = DistSqToBox(Vector3.Lerp(a, b, x1), box), f2 = DistSqToBox(Vector3.Lerp(a, b, x2), box);
        // Each pass keeps 0.618 of the interval, so 24 passes leave about 0.00001 of the segment's
        // length.
        for (int i = 0; i < 24; i++)
        {
            // The side beyond the worse probe is dropped. Starting with probes at 0.382 and 0.618,
            // a better first probe makes hi 0.618, reuses 0.382 as x2 and puts x1 at 0.236.
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistSqToBox(Vector3.Lerp(a, b, x1), box); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistSqToBox(Vector3.Lerp(a, b, x2), box); }
        }
        float t = (lo + hi) * 0.5f;
        // The ends are often the answer (a capsule standing beside a box): compare them too.
        float ft = DistSqToBox(Vector3.Lerp(a, b, t), box);
        float fa = DistSqToBox(a, box), fb = DistSqToBox(b, box);
        // Ties go to end a, so a segment running parallel to a face, with equal distances
        // throughout, gives a rather than a point in the middle.
        if (fa <= ft && fa <= fb) t = 0f; else if (fb < ft) t = 1f;
        onSeg = Vector3.Lerp(a, b, t);
        onBox = ClosestOnBox(onSeg, box);
    }

    static float DistSqToBox(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(p, ClosestOnBox(p, box));

    /// <summary>Nearest points of two segments.</summary>
    public static void SegmentSegmentClosest(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // Points are p1 + d1 * s and p2 + d2 * t with s and t in 0..1. For (0,0,0)-(4,0,0) and
        // (1,-1,2)-(1,3,2), a = e = 16, f = 4, c = -4 and bb = 0, so s = 64 / 256 = 0.25 and t = 4
        // / 16 = 0.25, giving (1,0,0) and (1,0,2).
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments without length are treated as points first, because a and e are divisors below.
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float bb = Vector3.Dot(d1, d2);
                float denom = a * e - bb * bb;
                // The denominator vanishes for parallel segments, where many pairs are equally
                // near; s = 0 picks one and t is fitted to it.
                s = denom > 1e-12f ? Math.Clamp((bb * f - c * e) / denom, 0f, 1f) : 0f;
                t = (bb * s + f) / e;
                // Clamping t moves the point on the second segment, so s must be solved again for
                // that end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((bb - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Whether two shapes overlap by more than a hair (touching faces do not count).</summary>
    public static bool Overlap(in WorldShape s, in WorldShape o)
    {
        // The cheap box test spares most of the work for distant pairs, and it needs current min
        // and max on both shapes.
        if (!AabbOverlap(s, o)) return false;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                return o.kind switch
                {
                    ShapeKind.Sphere => Vector3.DistanceSquared(s.center, o.center) < Sq(s.radius + o.radius - Eps),
                    ShapeKind.Box => Vector3.DistanceSquared(s.center, ClosestOnBox(s.center, o)) < Sq(s.radius - Eps),
                    _ => Vector3.DistanceSquared(s.center, ClosestOnSegment(s.center, o.a, o.b)) < Sq(s.radius + o.radius - Eps),
                };
            case ShapeKind.Box:
                return o.kind switch
                {
                    ShapeKind.Box => BoxBox(s, o),
                    _ => Overlap(o, s),
                };
            default:
                switch (o.kind)
                {
                    case ShapeKind.Sphere: return Overlap(o, s);
                    case ShapeKind.Box:
                        // When the capsule's segment passes through the box the distance is zero,
                        // which counts as overlap for any radius above Eps.
                        SegmentBoxClosest(s.a, s.b, o, out var ps, out var pb);
                        return Vector3.DistanceSquared(ps, pb) < Sq(s.radius - Eps);
                    default:
                        SegmentSegmentClosest(s.a, s.b, o.a, o.b, out var c1, out var c2);
                        return Vector3.DistanceSquared(c1, c2) < Sq(s.radius + o.radius - Eps);
                }
        }
    }

    /// <summary>
    /// A negative reach must not square into a positive one. With radius 0 against a box, the reach
    /// is -Eps, this returns 0, and the strict comparison fails.
    /// </summary>
    static float Sq(float v) => v <= 0f ? 0f : v * v;

    /// <summary>Separating-axis test of two oriented boxes (strict: touching faces do not overlap).</summary>
    static bool BoxBox(in WorldShape A, in WorldShape B)
    {
        // Two boxes are apart exactly when some axis separates them, and 15 candidates suffice:
        // three face normals of each box and the nine cross products of their edges.
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        Axes(A.rotation, ua);
        Axes(B.rotation, ub);
        var t = B.center - A.center;
        Span<float> ha = stackalloc float[3] { A.half.X, A.half.Y, A.half.Z };
        Span<float> hb = stackalloc float[3] { B.half.X, B.half.Y, B.half.Z };
        for (int i = 0; i < 3; i++)
            if (!OverlapOn(ua[i], t, ua, ha, ub, hb)) return false;
        for (int i = 0; i < 3; i++)
            if (!OverlapOn(ub[i], t, ua, ha, ub, hb)) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                // Nearly parallel edges give a cross product too short to normalise, and the face
                // normals already cover that direction.
                if (axis.LengthSquared() < 1e-8f) continue;
                // Unit length matters because OverlapOn subtracts Eps as a world distance.
                if (!OverlapOn(Vector3.Normalize(axis), t, ua, ha, ub, hb)) return false;
            }
        return true;
    }

    static bool OverlapOn(Vector3 axis, Vector3 t, Span<Vector3> ua, Span<float> ha, Span<Vector3> ub, Span<float> hb)
    {
        float ra = 0f, rb = 0f;
        for (int k = 0; k < 3; k++)
        {
            // Half the width of each box's shadow on the axis: every half extent weighted by how
            // far its edge leans along the axis.
            ra += ha[k] * MathF.Abs(Vector3.Dot(ua[k], axis));
            rb += hb[k] * MathF.Abs(Vector3.Dot(ub[k], axis));
        }
        return MathF.Abs(Vector3.Dot(t, axis)) < ra + rb - Eps;
    }

    /// <summary>
    /// The x, y, z order must match the order of the half extents, since OverlapOn pairs them by
    /// index.
    /// </summary>
    static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <summary>Ray test (direction of unit length). A ray that starts inside a shape does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float dist, out Vector3 normal)
    {
        // Read dist and normal only when the result is true: a hit beyond maxDist still fills
        // them, and a capsule miss leaves dist at float.MaxValue.
        dist = 0f; normal = default;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(s.center, s.radius, o, d, out dist)) return false;
                normal = Vector3.Normalize(o + d * dist - s.center);
                break;
            case ShapeKind.Box:
                if (!RayBox(s, o, d, out dist, out normal)) return false;
                break;
            default:
                if (!RayCapsule(s, o, d, out dist, out normal)) return false;
                break;
        }
        return dist <= maxDist;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0f;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, d);
        // The origin is outside, so a ray heading away from the centre cannot meet the sphere.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point. It relies on d having unit length: from (-3,0,0)
        // along x to a unit sphere at the origin, b = -3, cc = 8, disc = 1 and t = 2.
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        var inv = Quaternion.Conjugate(box.rotation);
        var lo = Vector3.Transform(o - box.center, inv);
        var ld = Vector3.Transform(d, inv);
        // In the box's own space the test is strict, so an origin exactly on a face passes on to
        // the slab test.
        if (MathF.Abs(lo.X) < box.half.X && MathF.Abs(lo.Y) < box.half.Y && MathF.Abs(lo.Z) < box.half.Z) return false;
        // The ray is cut by three pairs of parallel planes; tmin is the latest entry, tmax the
        // earliest exit, and axis remembers which pair set the entry.
        float tmin = 0f, tmax = float.MaxValue;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? box.half.X : i == 1 ? box.half.Y : box.half.Z;
            // Parallel to this pair of planes, the ray either stays between them throughout or
            // misses, and dividing by di is avoided.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            // Moving in the positive direction enters by the low face, whose normal is negative; a
            // negative di swaps the two distances and flips the sign.
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // No entry lies ahead of the origin, as when the ray starts on a face and heads inward;
        // that is not a hit.
        if (axis < 0) return false;
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, box.rotation);
        return true;
    }

    static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = float.MaxValue; normal = default;
        var closest = ClosestOnSegment(o, s.a, s.b);
        // Starting on the surface counts as inside here, as it does in RaySphere.
        if (Vector3.DistanceSquared(o, closest) <= s.radius * s.radius) return false;
        bool hit = false;
        // An end sphere can also be struck on the half buried in the body, but the ray then
        // entered the capsule earlier, and that nearer hit wins.
        if (RaySphere(s.a, s.radius, o, d, out var ta) && ta < t) { t = ta; normal = Vector3.Normalize(o + d * ta - s.a); hit = true; }
        if (RaySphere(s.b, s.radius, o, d, out var tb) && tb < t) { t = tb; normal = Vector3.Normalize(o + d * tb - s.b); hit = true; }
        // Cylinder body: solve |(o + d t - a) x axis|^2 = r^2 with the axis normalised.
        var ab = s.b - s.a;
        float len = ab.Length();
        if (len > 1e-6f)
        {
            var ax = ab / len;
            var m = o - s.a;
            // Removing the part along the axis turns the body into a circle test in the plane
            // across it.
            var dp = d - ax * Vector3.Dot(d, ax);
            var mp = m - ax * Vector3.Dot(m, ax);
            float A = dp.LengthSquared(), B = 2f * Vector3.Dot(dp, mp), C = mp.LengthSquared() - s.radius * s.radius;
            // A ray running along the axis never crosses the side, so only the end spheres can be
            // hit.
            if (A > 1e-12f)
            {
                float disc = B * B - 4f * A * C;
                if (disc >= 0f)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / (2f * A);
                    if (tc >= 0f && tc < t)
                    {
                        var p = o + d * tc;
                        float h = Vector3.Dot(p - s.a, ax);
                        // The quadratic describes an endless cylinder; a hit beyond either end is
                        // dropped, leaving the answer to the spheres.
                        if (h >= 0f && h <= len)
                        {
                            t = tc;
                            normal = Vector3.Normalize(p - (s.a + ax * h));
                            hit = true;
                        }
                    }
                }
            }
        }
        return hit;
    }
}
