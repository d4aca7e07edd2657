using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

/// <summary>A construction that counts the interactions it receives.</summary>
public sealed class CountingConstruction : Construction
{
    public int interactions;
    public override void Interact() => interactions++;
}
