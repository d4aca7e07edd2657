using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// One cell of the map and its node in the union-find of open cells. group: -1 a set never merged
/// and not reachable, 0 reachable, 1 or more a merged set that is not reachable (meaningful on the
/// representative; a member holds a copy refreshed by <see cref="GetGroup"/>).
/// A cell of a map keeps its record in the map's dense cell arrays (the map takes its cells over
/// when it first works on them); a cell on its own keeps it here.
/// </summary>
public sealed class Grid
{
    // The record of a cell on its own.
    int ownGroup = -1;
    Grid? ownParent;
    readonly List<Grid> ownChildren = new();
    StaticObject? ownAtGrid;
    bool ownBlocked, ownUnlocked;

    // The map's arrays and this cell's place in them, once a map has taken the cell over.
    MapCells? cells;
    int index;

    public GameObject? atDec;

    public int group
    {
        get => cells is null ? ownGroup : cells.group[index];
        set { if (cells is null) ownGroup = value; else cells.group[index] = value; }
    }

    public Grid? groupParent
    {
        get
        {
            if (cells is null) return ownParent;
            int p = cells.parent[index];
            return p < 0 ? null : cells.handles[p];
        }
        set
        {
            if (cells is null) { ownParent = value; return; }
            if (value is null) { cells.parent[index] = -1; return; }
            if (value.cells != cells) throw new ArgumentException("A cell of a map can only point at a cell of the same map.", nameof(value));
            cells.parent[index] = value.index;
        }
    }

    /// <summary>On a representative: every member of its set, itself included; empty on other members.</summary>
    public IReadOnlyList<Grid> children => cells is null ? ownChildren : cells.Members(index);

    public StaticObject? atGrid
    {
        get => cells is null ? ownAtGrid : cells.Occupant(index);
        set { if (cells is null) ownAtGrid = value; else cells.SetOccupant(index, value); }
    }

    public bool blocked
    {
        get => cells is null ? ownBlocked : cells.IsBlocked(index);
        set { if (cells is null) ownBlocked = value; else { cells.SetFlag(index, MapCells.Blocked, value); cells.ForgetOutcome(index); } }
    }

    public bool unlocked
    {
        get => cells is null ? ownUnlocked : cells.IsUnlocked(index);
        set { if (cells is null) ownUnlocked = value; else cells.SetFlag(index, MapCells.Unlocked, value); }
    }

    public void Init()
    {
        if (cells is not null) { cells.Reset(index); return; }
        ownParent = this;
        ownChildren.Clear();
        ownChildren.Add(this);
        ownAtGrid = null;
        ownGroup = -1;
        ownBlocked = false;
    }

    /// <summary>The set's representative, compressing the path on the way.</summary>
    public Grid GetGroup()
    {
        if (cells is not null) return cells.handles[cells.Find(index)];
        var root = this;
        while (root.groupParent is { } p && p != root) root = p;
        var cur = this;
        while (cur != root)
        {
            var next = cur.groupParent!;
            cur.groupParent = root;
            cur.group = root.group;
            cur = next;
        }
        return root;
    }

    /// <summary>Joins this cell's set with the target's: a reachable set is never absorbed, the
    /// smaller set joins the larger, and on equal sizes the target's set joins this one.</summary>
    public void JoinGroup(Grid target)
    {
        if (cells is not null || target.cells is not null)
        {
            if (target.cells != cells) throw new ArgumentException("Only cells of the same map can be joined.", nameof(target));
            cells!.Join(index, target.index);
            return;
        }
        if (target.blocked || blocked) return;
        var rT = target.GetGroup();
        var rS = GetGroup();
        if (rT == rS) return;
        if (rT.group == 0 || (rS.group != 0 && rS.ownChildren.Count < rT.ownChildren.Count)) Join2Group(rS, rT);
        else Join2Group(rT, rS);
    }

    static void Join2Group(Grid a, Grid b)
    {
        a.groupParent = b;
        b.ownChildren.AddRange(a.ownChildren);
        a.ownChildren.Clear();
        if (b.group == -1) b.group = Map.NextGroup();
    }

    /// <summary>The record of a cell on its own, as a map takes it over.</summary>
    internal readonly record struct Record(int group, Grid? groupParent, List<Grid> children, StaticObject? atGrid, bool blocked, bool unlocked);

    /// <summary>This cell's record as it stands (from whichever place keeps it).</summary>
    internal Record TakeRecord() =>
        cells is null
            ? new Record(ownGroup, ownParent, ownChildren, ownAtGrid, ownBlocked, ownUnlocked)
            : new Record(group, groupParent, cells.Members(index), atGrid, blocked, unlocked);

    /// <summary>From now on the record lives in the map's arrays.</summary>
    internal void Attach(MapCells to, int at)
    {
        cells = to;
        index = at;
        ownChildren.Clear();
        ownParent = null;
        ownAtGrid = null;
    }
}
