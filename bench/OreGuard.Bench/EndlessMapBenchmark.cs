/*
 * Measures regenerating the endless map in place: Setup boots and loads the scene once, and each
 * Generate call then reseeds and refills that same map.
 */
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>Generating the endless level's 50 × 50 layout (buildings, decorations, blocks) on its loaded map.</summary>
[MemoryDiagnoser]
public class EndlessMapBenchmark
{
    EndlessMap map = null!;
    int seed;

    [GlobalSetup]
    public void Setup()
    {
        BenchWorld.Boot();
        SceneManager.LoadScene(LevelManager.SceneName(11), additive: true).Complete();
        map = (EndlessMap)Map.instance!;
    }

    [Benchmark]
    public int Generate()
    {
        // Seeds run 1, 2, 3 and on, so no two calls share one.
        map.seed = ++seed;
        map.PreProcess();
        map.GenerateContent();
        return map.blocks.Count;
    }
}
