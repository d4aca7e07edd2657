using System.Runtime.CompilerServices;

namespace OreGuard.Game;

/// <summary>
/// The cell records of one map, kept in dense arrays indexed x × cols + z: the union-find of the open
/// cells, each cell's flags and occupant. The map's <see cref="Grid"/> objects are views onto these, so
/// the connectivity and cover walks read a few small arrays instead of ten thousand objects.
/// </summary>
internal sealed class MapCells
{
    public const byte Blocked = 1, Unlocked = 2, Occupied = 4;

    public readonly int rows, cols;
    /// <summary>The map's own cell objects, by index.</summary>
    public readonly Grid[] handles;
    /// <summary>The parent in the union-find tree (a representative points to itself); -1 for none.</summary>
    public readonly int[] parent;
    public readonly int[] group;
    /// <summary>How many entries the cell's member list holds (the set's size on a representative).</summary>
    public readonly int[] size;
    /// <summary>The cell's member list: -1 empty, -2 - i the single cell i, 0 or more a join of two lists.</summary>
    public readonly int[] members;
    public readonly byte[] flags;

    // The last outcome of the cover computation for each blocked cell, decided for the block that stood
    // there then. A block whose outcome has not changed is not visited again: blocks only go from covered to
    // diggable during play, and every writer of their state forgets it. When the cells are made fresh the
    // outcomes wait (Unconfirmed) until a block stands on the cell again: a block's initialisation makes it
    // not diggable, so only a covered outcome of that same block still holds (its model is at the covered scale).
    public const byte Unknown = 0, Covered = 1, Diggable = 2, Unconfirmed = 0x80;
    public readonly byte[] outcome;
    // Who stands on each cell while its Occupied flag is up. Made fresh, a cell only lowers the flag and
    // keeps the entry: while its outcome says covered, the entry is the block that outcome was decided for
    // (every write of another occupant forgets the outcome).
    readonly Slot[] occupant;

    /// <summary>An array entry holding a reference: stored without the check a covariant array store needs.</summary>
    public struct Slot { public StaticObject? at; }

    // A join appends one member list to another: it is kept as a node pointing at both (left then
    // right), so that a join costs the same whatever the sizes of the sets.
    int[] joinNodes = new int[64];
    int joinCount;

    // The lists this view was made from: the map's grids are only used through it while they are the same.
    readonly List<List<Grid>> source;
    readonly List<Grid>[] rowLists;

    MapCells(List<List<Grid>> grids, int rows, int cols)
    {
        source = grids;
        this.rows = rows;
        this.cols = cols;
        int n = rows * cols;
        handles = new Grid[n];
        parent = new int[n];
        group = new int[n];
        size = new int[n];
        members = new int[n];
        flags = new byte[n];
        outcome = new byte[n];
        occupant = new Slot[n];
        rowLists = new List<Grid>[rows];
    }

    /// <summary>Whether this view still stands for the given lists (same rows, same lengths).</summary>
    public bool Covers(List<List<Grid>> grids)
    {
        if (!ReferenceEquals(grids, source) || grids.Count != rows) return false;
        for (int x = 0; x < rows; x++)
            if (!ReferenceEquals(grids[x], rowLists[x]) || rowLists[x].Count != cols) return false;
        return true;
    }

    /// <summary>Takes over the cells of <paramref name="grids"/>: their current records move into the arrays
    /// and each cell object becomes a view of its entry.</summary>
    public static MapCells Adopt(List<List<Grid>> grids)
    {
        int rows = grids.Count, cols = rows > 0 ? grids[0].Count : 0;
        for (int x = 0; x < rows; x++)
            if (grids[x].Count != cols) throw new InvalidOperationException($"The map's row {x} has {grids[x].Count} cells, row 0 has {cols}.");
        var c = new MapCells(grids, rows, cols);
        for (int x = 0; x < rows; x++)
        {
            c.rowLists[x] = grids[x];
            for (int z = 0; z < cols; z++) c.handles[x * cols + z] = grids[x][z];
        }
        Dictionary<Grid, int>? index = null;
        int IndexOf(Grid g)
        {
            if (index is null)
            {
                index = new Dictionary<Grid, int>(ReferenceEqualityComparer.Instance);
                for (int i = 0; i < c.handles.Length; i++) index.TryAdd(c.handles[i], i);
            }
            return index.TryGetValue(g, out var i2) ? i2 : -1;
        }
        var records = new Grid.Record[c.handles.Length];
        for (int i = 0; i < c.handles.Length; i++) records[i] = c.handles[i].TakeRecord();
        for (int i = 0; i < records.Length; i++)
        {
            var r = records[i];
            c.group[i] = r.group;
            c.flags[i] = (byte)((r.blocked ? Blocked : 0) | (r.unlocked ? Unlocked : 0) | (r.atGrid is not null ? Occupied : 0));
            c.occupant[i].at = r.atGrid;
            c.parent[i] = r.groupParent is null ? -1 : ReferenceEquals(r.groupParent, c.handles[i]) ? i : IndexOf(r.groupParent);
            if (r.groupParent is not null && c.parent[i] < 0)
                throw new InvalidOperationException("A cell of the map has a parent outside the map.");
            var ch = r.children;
            c.size[i] = ch.Count;
            int list = -1;
            foreach (var m in ch)
            {
                int mi = ReferenceEquals(m, c.handles[i]) ? i : IndexOf(m);
                if (mi < 0) throw new InvalidOperationException("A cell of the map lists a member outside the map.");
                list = c.Append(list, Single(mi));
            }
            c.members[i] = list;
        }
        for (int i = 0; i < c.handles.Length; i++) c.handles[i].Attach(c, i);
        return c;
    }

    static int Single(int i) => -2 - i;

    int Append(int left, int right)
    {
        if (right == -1) return left;
        if (left == -1) return right;
        if (joinCount * 2 + 2 > joinNodes.Length) Array.Resize(ref joinNodes, joinNodes.Length * 2);
        joinNodes[joinCount * 2] = left;
        joinNodes[joinCount * 2 + 1] = right;
        return joinCount++;
    }

    /// <summary>Every cell made fresh at once (<see cref="Grid.Init"/> on each): no set joined, nobody standing on it, open.</summary>
    public void ResetAll()
    {
        var p = parent; var g = group; var s = size; var m = members; var f = flags; var o = outcome;
        for (int i = 0; i < p.Length; i++)
        {
            p[i] = i;
            g[i] = -1;
            s[i] = 1;
            m[i] = -2 - i;
            f[i] &= Unlocked;
            o[i] |= o[i] != 0 ? Unconfirmed : (byte)0;
        }
        joinCount = 0;
    }

    /// <summary><see cref="Grid.Init"/> of one cell.</summary>
    public void Reset(int i)
    {
        parent[i] = i;
        group[i] = -1;
        size[i] = 1;
        members[i] = -2 - i;
        flags[i] &= Unlocked;
        occupant[i].at = null;
        outcome[i] = Unknown;
    }

    /// <summary>Who stands on cell i (null for nobody).</summary>
    public StaticObject? Occupant(int i) => (flags[i] & Occupied) != 0 ? occupant[i].at : null;

    /// <summary>Sets who stands on cell i (null for nobody); the cell's cover outcome is forgotten.</summary>
    public void SetOccupant(int i, StaticObject? who)
    {
        occupant[i].at = who;
        outcome[i] = Unknown;
        if (who is null) flags[i] &= unchecked((byte)~Occupied);
        else flags[i] |= Occupied;
    }

    /// <summary>A block now stands on cell i (and, if it blocks, blocks it): a covered outcome of that same
    /// block still holds, any other is forgotten.</summary>
    public void Occupy(int i, StaticObject block, bool blocks)
    {
        ref var o = ref outcome[i];
        o = (o & ~Unconfirmed) == Covered && ReferenceEquals(occupant[i].at, block) ? Covered : Unknown;
        occupant[i].at = block;
        flags[i] |= (byte)(Occupied | (blocks ? Blocked : 0));
    }

    /// <summary>If the outcome of cell i says the block is covered, the block stands there again (blocking it
    /// when <paramref name="blocks"/> is Blocked) and the outcome holds; otherwise nothing changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool StandsCovered(int i, StaticObject block, int blocks)
    {
        ref var o = ref outcome[i];
        if ((o & ~Unconfirmed) != Covered || !ReferenceEquals(occupant[i].at, block)) return false;
        o = Covered;
        flags[i] |= (byte)(Occupied | blocks);
        return true;
    }

    /// <summary>The cover outcome of cell i, decided for whoever stands there now.</summary>
    public void SetOutcome(int i, byte value)
    {
        outcome[i] = value;
        // The entry of a cell nobody stands on is cleared, so that the outcome is not taken for a former occupant.
        if ((flags[i] & Occupied) == 0) occupant[i].at = null;
    }

    public void ForgetOutcome(int i) => outcome[i] = Unknown;

    public void ForgetOutcomes() => Array.Clear(outcome);

    /// <summary>The representative of the cell's set, compressing the path on the way (each cell passed
    /// points at the representative and copies its group).</summary>
    public int Find(int i)
    {
        var p = parent;
        int root = i;
        while (true)
        {
            int q = p[root];
            if (q < 0 || q == root) break;
            root = q;
        }
        if (root == i) return root;
        int cur = i;
        int rootGroup = group[root];
        while (cur != root)
        {
            int next = p[cur];
            p[cur] = root;
            group[cur] = rootGroup;
            cur = next;
        }
        return root;
    }

    /// <summary>Joins the sets of cells s and t (<see cref="Grid.JoinGroup"/>).</summary>
    public void Join(int s, int t)
    {
        if ((flags[t] & Blocked) != 0 || (flags[s] & Blocked) != 0) return;
        int rT = Find(t), rS = Find(s);
        if (rT == rS) return;
        if (group[rT] == 0 || (group[rS] != 0 && size[rS] < size[rT])) Join2(rS, rT);
        else Join2(rT, rS);
    }

    /// <summary><see cref="Join"/> of two open cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void JoinOpen(int s, int t)
    {
        var p = parent;
        int pt = p[t], ps = p[s];
        if ((uint)pt < (uint)p.Length && (uint)ps < (uint)p.Length && p[pt] == pt && p[ps] == ps)
        {
            // Each a representative or one step below one: finding them only copies the group.
            group[t] = group[pt];
            group[s] = group[ps];
            if (pt != ps) Union(ps, pt);
            return;
        }
        Join(s, t);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Union(int rS, int rT)
    {
        if (group[rT] == 0 || (group[rS] != 0 && size[rS] < size[rT])) Join2(rS, rT);
        else Join2(rT, rS);
    }

    void Join2(int a, int b)
    {
        parent[a] = b;
        members[b] = Append(members[b], members[a]);
        size[b] += size[a];
        members[a] = -1;
        size[a] = 0;
        if (group[b] == -1) group[b] = Map.NextGroup();
    }

    /// <summary>The member list of cell i, in the order the joins appended them.</summary>
    public List<Grid> Members(int i)
    {
        var list = new List<Grid>(size[i]);
        var stack = new Stack<int>();
        int node = members[i];
        while (node != -1 || stack.Count > 0)
        {
            if (node == -1) node = stack.Pop();
            if (node <= -2) { list.Add(handles[-2 - node]); node = -1; continue; }
            stack.Push(joinNodes[node * 2 + 1]);
            node = joinNodes[node * 2];
        }
        return list;
    }

    public bool IsBlocked(int i) => (flags[i] & Blocked) != 0;
    public bool IsUnlocked(int i) => (flags[i] & Unlocked) != 0;

    public void SetFlag(int i, byte flag, bool on)
    {
        if (on) flags[i] |= flag;
        else flags[i] &= (byte)~flag;
    }
}
