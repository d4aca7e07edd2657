/*
 * Checks the map where it meets the engine: open cells as the walkable area, an enemy's touch
 * breaking a block, and the trigger around a locked chunk. Each test builds its own small map and
 * calls Init before it looks at the grid or the colliders. Contacts are found while the engine
 * steps, so the enemy test must step after moving the enemy.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class MapPhysicsAndNavigationTests
{
    [Fact]
    public void TheOpenCellsAreTheWalkableAreaAndGrowWhenABlockBreaks()
    {
        using var h = WorldKit.Boot();
        var rows = new[] { "..s.", "ssss", "ssss", "ssss" };
        var map = WorldKit.Build(rows, 4, new[] { true }, Vector3.Zero);
        map.Init();
        var nav = NavMesh.activeGrid!;
        Assert.Same(map.NavGrid, nav);
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 4; z++)
                Assert.Equal(!map.G(x, z).blocked, nav.IsWalkable(x, z));
        // The grid fetched before the break shows the change, so the map updates it in place and
        // holders need not fetch it again.
        map.BlockAt(0, 2)!.ForceBreak();
        Assert.True(nav.IsWalkable(0, 2));
    }

    [Fact]
    public void AnEnemyTouchingABlockBreaksItWithoutDrops()
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build(new[] { "..s.", "ssss", "ssss", "ssss" }, 4, new[] { true }, Vector3.Zero);
        map.Init();
        h.Step(2);
        var target = map.BlockAt(1, 1)!;
        var enemy = new GameObject("Enemy") { tag = "Enemy" };
        var col = enemy.AddComponent<SphereCollider>();
        col.radius = 0.4f;
        enemy.transform.position = new Vector3(-20, 1, -20);
        h.Step(2);
        // Lo2Po gives the cell's corner; cells are 2 units wide, so adding 1 on x and z puts the
        // enemy in the middle of the block's cell.
        enemy.transform.position = Map.Lo2Po(new Vector3(1, 0, 1)) + new Vector3(1, 1, 1);   // walks into it
        h.Step(3);
        Assert.False(target);
        Assert.False(map.G(1, 1).blocked);
        Assert.Equal(0, TestOre.spawned);
    }

    /// <summary>
    /// Four cells of 2 units make 8, and 2 more on either side give the 12 checked below. Unlocking
    /// disables the collider but keeps the component.
    /// </summary>
    [Fact]
    public void UnlockingSwitchesTheChunkTriggerOff()
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build(new[] { "........", "........", "........", "........" }, 4, new[] { true, false }, Vector3.Zero);
        map.Init();
        var trigger = map.chunks[1].GetComponent<BoxCollider>()!;
        Assert.True(trigger.enabled && trigger.isTrigger);
        Assert.Equal(new Vector3(12, 2, 12), trigger.size);     // the square and one cell (2 units) around it
        map.chunks[1].Unlock();
        Assert.Same(trigger, map.chunks[1].boxCollider);
        Assert.False(trigger.enabled);
    }
}
