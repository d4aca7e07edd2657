using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>One frame of level 1 while the avatar walks right and digs (D held), ore flying and counted.</summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Log.ToConsole = false;
        GameRandom.Seed(7);
        var saves = Path.Combine(Path.GetTempPath(), "oreguard-bench-play");
        Directory.CreateDirectory(saves);
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", saves);
        GameBoot.Boot(quickStartLevel: 1);
        Input.SetKey(KeyCode.D, true);
        for (int i = 0; i < 600; i++) Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
