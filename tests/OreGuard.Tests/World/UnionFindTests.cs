/*
 * Tests how Grid cells merge into groups as a union-find: JoinGroup merges two sets, and GetGroup
 * finds the representative, whose children and group number describe the whole set. Group 0 marks
 * a reachable set and -1 a cell that has not joined any. Each test boots a world and makes a Map
 * before joining, because joins draw new numbers from that map's maxGroup.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class UnionFindTests
{
    static Map NewMap()
    {
        var m = new GameObject("Map").AddComponent<Map>();
        m.maxGroup = 0;
        return m;
    }

    static Grid Cell() { var g = new Grid(); g.Init(); return g; }

    /// <summary>A set of <paramref name="size"/> cells; reachable sets get group 0.</summary>
    static Grid Set(int size, bool reachable)
    {
        var root = Cell();
        // A size of 1 skips the loop, leaving a lone cell that is its own representative with
        // group -1.
        for (int i = 1; i < size; i++) root.JoinGroup(Cell());
        // Written on the representative, because a set's number is read from there.
        if (reachable) root.GetGroup().group = 0;
        return root;
    }

    [Theory]
    // caller size, caller reachable, target size, target reachable, the caller's set survives
    [InlineData(1, false, 1, false, true)]      // equal sizes: the target's set joins the caller's
    [InlineData(3, false, 3, false, true)]
    [InlineData(1, false, 3, false, false)]     // the smaller joins the larger
    [InlineData(3, false, 1, false, true)]
    [InlineData(1, true, 100, false, true)]     // a reachable set is never absorbed
    [InlineData(100, false, 1, true, false)]
    [InlineData(2, true, 5, true, false)]       // both reachable: the target's set stays
    public void WhichSetAbsorbsWhich(int sizeS, bool reachS, int sizeT, bool reachT, bool callerSurvives)
    {
        using var h = WorldKit.Boot();
        NewMap();
        var s = Set(sizeS, reachS);
        var t = Set(sizeT, reachT);
        // Both representatives are taken before the join; afterwards GetGroup returns the survivor
        // for either cell.
        var rS = s.GetGroup();
        var rT = t.GetGroup();
        s.JoinGroup(t);
        var survivor = callerSurvives ? rS : rT;
        Assert.Same(survivor, s.GetGroup());
        Assert.Same(survivor, t.GetGroup());
        // A representative counts itself among its children, so sizes 1 and 100 give 101.
        Assert.Equal(sizeS + sizeT, survivor.children.Count);
        Assert.Empty((callerSurvives ? rT : rS).children);
        Assert.Equal(reachS || reachT, survivor.group == 0);
    }

    [Fact]
    public void FreshCellsGetTheNextGroupAndAReachableJoinGivesNoNewNumber()
    {
        using var h = WorldKit.Boot();
        var map = NewMap();
        map.maxGroup = 4;
        var a = Cell();
        var b = Cell();
        a.JoinGroup(b);
        // The join of two unnumbered cells raises maxGroup from 4 to 5 and uses the result.
        Assert.Equal(5, a.GetGroup().group);
        Assert.Equal(5, map.maxGroup);
        Assert.Equal(-1, Cell().group);

        var home = Set(1, reachable: true);
        a.JoinGroup(home);
        Assert.Equal(0, a.GetGroup().group);
        Assert.Equal(0, b.GetGroup().group);
        Assert.Equal(5, map.maxGroup);
    }

    [Fact]
    public void BlockedCellsOnEitherSideJoinNothing()
    {
        using var h = WorldKit.Boot();
        NewMap();
        var a = Cell(); var b = Cell(); var c = Cell();
        b.blocked = true;
        a.JoinGroup(b);
        // The blocked cell is the target in the first join and the caller here, so both directions
        // are covered.
        b.JoinGroup(c);
        Assert.Same(a, a.GetGroup());
        Assert.Same(b, b.GetGroup());
        Assert.Same(c, c.GetGroup());
        Assert.Single(a.children);
        Assert.Equal(-1, a.group);
    }

    [Fact]
    public void FindCompressesThePathAndCopiesTheGroup()
    {
        using var h = WorldKit.Boot();
        NewMap();
        // Build a chain by hand: d → c → b → a (representative).
        var a = Cell(); var b = Cell(); var c = Cell(); var d = Cell();
        // Only the parent links are set, so d is three steps from a; one GetGroup call on d must
        // leave both d and c pointing straight at a, with its group 0 copied to them.
        b.groupParent = a; c.groupParent = b; d.groupParent = c;
        a.group = 0;
        Assert.Same(a, d.GetGroup());
        Assert.Same(a, d.groupParent);
        Assert.Same(a, c.groupParent);
        Assert.Equal(0, d.group);
        Assert.Equal(0, c.group);
    }
}
