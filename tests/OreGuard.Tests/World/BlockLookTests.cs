using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

/// <summary>How the loader dresses the map: ore flecks on the blocks, the covers' chunk shading.</summary>
public class BlockLookTests
{
    /// <summary>The renderers under the model other than its own and the chest's lids.</summary>
    static MeshRenderer[] FlecksOf(Block b)
    {
        var lids = (b as PreChest)?.models.SelectMany(m => m.GetComponentsInChildren<MeshRenderer>(true)).ToHashSet() ?? new();
        return b.blockModel!.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.transform != b.blockModel && !lids.Contains(r)).ToArray();
    }

    // Every kind that yields gold, red gems or diamonds (and the chest) shows flecks in its ore's colour,
    // as many as the table says, riding on the model; plain kinds show none.
    [Theory]
    [InlineData(BlockType.HalfGold, true)]
    [InlineData(BlockType.GOLD, true)]
    [InlineData(BlockType.HALFREDGEM, true)]
    [InlineData(BlockType.REDGEM, true)]
    [InlineData(BlockType.HALFDIAMOND, true)]
    [InlineData(BlockType.DIAMOND, true)]
    [InlineData(BlockType.Chest, true)]
    [InlineData(BlockType.DIRT, false)]
    [InlineData(BlockType.STONE, false)]
    [InlineData(BlockType.STEEL, false)]
    public void OreKindsShowTheirOreInTheirFaces(BlockType kind, bool ore)
    {
        using var h = WorldKit.Boot();
        TestRelics.Set((1, 1f));      // the opening chest stays
        var k = LevelFile.SharedTable().kinds[kind];
        var map = WorldKit.Build(new[] { k.symbol + ".", ".." }, 2, new[] { true }, new Vector3(1, 0, 1));
        var b = map.BlockAt(0, 0)!;
        var flecks = FlecksOf(b);
        Assert.Equal(ore, k.fleckCount > 0);
        Assert.Equal(k.fleckCount, flecks.Length);
        Assert.All(flecks, r =>
        {
            Assert.Equal(k.fleckColor, r.color);
            Assert.True(r.isStatic);
            Assert.True(r.isActiveAndEnabled);
        });
        if (ore) Assert.NotEqual(k.color, k.fleckColor);

        // A covered block shrinks with its flecks; breaking takes them away with the model.
        var model = b.blockModel!;
        model.localScale = new Vector3(Chunk.CoveredScale);
        Assert.All(flecks, r => Assert.Equal(Chunk.CoveredScale, r.transform.lossyScale.X, 3));
        b.Break();
        h.RunFor(0.6f);
        Assert.All(flecks, r => Assert.False(r));
    }

    // Covers of every other chunk (a checkerboard of chunks) wear the other shade, so the borders of
    // the chunks show in the dark; cells of one chunk all look alike.
    [Fact]
    public void CoversShadeTheChunksAsACheckerboard()
    {
        using var h = WorldKit.Boot();
        var rows = Enumerable.Repeat("......", 6).ToArray();
        var map = WorldKit.Build(rows, 2, Enumerable.Repeat(false, 9).ToArray(), new Vector3(1, 0, 1));
        var alt = map.GetComponent<LevelFile>()!.altChunkDarkMat;
        Color? even = null, odd = null;
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 6; z++)
            {
                Assert.True(map.Covered(x, z));
                bool other = (x / 2 + z / 2) % 2 == 1;
                var looks = map.darkBlocks[x][z]!.GetComponentsInChildren<MeshRenderer>(true);
                var cap = looks.Single(r => r.materials.ContainsKey(alt));
                Assert.Equal(other ? alt : "", cap.material);
                if (other) { odd ??= cap.color; Assert.Equal(odd, cap.color); }
                else { even ??= cap.color; Assert.Equal(even, cap.color); }
            }
        Assert.NotEqual(even, odd);
    }
}
