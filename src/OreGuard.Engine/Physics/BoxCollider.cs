using System.Numerics;

namespace OreGuard.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> (both local), turned with the transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape(Transform t) =>
        WorldShape.Box(t.TransformPoint(centerValue), t.rotation, Vector3.Abs(sizeValue * t.lossyScale) * 0.5f);

    internal override bool PlainParts(out Vector3 localCenter, out Vector3 halfExtent)
    {
        localCenter = centerValue;
        // Unturned, the box's extent over the world axes is its half size (as a unit scale leaves it).
        halfExtent = Vector3.Abs(sizeValue * Vector3.One) * 0.5f;
        return float.IsFinite(halfExtent.X) && float.IsFinite(halfExtent.Y) && float.IsFinite(halfExtent.Z);
    }
}
