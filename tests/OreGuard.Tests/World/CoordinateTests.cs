/*
 * Checks how floats become ints, how world positions become cells and back, and how cells map to
 * chunk indices. The rounding tests call static functions directly. The others boot a harness and
 * build a small map first, because Map's static conversions take no map argument and yet follow
 * the position and chunk layout of the one just built.
 */
using System.Numerics;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class CoordinateTests
{
    /// <summary>
    /// Finite values out of range clamp to the nearer end, so 3e9 gives int.MaxValue, but positive
    /// infinity gives int.MinValue like negative infinity does.
    /// </summary>
    [Theory]
    [InlineData(2.7, 2)]
    [InlineData(-2.7, -2)]
    [InlineData(-0.4, 0)]
    [InlineData(3e9, int.MaxValue)]
    [InlineData(-3e9, int.MinValue)]
    [InlineData(double.NegativeInfinity, int.MinValue)]
    [InlineData(double.PositiveInfinity, int.MinValue)]
    [InlineData(double.NaN, 0)]
    public void TruncationGoesTowardZeroAndSaturates(double v, int expected) => Assert.Equal(expected, Conv.Trunc(v));

    /// <summary>
    /// Adding 0.5 and truncating would fail here: 2.5 would become 3 instead of 2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(4.49f, 4)]
    public void ParseLocationRoundsHalvesToEven(float v, int expected)
    {
        Map.ParseLocation(new Vector3(v, 0, v), out var x, out var z);
        Assert.Equal(expected, x);
        Assert.Equal(expected, z);
    }

    static Map FourByFour() => WorldKit.Build(new[] { "....", "....", "....", "...." }, 2, new[] { true, true, true, true }, Vector3.Zero);

    [Theory]
    // lenUnit is 2: one cell is two units.
    [InlineData(-1.9f, 0)]   // up to one cell below the origin still gives cell 0
    [InlineData(0.1f, 0)]
    [InlineData(1.99f, 0)]
    [InlineData(2f, 1)]
    [InlineData(7.9f, 3)]
    [InlineData(-2.1f, -1)]
    public void PositionsTruncateToCells(float offset, int cell)
    {
        using var h = WorldKit.Boot();
        var map = FourByFour();
        // Moving the map off the origin exposes a conversion that ignores its position. Offset
        // -1.9 is -0.95 cells and truncates to 0; -2.1 is -1.05 and gives -1.
        map.transform.position = new Vector3(10, 0, -4);
        var lo = Map.Po2Lo(new Vector3(10 + offset, 3, -4 + offset));
        Assert.Equal(new Vector3(cell, 0, cell), lo);
        Assert.Equal(new Vector3(10 + 2 * 3, 0, -4 + 2 * 1), Map.Lo2Po(new Vector3(3, 0, 1)));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(3f, 3f, true)]
    [InlineData(4f, 0f, false)]     // x equal to the number of rows
    [InlineData(0f, 4f, false)]
    [InlineData(-0.5f, 0f, false)]  // nearest would be 0, but negative positions are invalid
    [InlineData(0f, -1f, false)]
    [InlineData(3.4f, 0f, true)]
    public void ValidLocations(float x, float z, bool valid)
    {
        using var h = WorldKit.Boot();
        var map = FourByFour();
        Assert.Equal(valid, map.IsValidLocation(new Vector3(x, 0, z)));
    }

    [Fact]
    public void ChunkIndicesRunAlongZInsideX()
    {
        using var h = WorldKit.Boot();
        // Four rows by six columns at side 2 make 2 by 3 chunks; the unequal sides reveal swapped
        // axes.
        var map = WorldKit.Build(Enumerable.Repeat("......", 4).ToArray(), 2, Enumerable.Repeat(true, 6).ToArray(), Vector3.Zero);
        Assert.Equal(2 * 3, map.chunks.Count);
        Assert.Equal(0, Map.DetermineChunk(new Vector3(1, 0, 1)));
        Assert.Equal(2, Map.DetermineChunk(new Vector3(0, 0, 5)));
        // Cell (3, 2) lies in chunk row 1, column 1, so its index is 1 * 3 + 1 = 4.
        Assert.Equal(4, Map.DetermineChunk(new Vector3(3, 0, 2)));
        Assert.Equal(new Vector3(1, 0, 1), map.ParseChunk(4));
        // Chunk 3 is (1, 0) and chunk 2 is (0, 2), so their difference is (1, -2).
        Assert.Equal(new Vector3(1, 0, -2), map.SubChunk(3, 2));
        for (int i = 0; i < map.chunks.Count; i++)
            Assert.Equal(i, Map.DetermineChunk(map.chunks[i].location));
    }
}
