using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>A collider whose shape cannot be computed once it moves: the physics step itself fails on it.</summary>
public sealed class BrokenCollider : Collider
{
    public bool broken;

    internal override WorldShape ComputeShape(Transform t) =>
        broken ? throw new InvalidOperationException("broken shape") : WorldShape.Sphere(t.position, 0.5f);
}
