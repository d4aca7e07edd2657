using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Tests.World;

/// <summary>Small maps built from text rows in the level format, on top of the booted main scene.</summary>
public static class WorldKit
{
    /// <summary>A fresh booted world past its menu, with the first frame run.</summary>
    public static GameHarness Boot(int seed = 1, string? saveDir = null)
    {
        TestOre.spawned = 0;
        var h = new GameHarness(seed: seed, saveDir: saveDir);
        h.Step();
        GameHarness.LeaveMenu();
        return h;
    }

    /// <summary>A fresh world on the save folder that continues the level stored there, once it plays.</summary>
    public static GameHarness Continue(string saveDir, int level)
    {
        var h = Boot(saveDir: saveDir);
        LevelManager.instance!.ContinueLevel(level);
        Xunit.Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 10f), $"level {level} did not continue");
        return h;
    }

    /// <summary>Builds a map: rows are x, characters are z; one availability per chunk in index order.</summary>
    public static Map Build(string[] rows, int sideLen, bool[] available, Vector3 player, Action<LevelFile>? tweak = null) =>
        Build<Map>(rows, sideLen, available, player, tweak);

    public static T Build<T>(string[] rows, int sideLen, bool[] available, Vector3 player, Action<LevelFile>? tweak = null) where T : Map, new()
    {
        var go = new GameObject("Map");
        go.SetActive(false);
        var map = go.AddComponent<T>();
        map.sideLen = sideLen;
        map.width = rows.Length / sideLen;
        map.length = rows[0].Length / sideLen;
        map.playerLoc = player;
        map.chunkGo = Templates.Get("Chunk");
        map.darkBlock = Templates.Get("DarkBlock");
        map.floorMat1 = "floorLight";
        map.floorMat2 = "floorDark";
        var lf = go.AddComponent<LevelFile>();
        lf.rows = rows.ToList();
        lf.chunkGrid = available.Select(a => new ChunkEntry { available = a, cost = 10 }).ToList();
        lf.floorTemplate = Templates.Get("Floor");
        lf.blockTemplate = Templates.Get("Block");
        lf.chestTemplate = Templates.Get("PreChest");
        lf.hintTemplate = Templates.Get("ChunkHint");
        tweak?.Invoke(lf);
        go.SetActive(true);
        return map;
    }

    public static Grid G(this Map m, int x, int z) => m.grids[x][z];

    public static Block? BlockAt(this Map m, int x, int z) => m.grids[x][z].atGrid as Block;

    public static bool Reachable(this Map m, int x, int z) => m.grids[x][z].GetGroup().group == 0;

    public static bool Covered(this Map m, int x, int z) => m.CheckDark(new Vector3(x, 0, z));

    /// <summary>An ore template that counts its spawns.</summary>
    public static GameObject OreTemplate(ResType kind, string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<TestOre>().kind = kind;
        Templates.Register(name, t);
        return t;
    }
}
