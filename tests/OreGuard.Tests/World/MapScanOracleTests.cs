using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

/// <summary>The map's connectivity and covers against plain models of them: a breadth-first search of
/// the open cells for what is reachable and covered, and cells on their own (which keep their records
/// in their own objects) joined in the scan's order for the sets, their numbers and member lists.</summary>
public class MapScanOracleTests
{
    const int Side = 4, Size = 12, Chunks = Size / Side;

    /// <summary>A 12 × 12 map of 4 × 4 chunks, about two cells in five blocked; chunks 4 and 8 locked.</summary>
    static (Map map, bool[] available) Build(int seed)
    {
        var rnd = new Random(seed);
        var rows = new string[Size];
        for (int x = 0; x < Size; x++)
            rows[x] = new string(Enumerable.Range(0, Size).Select(z => (x, z) == (1, 1) || rnd.Next(5) >= 2 ? '.' : 's').ToArray());
        var available = Enumerable.Range(0, Chunks * Chunks).Select(i => i != 4 && i != 8).ToArray();
        return (WorldKit.Build(rows, Side, available, new Vector3(1, 0, 1)), available);
    }

    static bool Blocked(Map m, int x, int z) => m.G(x, z).blocked;

    /// <summary>Checks every cell's reachability and cover and every block's diggable state.</summary>
    static void CheckCovers(Map map, bool[] available, string when)
    {
        bool Unlocked(int x, int z) => available[x / Side * Chunks + z / Side];
        bool Open(int x, int z) => !Blocked(map, x, z);
        // The scan joins each open cell of an available chunk with its open neighbours at x + 1 and z + 1.
        var links = new List<(int, int)>[Size * Size];
        for (int i = 0; i < links.Length; i++) links[i] = new();
        void Link(int ax, int az, int bx, int bz)
        {
            if (bx >= Size || bz >= Size || !Open(bx, bz)) return;
            links[ax * Size + az].Add((bx, bz));
            links[bx * Size + bz].Add((ax, az));
        }
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
                if (Open(x, z) && Unlocked(x, z)) { Link(x, z, x + 1, z); Link(x, z, x, z + 1); }
        var reach = new bool[Size, Size];
        var queue = new Queue<(int x, int z)>();
        reach[1, 1] = true;
        queue.Enqueue((1, 1));
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            foreach (var (nx, nz) in links[x * Size + z])
                if (!reach[nx, nz]) { reach[nx, nz] = true; queue.Enqueue((nx, nz)); }
        }
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                string at = $"{when}: cell ({x}, {z})";
                if (Open(x, z)) Assert.True(reach[x, z] == map.Reachable(x, z), $"{at} reachable should be {reach[x, z]}");
                bool bordersRegion = !Open(x, z) && new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) }
                    .Any(n => n.Item1 >= 0 && n.Item2 >= 0 && n.Item1 < Size && n.Item2 < Size && Open(n.Item1, n.Item2) && reach[n.Item1, n.Item2]);
                bool covered = !Unlocked(x, z) || (Open(x, z) ? !reach[x, z] : !bordersRegion);
                Assert.True(covered == map.Covered(x, z), $"{at} covered should be {covered}");
                if (map.BlockAt(x, z) is { } b && !Open(x, z))
                {
                    bool diggable = Unlocked(x, z) && bordersRegion;
                    Assert.True(diggable == b.interactable, $"{at} diggable should be {diggable}");
                    if (!diggable && Unlocked(x, z)) Assert.Equal(new Vector3(Chunk.CoveredScale), b.blockModel!.localScale);
                }
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CoversAndDiggableBlocksFollowTheReachableRegionThroughStartsUnlocksAndDigs(int seed)
    {
        using var h = WorldKit.Boot();
        var (map, available) = Build(seed);
        map.Init();
        CheckCovers(map, available, "first start");
        map.Init();
        CheckCovers(map, available, "second start");
        available[4] = true;
        map.chunks[4].Unlock();
        CheckCovers(map, available, "after the unlock");
        for (int dug = 0; dug < 6; dug++)
        {
            var b = map.blocks.FirstOrDefault(b => b && b!.interactable && !b.isBroken);
            if (b is null) break;
            b.Break();
            CheckCovers(map, available, $"after dig {dug}");
        }
        map.Init();
        CheckCovers(map, available, "a start after digging");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SetsNumbersAndMemberListsMatchCellsJoinedOnTheirOwn(int seed)
    {
        using var h = WorldKit.Boot();
        var (map, available) = Build(seed);
        map.Init();
        map.Init();

        // The same cells on their own, joined as a level start does: the avatar's cell marked, then each
        // available chunk in order joins its open cells to x + 1 and z + 1.
        int groups = map.maxGroup;
        map.maxGroup = 0;
        var own = new Grid[Size, Size];
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                own[x, z] = new Grid();
                own[x, z].Init();
                own[x, z].blocked = map.G(x, z).blocked;
                own[x, z].unlocked = map.G(x, z).unlocked;
            }
        own[1, 1].group = 0;
        for (int c = 0; c < Chunks * Chunks; c++)
        {
            if (!available[c]) continue;
            for (int x = c / Chunks * Side; x < c / Chunks * Side + Side; x++)
                for (int z = c % Chunks * Side; z < c % Chunks * Side + Side; z++)
                {
                    var g = own[x, z];
                    if (!g.unlocked || g.blocked) continue;
                    if (x + 1 < Size) g.JoinGroup(own[x + 1, z]);
                    if (z + 1 < Size) g.JoinGroup(own[x, z + 1]);
                }
        }
        Assert.Equal(groups, map.maxGroup);

        (int, int) Where(Grid g, Func<int, int, Grid> at)
        {
            for (int x = 0; x < Size; x++) for (int z = 0; z < Size; z++) if (ReferenceEquals(at(x, z), g)) return (x, z);
            return (-1, -1);
        }
        for (int x = 0; x < Size; x++)
            for (int z = 0; z < Size; z++)
            {
                var mine = map.G(x, z).GetGroup();
                var theirs = own[x, z].GetGroup();
                Assert.Equal(Where(theirs, (a, b) => own[a, b]), Where(mine, map.G));
                Assert.Equal(theirs.group, mine.group);
                Assert.Equal(own[x, z].children.Select(g => Where(g, (a, b) => own[a, b])), map.G(x, z).children.Select(g => Where(g, map.G)));
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryCellEndsAsThePlainerWalksLeaveIt(int seed)
    {
        using var h = WorldKit.Boot();
        // Two copies of one map; the second joins pair by pair and covers chunk by chunk, finding each
        // neighbour outside a chunk in turn. Every cell's parent and group must come out the same.
        var (fast, available) = Build(seed);
        var (plain, _) = Build(seed);
        plain.stepByStep = true;
        void Both(Action<Map> act)
        {
            foreach (var m in new[] { fast, plain }) { Map.instance = m; act(m); }
        }
        int Index(Map m, Grid? g)
        {
            for (int x = 0; x < Size; x++) for (int z = 0; z < Size; z++) if (ReferenceEquals(m.G(x, z), g)) return x * Size + z;
            return -1;
        }
        void Same(string when)
        {
            Assert.Equal(plain.maxGroup, fast.maxGroup);
            for (int x = 0; x < Size; x++)
                for (int z = 0; z < Size; z++)
                {
                    string at = $"{when}: cell ({x}, {z})";
                    Assert.True(Index(plain, plain.G(x, z).groupParent) == Index(fast, fast.G(x, z).groupParent), $"{at} parent");
                    Assert.True(plain.G(x, z).group == fast.G(x, z).group, $"{at} group");
                    Assert.True(plain.Covered(x, z) == fast.Covered(x, z), $"{at} cover");
                    Assert.True((plain.BlockAt(x, z)?.interactable ?? false) == (fast.BlockAt(x, z)?.interactable ?? false), $"{at} diggable");
                }
        }
        Both(m => m.Init());
        Same("first start");
        Both(m => m.Init());
        Same("second start");
        Both(m => m.chunks[4].Unlock());
        Same("after the unlock");
        for (int dug = 0; dug < 4; dug++)
        {
            var b = fast.blocks.FirstOrDefault(b => b && b!.interactable && !b.isBroken);
            if (b is null) break;
            Map.ParseLocation(b.location, out var bx, out var bz);
            Both(m => m.BlockAt(bx, bz)!.Break());
            Same($"after dig {dug}");
        }
        Both(m => m.Init());
        Same("a start after digging");
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("destroyed")]
    [InlineData("moved under another parent")]
    [InlineData("its new parent moved")]
    [InlineData("its new parent's parent moved")]
    [InlineData("its new parent turned")]
    public void ABlockChangedBetweenTwoStartsIsTakenAsItNowIs(string change)
    {
        using var h = WorldKit.Boot();
        // The block at (3, 1) is deep in the dark; (3, 2) beside it is open.
        var rows = new[] { "....", ".sss", "ssss", "ss.s" };
        var map = WorldKit.Build(rows, 4, new[] { true }, new Vector3(0, 0, 0));
        var b = map.BlockAt(3, 1)!;
        var step = Map.Lo2Po(new Vector3(0, 0, 1)) - Map.Lo2Po(Vector3.Zero);
        // Some cases hang the block under a holder of its own before the starts, the block a quarter cell
        // inside its cell and the holder half a cell further along z.
        Transform? holder = null;
        if (change.StartsWith("its new parent", StringComparison.Ordinal))
        {
            holder = new GameObject("holder").transform;
            holder.SetParent(b.transform.parent, false);
            holder.position = Map.Lo2Po(new Vector3(3.25f, 0, 1.75f));
            b.transform.SetParent(holder, true);
            b.transform.position = Map.Lo2Po(new Vector3(3.25f, 0, 1.25f));
        }
        // Twice: the second start takes the unmoved blocks from what the map knows of them.
        map.Init();
        map.Init();
        Assert.False(b.interactable);
        Assert.True(map.G(3, 1).blocked);

        switch (change)
        {
            case "moved": b.transform.position = Map.Lo2Po(new Vector3(3, 0, 2)); break;
            case "parent moved": b.transform.parent!.position += step; break;
            case "destroyed": EngineObject.DestroyImmediate(b.gameObject); break;
            case "moved under another parent":
                var other = new GameObject("other").transform;
                other.SetParent(map.transform, false);
                other.position = b.transform.parent!.position + step;
                // Keeping its place relative to its parent, it lands a cell further along z.
                b.transform.SetParent(other, false);
                break;
            case "its new parent moved": holder!.position += step; break;
            case "its new parent's parent moved": holder!.parent!.position += step; break;
            // Half a turn about the holder takes the block from (3.25, 1.25) to (3.25, 2.25).
            default: holder!.rotation = QuaternionUtil.Euler(0, 180, 0); break;
        }
        map.Init();

        if (change == "destroyed")
        {
            Assert.False(map.G(3, 1).blocked);
            Assert.Null(map.G(3, 1).atGrid);
            return;
        }
        Assert.Equal(new Vector3(3, 0, 2), b.location);
        Assert.Same(b, map.G(3, 2).atGrid);
        Assert.True(map.G(3, 2).blocked);
    }
}
