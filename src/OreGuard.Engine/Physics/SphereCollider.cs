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
}
