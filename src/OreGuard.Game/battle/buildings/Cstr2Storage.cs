namespace OreGuard.Game;

/// <summary>The record of a rebuild-once construction: the construction record and the next rebuild price.</summary>
public class Cstr2Storage : CstrStorage
{
    public float curCost;
}
