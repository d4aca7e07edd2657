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
        lf.chunkGrid = Enumerable.Range(0, chunks).Select(i => new ChunkEntry { available = i != chunks - 1, cost = 100 }).ToList();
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
/// Cells grow fourfold with each step of the size; linear cost means a ratio near 4.</summary>
[MemoryDiagnoser]
public class WorldConnectivityBench
{
    [Params(50, 100, 200)]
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

    /// <summary>A full scan from fresh cell records, as a level start runs it: every cell and block
    /// initialised again, the union-find rebuilt, the cover recomputed (<see cref="Map.Init"/>).</summary>
    [Benchmark]
    public void FullScan() => map.Init();

    /// <summary>The scan of an already scanned map (joins inside one set stop at once).</summary>
    [Benchmark]
    public void RepeatScan() => map.Scan();

    /// <summary>Buying a chunk: its cells open and the whole map is scanned and covered again. The chunk
    /// is locked again first (its own hundred cells), so every call buys it anew.</summary>
    [Benchmark]
    public void UnlockChunk()
    {
        locked.available = false;
        locked.Init();
        locked.Unlock();
    }
}
