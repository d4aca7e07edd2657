/*
 * Lists the block kinds; Block registers GRASS without blocking its cell.
 */
namespace OreGuard.Game;

/// <summary>The block kinds.</summary>
public enum BlockType
{
    BLACK = 0, DIRT = 1, STONE = 2, HalfGold = 3, GOLD = 4, HALFREDGEM = 5, REDGEM = 6,
    HALFDIAMOND = 7, DIAMOND = 8, GRASS = 9, Chest = 10, STEEL = 11,
}
