/*
 * Builds small maps from rows of text and checks which cells the scan joins to the avatar's
 * region, which stay covered and which blocks can be dug. A row's index is x and a character's
 * index is z; a dot is an open cell, s a block and a comma grass. Build also takes the chunk side,
 * which chunks start available and the avatar's cell. Init runs the first scan and must come
 * before any question about the map; unlocking, sparing a cell, adding a sight point or breaking a
 * block then changes the region.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class MapConnectivityTests
{
    // Two chunks of 4 × 4 along z: chunk 0 (z 0..3) and chunk 1 (z 4..7).
    static readonly string[] TwoChunks =
    {
        "..ss..ss",
        "..ss..ss",
        "ssss..ss",
        "ssssssss",
    };

    /// <summary>
    /// From (0,0) the region is the four cells x 0..1, z 0..1. Blocks (0,2) and (2,0) share a side
    /// with it and can be dug; (3,0) lies behind (2,0), so it stays covered and shrunk to 0.75.
    /// </summary>
    [Fact]
    public void TheAvatarsRegionIsUncoveredAndItsBorderBlocksBecomeDiggable()
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build(TwoChunks, 4, new[] { true, true }, new Vector3(0, 0, 0));
        map.Init();
        Assert.True(map.Reachable(0, 0) && map.Reachable(1, 1));
        Assert.False(map.Covered(0, 0));
        Assert.True(map.BlockAt(0, 2)!.interactable);     // touches the region
        Assert.True(map.BlockAt(2, 0)!.interactable);
        Assert.False(map.BlockAt(3, 0)!.interactable);    // deeper inside
        Assert.True(map.Covered(3, 0));
        Assert.Equal(new Vector3(0.75f), map.BlockAt(3, 0)!.blockModel!.localScale);
        // The other clearing is open but not joined to the avatar: covered.
        Assert.False(map.Reachable(0, 4));
        Assert.True(map.Covered(0, 4));
    }

    /// <summary>
    /// The two top rows are open right across the border, so (0,3) and (0,4) are open neighbours
    /// and only the lock keeps chunk 1 dark. Block (2,4) touches open cells too, but they are
    /// locked with it.
    /// </summary>
    [Fact]
    public void ALockedChunkStaysCoveredEvenBesideTheRegion()
    {
        using var h = WorldKit.Boot();
        var rows = new[] { "........", "........", "ssssssss", "ssssssss" };
        var map = WorldKit.Build(rows, 4, new[] { true, false }, Vector3.Zero);
        map.Init();
        for (int x = 0; x < 4; x++)
            for (int z = 4; z < 8; z++)
                Assert.True(map.Covered(x, z), $"cell {x},{z}");
        Assert.False(map.BlockAt(2, 4)!.interactable);
        Assert.False(map.G(0, 4).unlocked);
        Assert.True(map.chunks[1].GetComponentInChildren<ChunkUnlockHint>(true)!.gameObject.activeSelf);
    }

    [Fact]
    public void UnlockRevealsTheConnectedCellsAndPopsTheBlocksThatTouchThem()
    {
        using var h = WorldKit.Boot();
        var rows = new[] { "......s.", "ssss..s.", "ssssssss", "ssssssss" };
        var map = WorldKit.Build(rows, 4, new[] { true, false }, Vector3.Zero);
        map.Init();
        var popped = new List<Block>();
        // Hooked up after Init, so the list holds only blocks that Unlock makes diggable, not
        // those from the first scan.
        foreach (var b in map.blocks) b!.onInteractable += popped.Add;

        map.chunks[1].Unlock();

        Assert.True(map.chunks[1].available);
        Assert.False(map.Covered(0, 4));
        Assert.False(map.Covered(1, 5));
        Assert.True(map.Reachable(1, 5));
        Assert.True(map.Covered(0, 7));                    // open, but walled off by (0,6) and (1,6)
        var edge = map.BlockAt(2, 4)!;
        Assert.True(edge.interactable);
        Assert.Contains(edge, popped);
        // The block becomes diggable at once, but its model starts at the covered size and grows
        // to full size over the following steps.
        Assert.Equal(new Vector3(0.75f), edge.blockModel!.localScale);
        h.RunFor(0.3f);
        Assert.Equal(new Vector3(1f), edge.blockModel!.localScale);
        Assert.False(map.BlockAt(3, 5)!.interactable);
        Assert.Equal(new Vector3(0.75f), map.BlockAt(3, 5)!.blockModel!.localScale);
        // The hint is inactive by now, so the search has to include inactive objects to find it.
        Assert.False(map.chunks[1].GetComponentInChildren<ChunkUnlockHint>(true)!.gameObject.activeSelf);
        Assert.Contains("解锁新区域", ((HeadlessAudioBackend)AudioSystem.backend).playedClips);

        // Unlocking again only repeats the scan: nothing pops twice.
        popped.Clear();
        map.chunks[1].Unlock();
        Assert.Empty(popped);
    }

    [Fact]
    public void SpareGridAtTheMapEdgeJoinsOnlyNeighboursInsideTheMap()
    {
        using var h = WorldKit.Boot();
        var rows = new[] { "s.s.", ".sss", "ssss", "ssss" };
        var map = WorldKit.Build(rows, 4, new[] { true }, new Vector3(0, 0, 1));
        map.Init();
        // Cells join by their sides only: the avatar at (0,1) touches this block, but (1,0) is
        // merely diagonal to it and stays out of reach.
        Assert.True(map.BlockAt(0, 0)!.interactable);
        Assert.False(map.Reachable(1, 0));

        // Two of this corner's four neighbours would lie at x -1 and z -1, off the map; only (1,0)
        // and (0,1) may be joined.
        map.SpareGrid(new Vector3(0, 0, 0));

        Assert.False(map.G(0, 0).blocked);
        Assert.Null(map.G(0, 0).atGrid);
        Assert.True(map.Reachable(0, 0));
        Assert.True(map.Reachable(1, 0));                  // joined through the corner
        Assert.False(map.Covered(1, 0));
        // The set is (0,0), (0,1) and (1,0); the member list counts the representative as well.
        Assert.Equal(3, map.G(0, 1).GetGroup().children.Count);
    }

    [Fact]
    public void ASightPointAddedAfterTheFirstScanMakesItsWholeSetReachable()
    {
        using var h = WorldKit.Boot();
        var rows = new[] { "..s...", "sssss.", "ssssss", "...sss", "...sss", "ssssss" };
        var map = WorldKit.Build(rows, 6, new[] { true }, Vector3.Zero);
        map.Init();
        // The clearing at x 3..4, z 0..2 is one merged, unreachable set.
        var rep = map.G(3, 0).GetGroup();
        // Group 0 marks the reachable region, so any other number means the set is still in the
        // dark.
        Assert.NotEqual(0, rep.group);
        var member = map.G(4, 2);
        Assert.NotSame(rep, member);
        Assert.True(map.Covered(4, 2));

        map.SightPoint.Add(new Vector3(4, 0, 2));          // a member, not the representative
        // Reachability is read through the set's representative, so the scan must carry the mark
        // there from (4,2); marking the member alone would leave the other five cells dark.
        map.Scan();

        for (int x = 3; x <= 4; x++)
            for (int z = 0; z <= 2; z++)
            {
                Assert.True(map.Reachable(x, z), $"cell {x},{z}");
                Assert.False(map.Covered(x, z));
            }
        Assert.True(map.BlockAt(2, 1)!.interactable);
    }

    /// <summary>
    /// The grass cell counts as open, so the region runs from (0,0) through (0,1) to (0,2) and
    /// makes the block at (0,3) diggable. The grass itself stays undiggable although it lies inside
    /// the region.
    /// </summary>
    [Fact]
    public void GrassDoesNotBlockItsCellAndIsNeverDiggable()
    {
        using var h = WorldKit.Boot();
        var rows = new[] { ".,.s", "ssss", "ssss", "ssss" };
        var map = WorldKit.Build(rows, 4, new[] { true }, Vector3.Zero);
        map.Init();
        var grass = map.BlockAt(0, 1)!;
        Assert.Equal(BlockType.GRASS, grass.blockType);
        Assert.False(map.G(0, 1).blocked);
        Assert.True(map.Reachable(0, 2));                  // reached through the grass
        Assert.False(map.Covered(0, 1));
        Assert.False(grass.interactable);
        Assert.True(map.BlockAt(0, 3)!.interactable);
    }

    [Fact]
    public void BreakingABlockOpensItsCellAndTheRegionGrows()
    {
        using var h = WorldKit.Boot();
        var rows = new[] { "..s.", "ssss", "ssss", "ssss" };
        var map = WorldKit.Build(rows, 4, new[] { true }, Vector3.Zero);
        map.Init();
        h.Step();
        var wall = map.BlockAt(0, 2)!;
        Assert.True(map.Covered(0, 3));
        // Damage equal to the remaining hit points is enough to break it. The cell opens and the
        // region grows inside this call; the block object is checked as gone only after the next
        // step.
        wall.SubHp(wall.blockCurrentHp);
        Assert.True(map.Reachable(0, 3));
        Assert.False(map.Covered(0, 3));
        Assert.True(map.BlockAt(1, 3)!.interactable);
        h.Step();
        Assert.False(wall);
        // The block at (0,2) is the first in the list, so its slot is index 0.
        Assert.False(map.blocks[0]);
    }
}
