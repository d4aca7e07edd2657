namespace OreGuard.Game;

/// <summary>The record of a generated map: the map record and the seed its layout was generated from.</summary>
public sealed class EndlessMapStorage : MapStorage
{
    public int seed;
}
