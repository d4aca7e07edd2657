/*
 * Checks how the FPS label behaves on simulated frames of fixed length, with a label and an
 * FPSDisplay built on one object and no booted game.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class FPSDisplayTests : IDisposable
{
    readonly GameHarness h = new(boot: false);

    public void Dispose() => h.Dispose();

    static (GameObject go, Text label, FPSDisplay fps) Display()
    {
        var go = new GameObject("fps");
        var label = go.AddComponent<Text>();
        var fps = go.AddComponent<FPSDisplay>();
        fps.fpsText = label;
        return (go, label, fps);
    }

    [Fact]
    public void TheLabelStartsNearTenTimesTheRateAndSettlesOnIt()
    {
        var (_, label, _) = Display();
        // A single frame of 1/60 s reads 600, ten times the true rate, so tests of the settled
        // value must first run many frames, here 300.
        h.Step(1, 1f / 60f);
        Assert.Equal("600 FPS", label.text);
        h.Step(300, 1f / 60f);
        Assert.Equal("60 FPS", label.text);
    }

    [Fact]
    public void ASteadyRateKeepsTheSameLabelTextFrameAfterFrame()
    {
        var (go, label, fps) = Display();
        h.Step(300, 1f / 60f);
        var settled = label.text;
        h.Step(30, 1f / 60f);
        Assert.Equal("60 FPS", label.text);
        // Same compares the string object, not its letters, so a display that builds an equal new
        // string for an unchanged rate fails here.
        Assert.Same(settled, label.text);

        // A label put in its place shows the rate from the next frame on.
        var other = go.AddComponent<Text>();
        fps.fpsText = other;
        h.Step(1, 1f / 60f);
        Assert.Equal("60 FPS", other.text);
    }
}
