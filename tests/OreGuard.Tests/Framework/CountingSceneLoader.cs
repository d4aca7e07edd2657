/*
 * Counts calls to ExitBlackDrama in ended; the override does not call the base method.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public sealed class CountingSceneLoader : SceneLoader
{
    public int ended;
    public override void ExitBlackDrama() => ended++;
}
