using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>One block kind of the shared block table (data/tables/blocks.json).</summary>
public sealed class BlockKind
{
    /// <summary>The character that stands for the kind in a level's rows.</summary>
    public string symbol = "";
    public float blockHp = 3f;
    public Color color = Color.white;
    public string breakSound = "";
    public List<DropEntry> dropItems = new();
    /// <summary>Ore flecks set into the block's faces: how many of the fleck template's, and their colour.</summary>
    public int fleckCount;
    public Color fleckColor = Color.white;
}
