/*
 * Counts Spawn calls in one static total shared by all instances, which WorldKit.Boot sets back to
 * zero.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Tests.World;

/// <summary>A counted ore piece for drop tests.</summary>
public sealed class TestOre : Component, IOrePiece
{
    public static int spawned;
    public ResType kind = ResType.STONE;
    public ResType resourceType => kind;
    public void Spawn() => spawned++;
    public void SetTrialState(bool on) { }
}
