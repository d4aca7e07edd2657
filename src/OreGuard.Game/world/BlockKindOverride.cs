namespace OreGuard.Game;

/// <summary>A level's own values for a block kind; what it leaves out comes from the shared table.</summary>
public sealed class BlockKindOverride
{
    public float? blockHp;
    public List<DropEntry>? dropItems;
}
