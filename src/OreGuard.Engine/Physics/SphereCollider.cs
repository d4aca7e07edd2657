using System.Numerics;

namespace OreGuard.Engine;

/// <summary>A sphere around <see cref="center"/> (local) of <see cref="radius"/>, scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    internal override WorldShape ComputeShape(Transform t) =>
        WorldShape.Sphere(t.TransformPoint(centerValue), MathF.Max(0f, radiusValue * MaxAbs(t.lossyScale)));

    internal override bool PlainParts(out Vector3 localCenter, out Vector3 halfExtent)
    {
        localCenter = centerValue;
        // What the shape takes at unit scale: the radius as it stands, never below zero.
        halfExtent = new Vector3(MathF.Max(0f, radiusValue * 1f));
        return true;
    }
}
