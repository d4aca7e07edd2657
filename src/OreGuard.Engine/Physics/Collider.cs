using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// Base of every collider. A collider takes its world placement from its transform (position,
/// rotation, lossy scale). Solid colliders stop character controllers; triggers report contacts
/// (<c>OnTriggerEnter/Stay/Exit</c>) to the components of both objects, and every query sees both
/// kinds unless told otherwise.
/// </summary>
public abstract class Collider : Component
{
    bool triggerValue;

    /// <summary>Whether the collider is a trigger (reports contacts, stops nothing).</summary>
    public bool isTrigger
    {
        get => triggerValue;
        set
        {
            triggerValue = value;
            if (slot >= 0) Physics.TriggerChanged(this);
        }
    }

    // Physics bookkeeping. Value fields only (the transform link is set again on enable), so that
    // copies of an object start clean (reset in Awake). What a physics step reads of a collider in
    // the world (its shape, its place in the grid) lives in the world's arrays, by slot.
    internal int slot = -1;
    internal int seenVersion = -1;
    internal bool shapeDirty = true;
    internal bool hasShape;
    internal bool everMoved;
    internal bool pendingEnter;
    internal bool settled;
    internal int shapeRev, stepRev;
    internal bool linked;
    internal Component? body;
    internal Transform? lastParent;

    /// <summary>The world shape of an enabled collider, as the last refresh made it.</summary>
    internal ref WorldShape shape => ref Physics.ShapeOf(this);

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            var s = Physics.CurrentShape(this);
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>Moving colliders (or those under a character controller or navigation agent) meet
    /// every other collider; two colliders that have never moved are not tested against each other.</summary>
    internal bool IsDynamic => everMoved || body is not null;

    internal abstract WorldShape ComputeShape(Transform t);

    /// <summary>For a shape that a plain move only carries along (a sphere, a box): its centre in its
    /// own space and its half extent over the world axes while its transform is neither turned nor scaled.</summary>
    internal virtual bool PlainParts(out Vector3 localCenter, out Vector3 halfExtent)
    {
        localCenter = halfExtent = default;
        return false;
    }

    /// <summary>Marks the shape for recomputation after a change of its own values.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (slot >= 0) Physics.Touch(this);
    }

    protected internal override void Awake()
    {
        slot = -1; seenVersion = -1; shapeDirty = true; hasShape = false; everMoved = false;
        pendingEnter = false; settled = false;
        shapeRev = 0; stepRev = -1; linked = false; body = null; lastParent = null;
    }

    protected internal override void OnEnable() => Physics.Register(this);
    protected internal override void OnDisable() => Physics.Unregister(this);

    /// <summary>The point of the collider nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var s = Physics.CurrentShape(this);
        switch (s.kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - s.center;
                return d.LengthSquared() <= s.radius * s.radius ? p : s.center + Vector3.Normalize(d) * s.radius;
            }
            case ShapeKind.Box: return Geometry.ClosestOnBox(p, s);
            default:
            {
                var c = Geometry.ClosestOnSegment(p, s.a, s.b);
                var d = p - c;
                return d.LengthSquared() <= s.radius * s.radius ? p : c + Vector3.Normalize(d) * s.radius;
            }
        }
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static WorldShape CapsuleShape(Transform t, Vector3 center, float radius, float height, int direction)
    {
        var scl = t.lossyScale;
        var ax = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float hs = MathF.Abs(direction switch { 0 => scl.X, 2 => scl.Z, _ => scl.Y });
        float rs = direction switch
        {
            0 => MathF.Max(MathF.Abs(scl.Y), MathF.Abs(scl.Z)),
            2 => MathF.Max(MathF.Abs(scl.X), MathF.Abs(scl.Y)),
            _ => MathF.Max(MathF.Abs(scl.X), MathF.Abs(scl.Z)),
        };
        float r = MathF.Max(0f, radius * rs);
        float halfLen = MathF.Max(0f, height * hs * 0.5f - r);
        var c = t.TransformPoint(center);
        var w = Vector3.Transform(ax, t.rotation) * halfLen;
        return WorldShape.Capsule(c - w, c + w, r);
    }
}
