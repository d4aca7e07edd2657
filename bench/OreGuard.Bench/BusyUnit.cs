using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>A registered per-frame entry that does a little arithmetic.</summary>
public sealed class BusyUnit : Component, IUpdate
{
    public float acc;
    public void MyUpdate() => acc = acc * 0.5f + 1f;
}
