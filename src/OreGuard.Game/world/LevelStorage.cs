using System.Collections;
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The record of "level.dat".</summary>
public sealed class LevelStorage : ISaveable
{
    public int atLevel;
    public int highestLevel;
}
