namespace OreGuard.Game;

/// <summary>The kinds of rewarded ads.</summary>
public enum AdType
{
    None = 100,
    /// <summary>The miner house's adrenaline boost.</summary>
    Adrenaline = 101,
    /// <summary>Five times the wave chest's reward.</summary>
    WaveChest = 102,
    /// <summary>Three times the last star gain in the relic shop.</summary>
    TripleStar = 103,
    /// <summary>Rebuilding every destroyed construction.</summary>
    Recover = 104,
    /// <summary>A test ad whose reward shows the ad hint.</summary>
    Test = 105,
}
