using BenchmarkDotNet.Attributes;
using OreGuard.Engine;

namespace OreGuard.Bench;

/// <summary>One frame of a busy battle: scale 1 is 200 enemies, 40 turrets, 300 projectiles and 30 miners; scale 2 doubles them.</summary>
[MemoryDiagnoser]
public class BusyBattleBenchmark
{
    [Params(1, 2)]
    public int Scale;

    [GlobalSetup]
    public void Setup() => BusyBattle.Build(Scale);

    [Benchmark]
    public void Frame() => Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
