/*
 * Checks the walkable grid, the path search over it and the agents that follow its paths. Grid
 * draws a map from text and installs it as NavMesh.activeGrid, which the static queries and the
 * agents read, so it must be called before either is used. C then names the centres of cells in
 * the same row and column order. Path tests look at status and corners; agent tests let simulated
 * time pass and look at where the agent stands.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

public class NavigationTests : IDisposable
{
    readonly GameHarness h = new(boot: false);

    public void Dispose() => h.Dispose();

    /// <summary>A grid from text rows: '.' open, '#' blocked; row i is x = i, column j is z = j; cells of 1 unit from (0, 0, 0).</summary>
    static NavGrid Grid(params string[] rows)
    {
        // The first row sets the width for the whole grid, so the rows must be equally long: a
        // longer one would write outside the grid, and a shorter one would leave cells unset.
        var g = new NavGrid(Vector3.Zero, 1f, rows.Length, rows[0].Length);
        for (int x = 0; x < rows.Length; x++)
            for (int z = 0; z < rows[x].Length; z++)
                g.SetWalkable(x, z, rows[x][z] == '.');
        NavMesh.activeGrid = g;
        return g;
    }

    /// <summary>
    /// Gives the centre of a cell, as C(1, 6) = (1.5, 0, 6.5). Whole coordinates would lie on the
    /// border between cells.
    /// </summary>
    static Vector3 C(float x, float z) => new(x + 0.5f, 0, z + 0.5f);

    /// <summary>
    /// Grid is not called here, so the test needs activeGrid to be empty when it starts. Queries
    /// must then answer false, not throw.
    /// </summary>
    [Fact]
    public void WithoutAGridNothingIsWalkable()
    {
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 100f, NavMesh.AllAreas));
        Assert.False(hit.hit);
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    /// <summary>
    /// The reach is measured in three dimensions, height included: from 3 units up a reach of 5
    /// finds the ground and 2 does not. From (-2, 0, -2) the corner of the grid is about 2.83 away.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> SampleCases => new()
    {
        // query, reach, found, nearest point
        { new Vector3(1.5f, 0, 1.5f), 1f, true, new Vector3(1.5f, 0, 1.5f) },
        { new Vector3(1.5f, 3, 1.5f), 5f, true, new Vector3(1.5f, 0, 1.5f) },   // above the area: the point below
        { new Vector3(1.5f, 3, 1.5f), 2f, false, default },
        { new Vector3(3.5f, 0, 1.5f), 2f, true, new Vector3(3f, 0, 1.5f) },     // in a blocked cell: the open edge beside it
        { new Vector3(15f, 0, 1.5f), 10f, false, default },                     // 12 units away
        { new Vector3(-2f, 0, -2f), 5f, true, new Vector3(0, 0, 0) },           // outside the grid
        { new Vector3(-900f, 0, 1.5f), 1000f, true, new Vector3(0, 0, 1.5f) },  // far outside, with a long reach
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void SamplingFindsTheNearestOpenPointWithinReach(Vector3 query, float reach, bool found, Vector3 expected)
    {
        Grid("...#",
             "....",
             "....",
             "####");
        Assert.Equal(found, NavMesh.SamplePosition(query, out var hit, reach, NavMesh.AllAreas));
        // In the cases where nothing is found the position has no meaning, so it is not compared.
        if (!found) return;
        Assert.True(Vector3.Distance(expected, hit.position) < 0.01f, $"sampled {hit.position}");
        Assert.Equal(Vector3.Distance(query, hit.position), hit.distance, 4);
        // The sampled point lies inside an open cell, not on the border of a blocked one.
        var g = NavMesh.activeGrid!;
        Assert.True(g.CellOf(hit.position, out int x, out int z) && g.IsWalkable(x, z));
    }

    /// <summary>
    /// With a clear line between the ends, the path keeps just the two points and none of the cells
    /// it crosses.
    /// </summary>
    [Fact]
    public void AnOpenFieldGivesAStraightPath()
    {
        Grid("......", "......", "......", "......");
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(C(0, 0), C(3, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(new[] { C(0, 0), C(3, 5) }, path.corners);
    }

    /// <summary>
    /// The wall fills z = 0 to 4. A path drawn tight around its two corners measures about 3.54 + 1
    /// + 3.54 = 8.07, and one through cell centres 4 + 2 + 4 = 10, which explains the limits on the
    /// length.
    /// </summary>
    [Fact]
    public void APathTurnsAroundAWallAtItsEnd()
    {
        Grid("......",
             "####..",
             "......");
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(C(0, 0), C(2, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(C(0, 0), path.corners[0]);
        Assert.Equal(C(2, 0), path.corners[^1]);
        Assert.True(path.cornerCount >= 3);
        var g = NavMesh.activeGrid!;
        for (int i = 1; i < path.cornerCount; i++)
            Assert.True(g.LineOfSight(path.GetCorner(i - 1), path.GetCorner(i)), $"leg {i} crosses the wall");
        // Through the gap (z = 4) and back, no longer than the walk from cell centre to cell centre.
        Assert.InRange(path.Length(), 8f, 10f + 1e-3f);
        // The gap starts at z = 4, so a path that strays into the last column makes a needless
        // detour.
        Assert.All(path.corners, c => Assert.True(c.Z < 5f));
    }

    [Fact]
    public void DiagonalStepsDoNotSqueezeBetweenTwoBlockedCorners()
    {
        // The two open cells touch only at a corner between two blocked cells.
        Grid(".#.",
             "#..",
             "...");
        var path = new NavMeshPath();
        // The search still returns true, as a partial path was found; only the status tells that
        // the target was not reached. The start is closed in by its two blocked neighbours, and
        // the sight line must not slip through their shared corner either.
        Assert.True(NavMesh.CalculatePath(C(0, 0), C(1, 1), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.False(NavMesh.activeGrid!.LineOfSight(C(0, 0), C(1, 1)));
    }

    [Fact]
    public void AnUnreachableTargetGivesAPartialPathToTheNearestReachablePoint()
    {
        Grid("...#...",
             "...#...",
             "...#...");
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(C(1, 0), C(1, 6), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // The reachable point nearest to the target lies on the wall's near side, at z = 3. It
        // must stay just short of that, so that it still falls in an open cell.
        Assert.True(end.Z > 2.9f && end.Z < 3f, $"ends at {end}");

        // A start off the grid and off the area is invalid.
        Assert.False(NavMesh.CalculatePath(new Vector3(50, 0, 50), C(1, 1), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Fact]
    public void SettingEveryCellAtOnceMatchesSettingThemOneByOne()
    {
        // 7 × 9 cells: more than one block of vector lanes, and a tail.
        var rnd = new Random(5);
        var one = new NavGrid(Vector3.Zero, 1f, 7, 9);
        var all = new NavGrid(Vector3.Zero, 1f, 7, 9);
        for (int x = 0; x < 7; x++)
            for (int z = 0; z < 9; z++)
            {
                // Both grids begin with the same random pattern, so the rounds have to open and
                // close cells and not merely fill an empty grid.
                bool open = rnd.Next(2) == 0;
                one.SetWalkable(x, z, open);
                all.SetWalkable(x, z, open);
            }
        var cells = new byte[7 * 9];
        for (int round = 0; round < 3; round++)
        {
            rnd.NextBytes(cells);
            // A cell is open where none of the mask's bits are set. The mask 5 covers the bits
            // worth 1 and 4, so a value of 2 opens the cell and 4 blocks it. The array runs
            // through z first: cell (x, z) is at x * 9 + z.
            for (int x = 0; x < 7; x++)
                for (int z = 0; z < 9; z++) one.SetWalkable(x, z, (cells[x * 9 + z] & 5) == 0);
            all.SetWalkableWhereClear(cells, 5);
            // The version has to move on equally in both ways of setting cells, not just the cells
            // themselves.
            Assert.Equal(one.version, all.version);
            for (int x = 0; x < 7; x++)
                for (int z = 0; z < 9; z++) Assert.Equal(one.IsWalkable(x, z), all.IsWalkable(x, z));
        }
        // Writing the same cells again changes nothing, so the version must stand still.
        int before = all.version;
        all.SetWalkableWhereClear(cells, 5);
        Assert.Equal(before, all.version);
    }

    [Fact]
    public void OpeningACellAtRunTimeJoinsTheTwoSides()
    {
        var g = Grid("...#...",
                     "...#...",
                     "...#...");
        var path = new NavMeshPath();
        NavMesh.CalculatePath(C(1, 0), C(1, 6), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        int v = g.version;
        // The opening is in row 2 while start and target are in row 1, so the new path has to turn
        // aside, and one of its corners must lie in row 2.
        g.SetWalkable(2, 3, true);
        Assert.NotEqual(v, g.version);
        Assert.True(NavMesh.CalculatePath(C(1, 0), C(1, 6), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Contains(path.corners, c => g.CellOf(c, out int x, out int z) && x == 2);
    }

    /// <summary>
    /// The fast turn rate keeps turning from holding up the walk in tests that measure distance. A
    /// Grid must be in place before the agent gets a destination.
    /// </summary>
    static NavAgent Agent(Vector3 at, float speed = 2f)
    {
        var go = new GameObject("miner");
        go.transform.position = at;
        var a = go.AddComponent<NavAgent>();
        a.speed = speed;
        a.angularSpeed = 720f;
        return a;
    }

    /// <summary>
    /// Eight units at speed 2 take four seconds, somewhat more with acceleration, so seven seconds
    /// in all are enough to arrive. With a stopping distance the agent must halt that far from the
    /// target, here 1.5 units, and not at it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 4f)]  // with acceleration and braking
    [InlineData(1.5f, 0f)]
    public void AnAgentWalksToItsDestinationAndStops(float stopping, float acceleration)
    {
        Grid("..........", "..........", "..........");
        var a = Agent(C(1, 0));
        a.stoppingDistance = stopping;
        a.acceleration = acceleration;
        Assert.True(a.SetDestination(C(1, 8)));
        Assert.True(a.hasPath);
        Assert.Equal(8f, a.remainingDistance, 3);
        h.RunFor(1f);
        Assert.InRange(a.remainingDistance, 0.1f, 7.9f);
        Assert.True(a.velocity.Z > 0f);
        h.RunFor(6f);
        Assert.Equal(stopping, Vector3.Distance(a.transform.position, C(1, 8)), 2);
        Assert.Equal(Vector3.Zero, a.velocity);
        // Facing the way it walked.
        Assert.True(a.transform.forward.Z > 0.99f);
    }

    /// <summary>
    /// Two seconds at speed 2 cover 4 units, counted from the start at z = 0.5. With the time scale
    /// at 0 the frames go on but the agent stays put.
    /// </summary>
    [Fact]
    public void AnAgentKeepsToItsSpeedOnGameTime()
    {
        Grid("..........", "..........");
        var a = Agent(C(0, 0), speed: 2f);
        a.SetDestination(C(0, 9));
        h.RunFor(2f);
        Assert.Equal(4f, a.transform.position.Z - 0.5f, 1);
        Time.timeScale = 0f;
        h.RunFor(1f);
        Assert.Equal(4f, a.transform.position.Z - 0.5f, 1);
    }

    /// <summary>
    /// The ways to halt differ: isStopped keeps the path so the walk can go on, whereas Warp and
    /// ResetPath drop it. Warp refuses a place far off the grid, and a disabled agent accepts no
    /// destination.
    /// </summary>
    [Fact]
    public void StoppingWarpingAndResettingTheAgent()
    {
        Grid("..........", "..........");
        var a = Agent(C(0, 0));
        a.SetDestination(C(0, 9));
        h.RunFor(0.5f);
        a.isStopped = true;
        var p = a.transform.position;
        h.RunFor(1f);
        Assert.Equal(p, a.transform.position);
        Assert.True(a.hasPath);
        a.isStopped = false;
        h.RunFor(0.5f);
        Assert.True(a.transform.position.Z > p.Z);

        Assert.True(a.Warp(C(1, 2)));
        Assert.Equal(C(1, 2), a.transform.position);
        Assert.False(a.hasPath);
        Assert.False(a.Warp(new Vector3(40, 0, 40)));

        a.Warp(C(0, 0));
        a.SetDestination(C(0, 9));
        a.ResetPath();
        h.RunFor(0.5f);
        Assert.Equal(C(0, 0), a.transform.position);
        Assert.Equal(0f, a.remainingDistance);

        a.enabled = false;
        Assert.False(a.SetDestination(C(0, 9)));
    }

    [Fact]
    public void AnAgentWaitingAtAWallWalksOnWhenACellOpens()
    {
        var g = Grid("...#...",
                     "...#...",
                     "...#...");
        var a = Agent(C(1, 0), speed: 4f);
        a.SetDestination(C(1, 6));
        Assert.Equal(NavMeshPathStatus.PathPartial, a.pathStatus);
        h.RunFor(2f);
        Assert.True(a.transform.position.Z < 3f);
        // No new destination is set after the cell opens. The agent, waiting at the end of its
        // partial path, has to notice the changed grid and find the full path by itself.
        g.SetWalkable(1, 3, true);
        h.RunFor(3f);
        Assert.True(Vector3.Distance(C(1, 6), a.transform.position) < 0.01f, $"at {a.transform.position}");
    }
}
