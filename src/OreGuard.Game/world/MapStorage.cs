using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The record of "map.dat": chunk availability and the blocks still present, by list index.</summary>
public class MapStorage : ISaveable
{
    /// <summary>The level the record was written on.</summary>
    public int level;
    public List<bool> chunkAvailables = new();
    public List<bool> blockAvailables = new();
    /// <summary>Entry i: the record construction i of the map's construction list writes of itself.</summary>
    public List<CstrStorage> cstrStorages = new();
    public float totalIntegrity;
    public int conclusion;
}
