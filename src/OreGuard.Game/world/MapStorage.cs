using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The record of "map.dat": chunk availability and the blocks still present, by list index.</summary>
public sealed class MapStorage : ISaveable
{
    public List<bool> chunkAvailables = new();
    public List<bool> blockAvailables = new();
    /// <summary>Entry i: the record construction i of the map's construction list writes of itself.</summary>
    public List<CstrStorage> cstrStorages = new();
    public float totalIntegrity;
    public int conclusion;
}
