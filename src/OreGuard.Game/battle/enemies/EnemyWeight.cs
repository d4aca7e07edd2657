using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>How likely the summoner is to call one kind, by the fraction of its hit points lost.</summary>
public sealed class EnemyWeight
{
    public EnemyType type;
    public AnimationCurve weightCurve = new();
}
