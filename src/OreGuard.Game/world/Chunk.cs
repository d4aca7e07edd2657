using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A square of sideLen × sideLen cells, available (open from the start or bought) or locked. Only
/// the cells of available chunks join the connectivity scan and lose their dark cover. Placed at
/// its first cell; its object carries the box trigger that the avatar's unlock component detects.
/// </summary>
public class Chunk : StaticObject
{
    public const float CoveredScale = 0.75f;

    public bool available;
    public int cost;
    public Collider? boxCollider;

    Map map => Map.instance!;

    public override void ReadyToRun()
    {
        base.ReadyToRun();
        if (!gameObject.activeInHierarchy) return;
        SetCells(preparing: true);
    }

    public override void Init()
    {
        base.Init();
        if (!gameObject.activeInHierarchy) return;
        SetCells(preparing: false);
    }

    void SetCells(bool preparing)
    {
        Map.ParseLocation(location, out var x0, out var z0);
        var m = map;
        var c = m.Cells;
        var flags = c.flags;
        // A locked chunk's blocks are set here; an open chunk's are left as they are.
        bool setsBlocks = preparing || !available;
        int xa = Math.Max(x0, 0), xb = Math.Min(x0 + m.sideLen, c.rows), za = Math.Max(z0, 0), zb = Math.Min(z0 + m.sideLen, c.cols);
        if (za >= zb) return;
        // Row by row: the flags and the covers of a row are the same for every cell of it.
        for (int x = xa; x < xb; x++)
        {
            var row = flags.AsSpan(x * c.cols + za, zb - za);
            if (available) foreach (ref var f in row) f |= MapCells.Unlocked;
            else foreach (ref var f in row) f &= unchecked((byte)~MapCells.Unlocked);
            m.SetCoversOfRow(x, za, zb, !available);
            if (!setsBlocks) continue;
            for (int z = za; z < zb; z++)
            {
                int i = x * c.cols + z;
                m.ForgetOutcome(i);
                if (c.IsBlocked(i)) SetModelScale(c.Occupant(i), preparing ? 1f : CoveredScale);
            }
        }
    }

    static void SetModelScale(StaticObject? block, float s)
    {
        if (!block.IsAlive()) return;
        var model = block is Block b && b.blockModel is { } m ? m : block.transform.childCount > 0 ? block.transform.GetChild(0) : null;
        if (model is null) return;
        var scale = new Vector3(s);
        // Only real changes: a scale write counts as a move of the model's collider.
        if (model.localScale != scale) model.localScale = scale;
    }

    /// <summary>Opens the chunk (the caller has paid).</summary>
    public void Unlock()
    {
        Restore();
        Map.ParseLocation(location, out var x0, out var z0);
        var m = map;
        var c = m.Cells;
        for (int x = Math.Max(x0, 0); x < x0 + m.sideLen && x < c.rows; x++)
            for (int z = Math.Max(z0, 0); z < z0 + m.sideLen && z < c.cols; z++)
                c.flags[x * c.cols + z] |= MapCells.Unlocked;
        m.Scan();
        if (Player.instance.IsAlive() && Player.instance.playerUnlockChunk) Player.instance.playerUnlockChunk!.ClearUnlockChunkCell();
        AudioManager.instance?.PlayAudio("解锁新区域");
    }

    /// <summary>The chunk is open: no trigger, no hint (also what a saved record of a bought chunk brings back).</summary>
    internal void Restore()
    {
        available = true;
        boxCollider = GetComponent<Collider>();
        if (boxCollider.IsAlive()) boxCollider.enabled = false;
        var hint = GetComponentInChildren<ChunkUnlockHint>(true);
        if (hint.IsAlive()) hint.gameObject.SetActive(false);
    }

    public void Scan()
    {
        if (!available || !gameObject.activeInHierarchy) return;
        Map.ParseLocation(location, out var x0, out var z0);
        var m = map;
        var c = m.Cells;
        var flags = c.flags;
        int rows = c.rows, cols = c.cols;
        int xa = Math.Max(x0, 0), xb = Math.Min(x0 + m.sideLen, rows), za = Math.Max(z0, 0), zb = Math.Min(z0 + m.sideLen, cols);
        if (xa >= xb || za >= zb) return;
        // The joins to make, in the order they are made: from each open cell to its neighbour at x + 1,
        // then at z + 1, where that neighbour is open too (a join with a blocked cell does nothing).
        // Collected without a branch per cell, as the open and blocked cells lie at random.
        var pairs = m.JoinBuffer((xb - xa) * (zb - za) * 4);
        int k = 0;
        for (int x = xa; x < xb; x++)
        {
            int down = x + 1 < rows ? cols : 0;
            int hasDown = down != 0 ? 1 : 0;
            for (int z = za; z < zb; z++)
            {
                int i = x * cols + z;
                int src = (flags[i] & (MapCells.Unlocked | MapCells.Blocked)) == MapCells.Unlocked ? 1 : 0;
                int right = z + 1 < cols ? 1 : 0;
                pairs[k] = i;
                pairs[k + 1] = i + down;
                k += (src & hasDown & ~flags[i + down] & MapCells.Blocked) << 1;
                pairs[k] = i;
                pairs[k + 1] = i + right;
                k += (src & right & ~flags[i + right] & MapCells.Blocked) << 1;
            }
        }
        c.JoinOpenPairs(pairs, k, pairByPair: m.stepByStep);
    }

    /// <summary>Covers the cells that are not reachable and the blocks that border no reachable cell; a
    /// block that now borders one becomes diggable. Run through <see cref="Map.CalDark"/>, which switches
    /// each cover once at the end.</summary>
    public void CalDark()
    {
        if (!CellRange(out var m, out var c, out int xa, out int xb, out int za, out int zb)) return;
        if (!m.CoversBatched) { CalDarkFrom(m, c, xa, xb, za, zb, xa, za); return; }
        var reach = m.ReachOfCells(c);
        var blocked = m.BlockedBuffer((xb - xa) * (zb - za));
        int nb = FindReach(m, c, reach, blocked, 0, xa, xb, za, zb);
        DecideBlocked(m, c, reach, blocked, 0, nb, xa, xb, za, zb, ring: false);
    }

    /// <summary>The cells of an available, active chunk on the map: x in [xa, xb), z in [za, zb); false for none.</summary>
    bool CellRange(out Map m, out MapCells c, out int xa, out int xb, out int za, out int zb)
    {
        m = map;
        c = null!;
        xa = xb = za = zb = 0;
        if (!available || !gameObject.activeInHierarchy) return false;
        Map.ParseLocation(location, out var x0, out var z0);
        c = m.Cells;
        xa = Math.Max(x0, 0);
        xb = Math.Min(x0 + m.sideLen, c.rows);
        za = Math.Max(z0, 0);
        zb = Math.Min(z0 + m.sideLen, c.cols);
        return xa < xb && za < zb;
    }

    /// <summary>The first step of the cover computation of the chunk's cells (see <see cref="Map.CalDark"/>):
    /// whether each is open and reachable, written to <paramref name="reach"/> (see <see cref="Map.ReachOfCells"/>),
    /// and its cover as an open cell would have it; its blocked cells (x × 65536 + z) are added to
    /// <paramref name="blocked"/> from <paramref name="nb"/> on. Returns where the list ends.</summary>
    internal int FindReach(MapCells c, byte[] reach, int[] blocked, int nb)
    {
        if (!CellRange(out var m, out _, out int xa, out int xb, out int za, out int zb)) return nb;
        return FindReach(m, c, reach, blocked, nb, xa, xb, za, zb);
    }

    static int FindReach(Map m, MapCells c, byte[] reach, int[] blocked, int nb, int xa, int xb, int za, int zb)
    {
        var flags = c.flags;
        var parent = c.parent;
        var group = c.group;
        int n = parent.Length, cols = c.cols, pc = cols + 2;
        var notes = m.CoverNotes;
        // Every cell at once, finding its set as the cell-by-cell walk would.
        for (int x = xa; x < xb; x++)
        {
            int row = (x + 1) * pc + 1, hi = x << 16;
            for (int z = za; z < zb; z++)
            {
                int i = x * cols + z;
                int open = ~flags[i] & MapCells.Blocked;
                int p = parent[i];
                int q = (uint)p < (uint)n ? parent[p] : -1;
                int r;
                if ((uint)q < (uint)n && ((parent[q] == q) & ((open != 0) | (p == i))))
                {
                    // At most two steps below its representative: finding it points the cell at the
                    // representative and copies its group to the cell and the step between (a blocked cell is
                    // its own representative, so nothing changes there).
                    int g = group[q];
                    parent[i] = q;
                    group[p] = g;
                    group[i] = g;
                    r = open & (g == 0 ? 1 : 0);
                }
                else r = open != 0 && group[c.Find(i)] == 0 ? 1 : 0;
                reach[row + z] = (byte)r;
                if (notes is not null) notes[i] = (byte)(2 - r);
                else m.SetCoverOfCell(i, x, z, r == 0);
                blocked[nb] = hi | z;
                nb += open ^ 1;
            }
        }
        return nb;
    }

    /// <summary>The second step for the chunk's blocked cells blocked[from..to), in cell order: each one's
    /// cover and block, from whether it borders an open and reachable cell. Returns whether a block that
    /// became diggable was heard by someone (the rest of the chunk is then read afresh).</summary>
    internal bool DecideBlocked(MapCells c, byte[] reach, int[] blocked, int from, int to)
    {
        if (from >= to || !CellRange(out var m, out _, out int xa, out int xb, out int za, out int zb)) return false;
        // When every neighbour of the chunk lies off the map or in a chunk whose first step has been taken
        // in this run too, all the neighbours' reach is known: finding their sets again would change nothing.
        // Otherwise the neighbours outside the chunk are found one by one as the cell-by-cell walk does.
        return DecideBlocked(m, c, reach, blocked, from, to, xa, xb, za, zb, NeighboursLookedAt(m, c, xa, xb, za, zb));
    }

    static bool DecideBlocked(Map m, MapCells c, byte[] reach, int[] blocked, int from, int to, int xa, int xb, int za, int zb, bool ring)
    {
        int rows = c.rows, cols = c.cols, pc = cols + 2;
        var notes = m.CoverNotes;
        var outcome = c.outcome;
        for (int b = from; b < to; b++)
        {
            int packed = blocked[b];
            int x = packed >> 16, z = packed & 0xFFFF, i = x * cols + z, ri = (x + 1) * pc + z + 1;
            bool open;
            // Every neighbour known: any open and reachable one decides (off the map reads as not).
            if (ring || (x > xa && x + 1 < xb && z > za && z + 1 < zb)) open = (reach[ri + pc] | reach[ri - pc] | reach[ri + 1] | reach[ri - 1]) != 0;
            // The neighbours in the order +x, -x, +z, -z: the first open and reachable one decides.
            else open = (x + 1 < rows && (x + 1 < xb ? reach[ri + pc] != 0 : OpenAndReachable(c, i + cols)))
                || (x > 0 && (x - 1 >= xa ? reach[ri - pc] != 0 : OpenAndReachable(c, i - cols)))
                || (z + 1 < cols && (z + 1 < zb ? reach[ri + 1] != 0 : OpenAndReachable(c, i + 1)))
                || (z > 0 && (z - 1 >= za ? reach[ri - 1] != 0 : OpenAndReachable(c, i - 1)));
            // Its block as it was decided last: only the cover is noted (as SetBlockedCell would).
            if (notes is not null && outcome[i] == (open ? MapCells.Diggable : MapCells.Covered))
            {
                notes[i] = open ? (byte)1 : (byte)2;
                continue;
            }
            if (SetBlockedCell(m, c, i, x, z, open))
            {
                // Whoever heard the block may have changed the cells: the rest of the chunk is read afresh.
                if (z + 1 < zb) CalDarkFrom(m, c, xa, xb, za, zb, x, z + 1);
                else CalDarkFrom(m, c, xa, xb, za, zb, x + 1, za);
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether every neighbour of the chunk's cells outside it is off the map or in an available,
    /// active chunk of the map, which the map's run covers too: along each side both end cells lie in the
    /// same such chunk (a square of the map's chunk size, so every cell between them does too).</summary>
    static bool NeighboursLookedAt(Map m, MapCells c, int xa, int xb, int za, int zb) =>
        (xa == 0 || SameChunkLookedAt(m, xa - 1, za, xa - 1, zb - 1))
        && (xb == c.rows || SameChunkLookedAt(m, xb, za, xb, zb - 1))
        && (za == 0 || SameChunkLookedAt(m, xa, za - 1, xb - 1, za - 1))
        && (zb == c.cols || SameChunkLookedAt(m, xa, zb, xb - 1, zb));

    static bool SameChunkLookedAt(Map m, int x1, int z1, int x2, int z2)
    {
        var ch = ChunkLookedAt(m, x1, z1);
        return ch is not null && ReferenceEquals(ch, ChunkLookedAt(m, x2, z2));
    }

    /// <summary>The chunk the map's numbering puts cell (x, z) in, if it holds the cell and is available and active.</summary>
    static Chunk? ChunkLookedAt(Map m, int x, int z)
    {
        int side = m.sideLen;
        if (side <= 0) return null;
        int ci = m.ChunkIndexOf(x, z);
        if ((uint)ci >= (uint)m.chunks.Count) return null;
        var ch = m.chunks[ci];
        if (!ch || !ch.available || !ch.gameObject.activeInHierarchy) return null;
        Map.ParseLocation(ch.location, out var cx, out var cz);
        return x >= cx && x < cx + side && z >= cz && z < cz + side ? ch : null;
    }

    /// <summary>The cell-by-cell walk of the cover computation over the chunk's cells from (xs, zs) on.</summary>
    static void CalDarkFrom(Map m, MapCells c, int xa, int xb, int za, int zb, int xs, int zs)
    {
        int rows = c.rows, cols = c.cols;
        for (int x = xs; x < xb; x++)
            for (int z = x == xs ? zs : za; z < zb; z++)
            {
                int i = x * cols + z;
                if (!c.IsBlocked(i))
                {
                    m.SetCoverOfCell(i, x, z, c.group[c.Find(i)] != 0);
                    continue;
                }
                // The neighbours in the order +x, -x, +z, -z: the first open and reachable one decides.
                bool open = (x + 1 < rows && OpenAndReachable(c, i + cols))
                    || (x > 0 && OpenAndReachable(c, i - cols))
                    || (z + 1 < cols && OpenAndReachable(c, i + 1))
                    || (z > 0 && OpenAndReachable(c, i - 1));
                SetBlockedCell(m, c, i, x, z, open);
            }
    }

    /// <summary>A blocked cell's cover and block, once it is known whether it borders the reachable region.
    /// Returns whether the block that became diggable was heard by someone.</summary>
    static bool SetBlockedCell(Map m, MapCells c, int i, int x, int z, bool open)
    {
        m.SetCoverOfCell(i, x, z, !open);
        byte outcome = open ? MapCells.Diggable : MapCells.Covered;
        if (c.outcome[i] == outcome) return false;
        var occupant = c.Occupant(i);
        c.SetOutcome(i, outcome);
        var block = occupant as Block;
        bool heard = false;
        if (open)
        {
            if (block.IsAlive())
            {
                heard = block.onInteractable is not null;
                block.SetInteractable(true);
            }
        }
        else SetModelScale(occupant, CoveredScale);
        if (block.IsAlive()) block.interactable = open;
        return heard;
    }

    static bool OpenAndReachable(MapCells c, int i) => !c.IsBlocked(i) && c.group[c.Find(i)] == 0;

    /// <summary>Colours the floor tiles as a checkerboard; the argument has no effect.</summary>
    public void SetFloorMat(int index)
    {
        var floors = new List<MeshRenderer>();
        CollectFloors(gameObject, floors, isRoot: true);
        var m = map;
        int n = m.sideLen;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int k = j + i * n;
                if (k >= floors.Count) return;
                floors[k].SetMaterial((i % 2) == (j % 2) ? m.floorMat1 : m.floorMat2);
            }
    }

    static void CollectFloors(GameObject go, List<MeshRenderer> into, bool isRoot)
    {
        if (!isRoot && go.name.Contains("Floor", StringComparison.Ordinal))
        {
            var r = go.GetComponentInChildren<MeshRenderer>(true);
            if (r is not null) into.Add(r);
        }
        foreach (var ch in go.transform.Children) CollectFloors(ch.gameObject, into, false);
    }
}
