using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>A registered entry that circles its trigger collider over the field.</summary>
public sealed class CirclingTrigger : Component, IUpdate
{
    public Vector3 centre;
    public float radius = 2f;
    public float phase;

    public void MyUpdate()
    {
        phase += Time.deltaTime * 1.5f;
        transform.position = centre + new Vector3(MathF.Cos(phase) * radius, 0f, MathF.Sin(phase) * radius);
    }
}
