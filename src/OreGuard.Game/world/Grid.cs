using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// One cell of the map and its node in the union-find of open cells. group: -1 a set never merged
/// and not reachable, 0 reachable, 1 or more a merged set that is not reachable (meaningful on the
/// representative; a member holds a copy refreshed by <see cref="GetGroup"/>).
/// </summary>
public sealed class Grid
{
    public int group = -1;
    public Grid? groupParent;
    public List<Grid> children = new();
    public StaticObject? atGrid;
    public GameObject? atDec;
    public bool blocked;
    public bool unlocked;

    public void Init()
    {
        groupParent = this;
        children.Clear();
        children.Add(this);
        atGrid = null;
        group = -1;
        blocked = false;
    }

    /// <summary>The set's representative, compressing the path on the way.</summary>
    public Grid GetGroup()
    {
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
        if (target.blocked || blocked) return;
        var rT = target.GetGroup();
        var rS = GetGroup();
        if (rT == rS) return;
        if (rT.group == 0 || (rS.group != 0 && rS.children.Count < rT.children.Count)) Join2Group(rS, rT);
        else Join2Group(rT, rS);
    }

    static void Join2Group(Grid a, Grid b)
    {
        a.groupParent = b;
        b.children.AddRange(a.children);
        a.children.Clear();
        if (b.group == -1) b.group = Map.NextGroup();
    }
}
