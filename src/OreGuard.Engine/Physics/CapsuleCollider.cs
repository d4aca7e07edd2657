using System.Numerics;

namespace OreGuard.Engine;

/// <summary>A capsule of <see cref="radius"/> and total <see cref="height"/> along the local axis
/// <see cref="direction"/> (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override WorldShape ComputeShape(Transform t) => CapsuleShape(t, centerValue, radiusValue, heightValue, directionValue);
}
