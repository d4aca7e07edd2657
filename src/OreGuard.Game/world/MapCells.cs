using System.Numerics;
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

    // The member lists are not kept up as the sets are joined, which would touch two more entries at
    // random for every join: each join (a into b) and each single cell made fresh (-1 - i, 0) is written to
    // a log, and the lists are worked out from it when asked for.
    int[] log = new int[64];
    int logCount;

    /// <summary>Set when every cell was made fresh, until the next scan of the whole map is over: its joins
    /// then mostly merge different sets, at random; in a scan of sets already joined most joins find one set,
    /// which the branch on it predicts well.</summary>
    public bool freshSets;
    // The lists the cells were taken over with (null: every cell lists itself alone).
    int[]? baseMembers;
    int[]? baseNodes;
    // The lists as the log up to listedUpTo leaves them (listedUpTo -1: not worked out). A list is -1
    // empty, -2 - i the single cell i, or a node joining two lists (left then right), so that appending
    // costs the same whatever the sizes.
    int[]? members;
    int listedUpTo = -1;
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
        c.baseMembers = new int[records.Length];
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
            c.baseMembers[i] = list;
        }
        c.baseNodes = c.joinNodes.AsSpan(0, c.joinCount * 2).ToArray();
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
        var p = parent; var f = flags; var o = outcome;
        int n = p.Length, i = 0;
        group.AsSpan().Fill(-1);
        size.AsSpan().Fill(1);
        if (Vector.IsHardwareAccelerated)
        {
            int step = Vector<int>.Count;
            var index = Vector<int>.Indices;
            var ahead = new Vector<int>(step);
            for (; i + step <= n; i += step, index += ahead) index.CopyTo(p, i);
        }
        for (; i < n; i++) p[i] = i;
        i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int step = Vector<byte>.Count;
            var unlocked = new Vector<byte>(Unlocked);
            var unconfirmed = new Vector<byte>(Unconfirmed);
            for (; i + step <= n; i += step)
            {
                (new Vector<byte>(f, i) & unlocked).CopyTo(f, i);
                var v = new Vector<byte>(o, i);
                (v | Vector.AndNot(unconfirmed, Vector.Equals(v, Vector<byte>.Zero))).CopyTo(o, i);
            }
        }
        for (; i < n; i++)
        {
            f[i] &= Unlocked;
            o[i] |= o[i] != 0 ? Unconfirmed : (byte)0;
        }
        logCount = 0;
        freshSets = true;
        baseMembers = null;
        baseNodes = null;
        listedUpTo = -1;
    }

    /// <summary><see cref="Grid.Init"/> of one cell.</summary>
    public void Reset(int i)
    {
        parent[i] = i;
        group[i] = -1;
        size[i] = 1;
        Log(-1 - i, 0);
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
        if (rT != rS) Union(rS, rT);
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

    /// <summary>Joins two different sets by their representatives: the smaller set joins the larger, and a set
    /// with group 0 (reachable) takes the other in.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Union(int rS, int rT)
    {
        if (group[rT] == 0 || (group[rS] != 0 && size[rS] < size[rT])) Join2(rS, rT);
        else Join2(rT, rS);
    }

    /// <summary><see cref="JoinOpen"/> of each pair of open cells (s, t) in turn, pairs[0..k) holding s then t
    /// (with <paramref name="pairByPair"/> by JoinOpen itself).</summary>
    /// <remarks>The sets lie at random, so where both cells are at most two steps below their
    /// representatives (nearly always) the join is worked out without a branch on the cells: the finds,
    /// which of the two sets joins the other and whether they were one set already are all arithmetic.</remarks>
    public void JoinOpenPairs(int[] pairs, int k, bool pairByPair = false)
    {
        var map = Map.instance;
        if (map is null || !freshSets || pairByPair)
        {
            for (int j = 0; j + 1 < k; j += 2) JoinOpen(pairs[j], pairs[j + 1]);
            return;
        }
        var p = parent; var g = group; var sz = size;
        int n = p.Length;
        if (logCount + k > log.Length) Array.Resize(ref log, Math.Max(log.Length * 2, logCount + k));
        var lg = log;
        int lc = logCount;
        for (int j = 0; j + 1 < k; j += 2)
        {
            int s = pairs[j], t = pairs[j + 1];
            int pt = p[t], ps = p[s];
            if ((uint)pt < (uint)n && (uint)ps < (uint)n)
            {
                int qt = p[pt], qs = p[ps];
                if ((uint)qt < (uint)n && (uint)qs < (uint)n && ((p[qt] == qt) & (p[qs] == qs)))
                {
                    // Finding t, then s: each points at its representative, and it and the step between copy its group.
                    int gt = g[qt];
                    p[t] = qt; g[pt] = gt; g[t] = gt;
                    int gs = g[qs];
                    p[s] = qs; g[ps] = gs; g[s] = gs;
                    // The union of the two representatives, as Union makes it; a join of a set with itself
                    // writes back what is there.
                    int same = qs == qt ? 1 : 0;
                    bool sJoins = (gt == 0) | ((gs != 0) & (sz[qs] < sz[qt]));
                    int a = sJoins ? qs : qt, b = sJoins ? qt : qs;
                    int sa = sz[a], sb = sz[b];
                    p[a] = b;
                    sz[b] = sb + (sa & (same - 1));
                    sz[a] = sb & -same;
                    lg[lc] = a;
                    lg[lc + 1] = b;
                    lc += 2 - 2 * same;
                    int gb = g[b];
                    int fresh = (gb == -1 ? 1 : 0) & (same ^ 1);
                    map.maxGroup += fresh;
                    g[b] = fresh != 0 ? map.maxGroup : gb;
                    continue;
                }
            }
            logCount = lc;
            Join(s, t);
            if (logCount + k > log.Length) Array.Resize(ref log, Math.Max(log.Length * 2, logCount + k));
            lg = log;
            lc = logCount;
        }
        logCount = lc;
    }

    void Join2(int a, int b)
    {
        parent[a] = b;
        Log(a, b);
        size[b] += size[a];
        size[a] = 0;
        if (group[b] == -1) group[b] = Map.NextGroup();
    }

    void Log(int a, int b)
    {
        if (logCount + 2 > log.Length) Array.Resize(ref log, log.Length * 2);
        log[logCount] = a;
        log[logCount + 1] = b;
        logCount += 2;
    }

    /// <summary>The member lists as the log leaves them, worked out from where they were last.</summary>
    int[] ListMembers()
    {
        var m = members ??= new int[parent.Length];
        if (listedUpTo < 0 || listedUpTo > logCount)
        {
            if (baseMembers is null)
            {
                for (int i = 0; i < m.Length; i++) m[i] = Single(i);
                joinCount = 0;
            }
            else
            {
                baseMembers.CopyTo(m, 0);
                if (joinNodes.Length < baseNodes!.Length) joinNodes = new int[baseNodes.Length];
                baseNodes.CopyTo(joinNodes, 0);
                joinCount = baseNodes.Length / 2;
            }
            listedUpTo = 0;
        }
        for (int k = listedUpTo; k < logCount; k += 2)
        {
            int a = log[k], b = log[k + 1];
            if (a < 0) { m[-1 - a] = Single(-1 - a); continue; }
            m[b] = Append(m[b], m[a]);
            m[a] = -1;
        }
        listedUpTo = logCount;
        return m;
    }

    /// <summary>The member list of cell i, in the order the joins appended them.</summary>
    public List<Grid> Members(int i)
    {
        var lists = ListMembers();
        var list = new List<Grid>(size[i]);
        var stack = new Stack<int>();
        int node = lists[i];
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
