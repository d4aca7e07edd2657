/*
 * Holds MyMath's geometry, navigation and screen helpers to values worked out by hand. The harness
 * does not boot the game, so each test builds only what its helper needs. The navigation helpers
 * take no grid as an argument but read the static NavMesh.activeGrid, which SplitGrid fills; the
 * screen helpers find their camera in the scene in a similar way.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class MyMathTests : IDisposable
{
    readonly GameHarness h = new(boot: false);

    public void Dispose() => h.Dispose();

    /// <summary>Two open areas of 1-unit cells split by a blocked column at z = 3 (cells from the origin).</summary>
    static NavGrid SplitGrid()
    {
        var g = new NavGrid(Vector3.Zero, 1f, 4, 7);
        // Rows z = 0 to 2 and z = 4 to 6 are open across all four x cells, and the blocked row
        // between them leaves no way through.
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 7; z++)
                g.SetWalkable(x, z, z != 3);
        NavMesh.activeGrid = g;
        // Returned as well as made active, so that a test can open a cell later and the helpers
        // see the change.
        return g;
    }

    [Fact]
    public void TheGridDirectionsComeInTheirFixedOrder()
    {
        Assert.Equal(new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }, MyMath.dirs);
        Assert.Equal(new Vector3(0, -9.81f, 0), MyMath.standardGravity);
    }

    [Fact]
    public void RelocateSampleSnapsOntoTheAreaOrKeepsFarPoints()
    {
        SplitGrid();
        var above = new Vector3(1.5f, 3f, 1.5f);
        Assert.Equal(new Vector3(1.5f, 0f, 1.5f), MyMath.RelocateSample(above));
        // The grid ends at z = 7, so z = 18.999 lies about 12 units outside it, too far to be
        // snapped; the point comes back as given.
        var far = new Vector3(1.5f, 0f, 6.999f + 12f);
        Assert.Equal(far, MyMath.RelocateSample(far));
        // With no active grid there is nothing to snap to, and even the near point keeps its
        // height of 3.
        NavMesh.activeGrid = null;
        Assert.Equal(above, MyMath.RelocateSample(above));
    }

    [Fact]
    public void NavDistanceIsTheLengthOfTheCornersOrMinusOne()
    {
        var g = SplitGrid();
        // The ends lie on opposite sides of the blocked row. The result -1 means no path, which
        // differs from the 0 given when both ends are the same point.
        Assert.Equal(-1f, MyMath.CalNavDistance(new Vector3(1.5f, 0, 0.5f), new Vector3(1.5f, 0, 6.5f)));
        Assert.Equal(2f, MyMath.CalNavDistance(new Vector3(0.5f, 0, 0.5f), new Vector3(2.5f, 0, 0.5f)), 4);
        Assert.Equal(0f, MyMath.CalNavDistance(new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f)));
        // Opens a single gap at x = 0 to 1. The straight way would be 6, but from x = 3.5 even the
        // tightest route round the gap's corners is about 3.54 + 1 + 3.54 = 8.07, so more than 7
        // proves a detour.
        g.SetWalkable(0, 3, true);
        float d = MyMath.CalNavDistance(new Vector3(3.5f, 0, 0.5f), new Vector3(3.5f, 0, 6.5f));
        Assert.True(d > 6f + 1f, $"a detour through the opened cell, got {d}");
    }

    /// <summary>
    /// The sign depends on the line's direction: beside a line along +X a point at z = 3 gives 3,
    /// while beside one along +Z a point at x = 3 gives -3. In the last row the offset is (2, -1,
    /// 3), whose length is the square root of 14.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> LineCases => new()
    {
        // point, endpoint1, endpoint2, signed distance
        { new Vector3(2, 0, 0), Vector3.Zero, new Vector3(4, 0, 0), 0f },
        { new Vector3(1, 0, 3), Vector3.Zero, new Vector3(4, 0, 0), 3f },
        { new Vector3(1, 0, -3), Vector3.Zero, new Vector3(4, 0, 0), -3f },
        { new Vector3(3, 0, 1), new Vector3(0, 0, 0), new Vector3(0, 0, 2), -3f },
        { new Vector3(-3, 0, 1), new Vector3(0, 0, 0), new Vector3(0, 0, 2), 3f },
        { new Vector3(0, 5, 0), Vector3.Zero, new Vector3(1, 0, 0), 5f },
        { new Vector3(3, 0, 4), Vector3.One, Vector3.One, 3.7416575f },  // both ends at one point: distance to it
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void DistanceFromPointToLineIsSignedBySide(Vector3 p, Vector3 a, Vector3 b, float expected)
    {
        var d = MyMath.DistanceFromPointToLine(p, a, b);
        Assert.Equal(expected, d, 4);
        // Two equal endpoints give a direction of zero length, and normalising that would yield
        // NaN.
        Assert.False(float.IsNaN(d));
    }

    [Fact]
    public void RandomVectorsAreUnitAndFlatOnTheirPlane()
    {
        // A fixed seed makes the 200 draws the same on each run, so a failure can be repeated.
        GameRandom.Seed(3);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(1f, MyMath.RandomVector().Length(), 4);
            var flat = MyMath.RandomVector(Vector3.UnitY);
            Assert.Equal(0f, flat.Y);
            // Flattening onto a plane can only shorten a unit vector; the small excess allows for
            // rounding.
            Assert.True(flat.Length() <= 1.0001f);
            // This normal is not of unit length (its square is 8), so the result is flat only if
            // the projection takes that length into account.
            var tilted = MyMath.RandomVector(new Vector3(0, 2, 2));
            Assert.Equal(0f, Vector3.Dot(tilted, new Vector3(0, 2, 2)), 4);
        }
        // A zero normal leaves the vector as it was drawn.
        Assert.Equal(1f, MyMath.RandomVector(Vector3.Zero).Length(), 4);
    }

    [Fact]
    public void PutToScreenPlacesOverTheWorldPointThroughTheMainCamera()
    {
        var el = new GameObject("bar");
        el.transform.position = new Vector3(7, 7, 7);
        MyMath.PutToScreen(el, Vector3.Zero); // no camera yet: left alone
        Assert.Equal(new Vector3(7, 7, 7), el.transform.position);

        // The tag matters: the helpers are given no camera and look for the main one.
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 10, -10);
        camGo.transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Camera>();
        var world = new Vector3(1, 0, 2);
        // The expected point comes from the camera itself, so the test checks the placing and not
        // the projection.
        var s = cam.WorldToScreenPoint(world);

        MyMath.PutToScreen(el, world);
        Assert.Equal(new Vector3(s.X, s.Y, 0), el.transform.position);
        MyMath.PutToScreen(el, world, new Vector3(5, -5, 3));
        // The depth of the screen point is dropped, so the final z is the offset's own 3.
        Assert.Equal(new Vector3(s.X + 5, s.Y - 5, 3), el.transform.position);
        Assert.Equal(new Vector3(s.X, s.Y, 0), MyMath.TransferScreen(world));
    }

    [Fact]
    public void RealChildrenLeaveOutTheObjectItself()
    {
        var root = new GameObject("root");
        root.AddComponent<BoxCollider>();
        var a = new GameObject("a"); a.transform.SetParent(root.transform); a.AddComponent<SphereCollider>();
        var b = new GameObject("b"); b.transform.SetParent(a.transform); b.AddComponent<BoxCollider>();
        var off = new GameObject("off"); off.transform.SetParent(root.transform); off.AddComponent<BoxCollider>();
        // Switched off so that the two calls below differ: false leaves this child out and true
        // includes it.
        off.SetActive(false);

        // The root has a collider too, which must not appear. Names come parent first, so a
        // precedes its own child b.
        Assert.Equal(new[] { "a", "b" }, root.GetComponentsInRealChildren<Collider>(false).Select(c => c.name));
        Assert.Equal(new[] { "a", "b", "off" }, root.GetComponentsInRealChildren<Collider>(true).Select(c => c.name));
        // The object b has a collider but no children, so the result is empty.
        Assert.Empty(b.GetComponentsInRealChildren<Collider>(true));
    }
}
