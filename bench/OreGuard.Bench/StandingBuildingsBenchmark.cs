using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>One frame of level 1 with every construction dug out and standing, the avatar carrying ore
/// (the coin piles over the home shown): the goal is no allocation at all in steady state.</summary>
[MemoryDiagnoser]
public class StandingBuildingsBenchmark
{
    /// <summary>Level 1 quick-started with every construction unburied and settled.</summary>
    public static void Build()
    {
        Runtime.Reset();
        Log.ToConsole = false;
        GameRandom.Seed(7);
        var saves = Path.Combine(Path.GetTempPath(), "oreguard-bench-buildings");
        Directory.CreateDirectory(saves);
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", saves);
        GameBoot.Boot(quickStartLevel: 1);
        Runtime.Step(1f / 60f);
        foreach (var c in Map.instance!.constructions)
        {
            var cover = c.GetComponentInChildren<CstrCollider>();
            if (cover is null) continue;
            foreach (var go in cover.collidingBlocks.ToList()) go.GetComponentInParent<Block>()?.Break();
        }
        ResManager.instance!.SetStoneAmount(5f);
        // Popups, hints and the unlock effects run out within these twenty seconds.
        for (int i = 0; i < 1200; i++) Runtime.Step(1f / 60f);
    }

    [GlobalSetup]
    public void Setup() => Build();

    [Benchmark]
    public void Frame() => Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
