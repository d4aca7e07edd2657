using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>A booted main scene (no window), as the game runs it.</summary>
static class BenchWorld
{
    public static void Boot()
    {
        Runtime.Reset();
        Log.ToConsole = false;
        Runtime.CatchExceptions = false;
        GameRandom.Seed(7);
        var saves = Path.Combine(Path.GetTempPath(), "oreguard-bench");
        Directory.CreateDirectory(saves);
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", saves);
        GameBoot.Boot();
        Runtime.Step(1f / 60f);
    }

    /// <summary>A size × size map of chunks of ten cells, about half of the cells blocked at random.
    /// The last chunk is locked.</summary>
    public static Map BuildMap(int size)
    {
        const int side = 10;
        var rnd = new Random(size);
        var rows = new List<string>();
        for (int x = 0; x < size; x++)
        {
            var row = new char[size];
            for (int z = 0; z < size; z++) row[z] = rnd.Next(2) == 0 ? '.' : "dsgG"[rnd.Next(4)];
            rows.Add(new string(row));
        }
        rows[1] = "." + rows[1][1..];
        int chunks = size / side * (size / side);
        var go = new GameObject("Map");
        go.SetActive(false);
        var map = go.AddComponent<Map>();
        map.sideLen = side;
        map.width = size / side;
        map.length = size / side;
        map.playerLoc = new Vector3(1, 0, 0);
        map.chunkGo = Templates.Get("Chunk");
        map.darkBlock = Templates.Get("DarkBlock");
        map.floorMat1 = "floorLight";
        map.floorMat2 = "floorDark";
        var lf = go.AddComponent<LevelFile>();
        lf.rows = rows;
        lf.chunkGrid = Enumerable.Range(0, chunks).Select(i => new ChunkSpec { available = i != chunks - 1, cost = 100 }).ToList();
        lf.floorTemplate = Templates.Get("Floor");
        lf.blockTemplate = Templates.Get("Block");
        lf.chestTemplate = Templates.Get("PreChest");
        lf.hintTemplate = Templates.Get("ChunkHint");
        go.SetActive(true);
        map.Init();
        return map;
    }
}

/// <summary>The connectivity work of a level start and of a chunk purchase, as the map grows.
/// Cells grow fourfold from 50 × 50 to 100 × 100; linear cost means a ratio near 4.</summary>
[MemoryDiagnoser]
public class WorldConnectivityBench
{
    [Params(50, 100)]
    public int Size;

    Map map = null!;
    Chunk locked = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchWorld.Boot();
        map = BenchWorld.BuildMap(Size);
        locked = map.chunks[^1];
    }

    /// <summary>A full scan from fresh cell records, as a level start or resume runs it.</summary>
    [Benchmark]
    public void FullScan() => map.ReScan();

    [IterationSetup(Target = nameof(UnlockChunk))]
    public void Relock()
    {
        locked.available = false;
        locked.Init();
        map.ReScan();
    }

    /// <summary>Buying a chunk: the cells open and the whole map is scanned again.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void UnlockChunk() => locked.Unlock();
}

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
