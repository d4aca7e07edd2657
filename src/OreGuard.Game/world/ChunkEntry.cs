namespace OreGuard.Game;

/// <summary>One chunk of the chunk grid: open from the start or for sale.</summary>
public sealed class ChunkEntry
{
    public bool available;
    public int cost;
}
