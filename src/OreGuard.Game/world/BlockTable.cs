namespace OreGuard.Game;

/// <summary>The shared block table: every kind by name.</summary>
public sealed class BlockTable
{
    public const string TableName = "blocks";
    /// <summary>The character of an empty cell.</summary>
    public string emptySymbol = ".";
    /// <summary>The template of a block's ore flecks (children, each one fleck renderer), by name.</summary>
    public string fleckTemplate = "";
    public Dictionary<BlockType, BlockKind> kinds = new();
}
