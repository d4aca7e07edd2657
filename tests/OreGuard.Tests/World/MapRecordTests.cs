/*
 * Checks how Map.Continue treats a stored record: one that fits is applied, one that does not is
 * refused with a warning and the level starts new. Where a real record is needed, a first map is
 * built, dug and recorded, then destroyed before a second one is built from the same rows.
 * RecordedMap takes its record from a field, which must be set before Continue is called.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class MapRecordTests
{
    /// <summary>
    /// Blocks (0,2) and (0,3) come first in the block list, so they are indexes 0 and 1 in a
    /// record.
    /// </summary>
    static readonly string[] Rows = { "..ss....", "ssss.s..", "ssssssss", "ssssssss" };

    [Fact]
    public void AContinuedMapGetsItsDugBlocksAndBoughtChunksBack()
    {
        using var h = WorldKit.Boot();
        var first = WorldKit.Build(Rows, 4, new[] { true, false }, Vector3.Zero);
        first.Init();
        h.Step();
        first.BlockAt(0, 2)!.SubHp(100f);
        first.BlockAt(0, 3)!.SubHp(100f);
        first.chunks[1].Unlock();
        first.totalIntegrity = 12.5f;
        // No step has run since the digging, so a broken block must be recorded as gone before its
        // object is.
        var record = first.BuildStorage();
        Assert.Equal(new[] { false, false, true, true, true, true, true }, record.blockAvailables.Take(7));
        Assert.Equal(new[] { true, true }, record.chunkAvailables);
        EngineObject.DestroyImmediate(first.gameObject);

        var map = WorldKit.Build<RecordedMap>(Rows, 4, new[] { true, false }, Vector3.Zero);
        map.record = record;
        map.Continue();
        h.Step();
        Assert.Null(map.blocks[0]);
        Assert.Null(map.blocks[1]);
        Assert.True(map.blocks[2]);
        Assert.False(map.G(0, 2).blocked);
        Assert.True(map.chunks[1].available);
        Assert.False(map.chunks[1].GetComponent<BoxCollider>()!.enabled);
        Assert.False(map.chunks[1].GetComponentInChildren<ChunkUnlockHint>(true)!.gameObject.activeSelf);
        // The way runs from (0,1) through the dug (0,2) and (0,3) to (0,4) and on, so it needs
        // both the blocks and the chunk restored.
        Assert.True(map.Reachable(0, 7));                  // through the dug cells into the bought chunk
        Assert.False(map.Covered(0, 6));
        Assert.True(map.BlockAt(1, 3)!.interactable);
        Assert.Equal(12.5f, map.totalIntegrity);
        Assert.False(map.gameOver);
        Assert.Contains(map, SaveManager.instance!.savers);
    }

    /// <summary>
    /// The record names 2 blocks where the rows hold 23. Its two chunk entries would fit, yet they
    /// are not applied either: chunk 1 stays locked and the integrity stays 0, not 3.
    /// </summary>
    [Fact]
    public void ARecordOfAnotherLayoutIsRefusedWholeAndTheLevelStartsNew()
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build<RecordedMap>(Rows, 4, new[] { true, false }, Vector3.Zero);
        map.record = new MapStorage { blockAvailables = { false, false }, chunkAvailables = { true, true }, totalIntegrity = 3f };
        map.Continue();
        Assert.All(map.blocks, b => Assert.True(b));
        Assert.False(map.chunks[1].available);
        Assert.Equal(0f, map.totalIntegrity);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("the level starts new"));
        Assert.True(map.Reachable(0, 0));
    }

    [Fact]
    public void ARecordOfAnotherLevelStartsTheLevelNewWithAWarning()
    {
        using var h = WorldKit.Boot();
        var first = WorldKit.Build(Rows, 4, new[] { true, false }, Vector3.Zero);
        first.Init();
        h.Step();
        first.BlockAt(0, 2)!.SubHp(100f);
        var record = first.BuildStorage();
        // The layout still matches, so only the level number can cause the refusal. The block
        // recorded as dug must then be standing again.
        record.level += 5;
        EngineObject.DestroyImmediate(first.gameObject);

        var map = WorldKit.Build<RecordedMap>(Rows, 4, new[] { true, false }, Vector3.Zero);
        map.record = record;
        map.Continue();
        Assert.All(map.blocks, b => Assert.True(b));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("the record is of level"));
        Assert.Contains(Log.Entries, e => e.Message.Contains("存档与关卡不符"));
    }
}
