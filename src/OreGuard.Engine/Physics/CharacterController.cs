using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along solid (non-trigger) colliders
/// instead of passing through them. There is no gravity; the height changes only by the motion's y.
/// Colliders on its own object and its children never block it and form one body with it for
/// trigger contacts.
/// </summary>
public sealed class CharacterController : Collider
{
    Vector3 centerValue = new(0f, 1f, 0f);
    float radiusValue = 0.5f;
    float heightValue = 2f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }

    /// <summary>The motion of the last <see cref="Move"/> divided by its step (units per second).</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Sides touched during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    static readonly List<Collider> solids = new();

    internal override WorldShape ComputeShape(Transform t) => CapsuleShape(t, centerValue, radiusValue, heightValue, 1);

    /// <summary>Moves by <paramref name="motion"/>, sliding along what is solid. Does nothing while disabled.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        collisionFlags = CollisionFlags.None;
        if (!isActiveAndEnabled) return collisionFlags;
        var t = transform;
        var pos = t.position;
        var start = pos;
        var shape = ComputeShape(t);
        var offA = shape.a - pos; var offB = shape.b - pos;
        float r = shape.radius;

        Physics.SyncForQuery();
        // Small sub-steps so that a long motion cannot pass through a thin wall.
        float len = new Vector2(motion.X, motion.Z).Length();
        int n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(0.05f, r * 0.5f)), 1, 64);
        var step = motion / n;
        for (int i = 0; i < n; i++)
        {
            pos += step;
            Depenetrate(ref pos, offA, offB, r);
        }
        t.position = pos;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return collisionFlags;
    }

    void Depenetrate(ref Vector3 pos, Vector3 offA, Vector3 offB, float r)
    {
        var self = transform;
        for (int pass = 0; pass < 4; pass++)
        {
            var a = pos + offA; var b = pos + offB;
            var probe = WorldShape.Capsule(a, b, r);
            Physics.GatherSolids(probe.min, probe.max, solids);
            bool pushed = false;
            for (int i = 0; i < solids.Count; i++)
            {
                var c = solids[i];
                if (c == this || c.transform.IsChildOf(self)) continue;
                var push = PushOut(a, b, r, c.shape);
                push.Y = 0f; // the height is kept; floors and ceilings never push sideways
                if (push.LengthSquared() < 1e-12f) continue;
                pos += push;
                a += push; b += push;
                pushed = true;
                collisionFlags |= CollisionFlags.Sides;
            }
            solids.Clear();
            if (!pushed) break;
        }
    }

    /// <summary>The smallest motion that takes the capsule a–b of radius r out of the shape (zero when apart).</summary>
    static Vector3 PushOut(Vector3 a, Vector3 b, float r, in WorldShape s)
    {
        const float skin = 1e-4f;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            {
                var q = Geometry.ClosestOnSegment(s.center, a, b);
                return Separate(q, s.center, r + s.radius, skin);
            }
            case ShapeKind.Capsule:
            {
                Geometry.SegmentSegmentClosest(a, b, s.a, s.b, out var q, out var o);
                return Separate(q, o, r + s.radius, skin);
            }
            default:
            {
                Geometry.SegmentBoxClosest(a, b, s, out var q, out var o);
                float d2 = Vector3.DistanceSquared(q, o);
                if (d2 > 1e-10f) return Separate(q, o, r, skin);
                // The axis passes through the box: leave by the nearest side face.
                var inv = Quaternion.Conjugate(s.rotation);
                var l = Vector3.Transform(q - s.center, inv);
                float px = s.half.X - MathF.Abs(l.X), pz = s.half.Z - MathF.Abs(l.Z), py = s.half.Y - MathF.Abs(l.Y);
                if (py < px && py < pz) return Vector3.Zero;
                var local = px <= pz
                    ? new Vector3((px + r + skin) * (l.X >= 0 ? 1 : -1), 0, 0)
                    : new Vector3(0, 0, (pz + r + skin) * (l.Z >= 0 ? 1 : -1));
                return Vector3.Transform(local, s.rotation);
            }
        }
    }

    static Vector3 Separate(Vector3 q, Vector3 o, float reach, float skin)
    {
        var d = q - o;
        float dist = d.Length();
        if (dist >= reach) return Vector3.Zero;
        if (dist < 1e-6f) return Vector3.Zero;
        return d / dist * (reach - dist + skin);
    }
}
