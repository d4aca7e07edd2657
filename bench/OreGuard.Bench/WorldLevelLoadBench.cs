/*
 * Times the steps from requesting level 1 until the game state is Playing; BackToMain runs after
 * each iteration and returns to the menu, so that every measured load starts from the same place.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>Loading level 1 from its file until it plays, from the main menu.</summary>
[MemoryDiagnoser]
public class WorldLevelLoadBench
{
    [GlobalSetup]
    public void Setup() => BenchWorld.Boot();

    [Benchmark]
    [InvocationCount(1)]
    public void LoadLevel1ToPlaying()
    {
        LevelManager.instance!.NewLevel(1);
        while (GameController.gameState != GameState.Playing) Runtime.Step(1f / 60f);
    }

    [IterationCleanup]
    public void BackToMain()
    {
        LevelManager.instance!.TurnToMain();
        Runtime.Step(1f / 60f);
        Runtime.Step(1f / 60f);
    }
}
