using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The record of "map.dat": chunk availability and the blocks still present, by list index.</summary>
public sealed class MapStorage : ISaveable
{
    public List<bool> chunkAvailables = new();
    public List<bool> blockAvailables = new();
    public float totalIntegrity;
    public int conclusion;
}
