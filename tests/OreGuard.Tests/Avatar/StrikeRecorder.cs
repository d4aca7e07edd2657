using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

/// <summary>An enemy that only records the damage of the last hit.</summary>
public sealed class StrikeRecorder : Enemy
{
    public float taken = float.NaN;

    public override void Hurt(float damage) => taken = damage;
}
