/*
 * Drives the opening effect on a booted harness and checks that its banner is active at once,
 * still there after one second and gone after three, and that the scene loader is told to end
 * once.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class EffectOpeningTests : IDisposable
{
    readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void TheOpeningShowsItsBannerEndsTheBlackScreenAndClearsAway()
    {
        h.Step();
        var fx = EffectManager.instance!;
        var loader = new GameObject("Loader").AddComponent<CountingSceneLoader>();
        fx.PlayActionDirector();
        var banner = fx.director!.banner!;
        Assert.Equal(1, loader.ended);
        Assert.True(banner.activeInHierarchy);
        h.RunFor(1f);
        Assert.True(banner.activeSelf);
        h.RunFor(2f);
        Assert.False(banner.activeSelf);
    }
}
