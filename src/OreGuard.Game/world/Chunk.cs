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
        for (int x = Math.Max(x0, 0); x < x0 + m.sideLen && x < c.rows; x++)
            for (int z = Math.Max(z0, 0); z < z0 + m.sideLen && z < c.cols; z++)
            {
                int i = x * c.cols + z;
                if (available) flags[i] |= MapCells.Unlocked;
                else flags[i] &= unchecked((byte)~MapCells.Unlocked);
                m.SetCoverOfCell(i, x, z, !available);
                if (!setsBlocks) continue;
                m.ForgetOutcome(i);
                if (c.IsBlocked(i)) SetModelScale(c.Occupant(i), preparing ? 1f : CoveredScale);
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
        for (int j = 0; j < k; j += 2) c.JoinOpen(pairs[j], pairs[j + 1]);
    }

    /// <summary>Covers the cells that are not reachable and the blocks that border no reachable cell; a
    /// block that now borders one becomes diggable. Run through <see cref="Map.CalDark"/>, which switches
    /// each cover once at the end.</summary>
    public void CalDark()
    {
        if (!available || !gameObject.activeInHierarchy) return;
        Map.ParseLocation(location, out var x0, out var z0);
        var m = map;
        var c = m.Cells;
        int rows = c.rows, cols = c.cols;
        int xa = Math.Max(x0, 0), xb = Math.Min(x0 + m.sideLen, rows), za = Math.Max(z0, 0), zb = Math.Min(z0 + m.sideLen, cols);
        if (xa >= xb || za >= zb) return;
        if (!m.CoversBatched) { CalDarkFrom(m, c, xa, xb, za, zb, xa, za); return; }
        var flags = c.flags;
        var parent = c.parent;
        var group = c.group;
        int n = parent.Length, w = zb - za;
        // First every cell of the chunk at once: whether it is open and reachable (finding its set as
        // the cell-by-cell walk would) and its cover as an open cell would have it. Blocked cells are
        // noted for the second step, which decides their covers and blocks in cell order.
        var reach = m.ReachBuffer((xb - xa) * w);
        var blockedCells = m.BlockedBuffer((xb - xa) * w);
        int nb = 0;
        for (int x = xa, li = 0; x < xb; x++)
            for (int z = za; z < zb; z++, li++)
            {
                int i = x * cols + z;
                int open = ~flags[i] & MapCells.Blocked;
                int p = parent[i];
                int r;
                if ((uint)p < (uint)n && parent[p] == p && (open != 0 || p == i))
                {
                    // A representative or one step below one: finding it only copies the group (a blocked
                    // cell is its own representative, so nothing changes there).
                    int g = group[p];
                    group[i] = g;
                    r = open & (g == 0 ? 1 : 0);
                }
                else r = open != 0 && group[c.Find(i)] == 0 ? 1 : 0;
                reach[li] = (byte)r;
                m.SetCoverOfCell(i, x, z, r == 0);
                blockedCells[nb] = li;
                nb += open ^ 1;
            }
        for (int b = 0; b < nb; b++)
        {
            int li = blockedCells[b];
            int x = xa + li / w, z = za + li % w, i = x * cols + z;
            bool open;
            // Inside the chunk every neighbour was looked at above: any open and reachable one decides.
            if (x > xa && x + 1 < xb && z > za && z + 1 < zb) open = (reach[li + w] | reach[li - w] | reach[li + 1] | reach[li - 1]) != 0;
            // The neighbours in the order +x, -x, +z, -z: the first open and reachable one decides.
            else open = (x + 1 < rows && (x + 1 < xb ? reach[li + w] != 0 : OpenAndReachable(c, i + cols)))
                || (x > 0 && (x - 1 >= xa ? reach[li - w] != 0 : OpenAndReachable(c, i - cols)))
                || (z + 1 < cols && (z + 1 < zb ? reach[li + 1] != 0 : OpenAndReachable(c, i + 1)))
                || (z > 0 && (z - 1 >= za ? reach[li - 1] != 0 : OpenAndReachable(c, i - 1)));
            if (SetBlockedCell(m, c, i, x, z, open))
            {
                // Whoever heard the block may have changed the cells: the rest of the chunk is read afresh.
                int next = li + 1;
                CalDarkFrom(m, c, xa, xb, za, zb, xa + next / w, za + next % w);
                return;
            }
        }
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
