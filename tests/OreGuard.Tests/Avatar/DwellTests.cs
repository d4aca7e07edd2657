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

public class DwellTests
{
    static (GameHarness h, PlayerInteraction pi, CountingConstruction c) AtConstruction(bool canInteract = true)
    {
        var h = new GameHarness();
        h.Step();
        Player.instance!.StartGame();
        h.Step();
        var go = new GameObject("Workshop");
        var c = go.AddComponent<CountingConstruction>();
        c.canInteract = canInteract;
        return (h, Player.instance.playerInteraction!, c);
    }

    [Fact]
    public void TheConstructionDwellRunsTheInteractionOnceAfter064SecondsOfGameTime()
    {
        var (h, pi, c) = AtConstruction();
        using var _ = h;
        pi.Interact(c.gameObject);
        Assert.True(pi.canInteract);
        Assert.True(c.outlineOn);
        h.RunFor(0.6f);
        Assert.Equal(0, c.interactions);
        h.RunFor(0.1f);
        Assert.Equal(1, c.interactions);
        Assert.True(Log.Contains("建筑交互"));
        h.RunFor(3f);
        Assert.Equal(1, c.interactions);             // standing on does not open the panel again
        Assert.True(pi.canInteract);
        Assert.Same(c, pi.interactionConstruction);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void TheDwellFollowsGameTime(float timeScale)
    {
        var (h, pi, c) = AtConstruction();
        using var _ = h;
        Time.timeScale = timeScale;
        pi.Interact(c.gameObject);
        h.RunFor(0.6f / timeScale);
        Assert.Equal(0, c.interactions);
        h.RunFor(0.1f / timeScale);
        Assert.Equal(1, c.interactions);
    }

    [Fact]
    public void APauseHaltsTheDwellAndStopsTheInteractionChild()
    {
        var (h, pi, c) = AtConstruction();
        using var _ = h;
        pi.Interact(c.gameObject);
        h.RunFor(0.4f);
        LevelManager.instance!.Pause();
        h.RunFor(3f);
        Assert.Equal(0, c.interactions);
        Assert.False(pi.gameObject.activeSelf);
        Assert.False(pi.canInteract);
        Assert.Equal(0f, pi.highLightTime);
        Assert.False(c.outlineOn);
        LevelManager.instance.Continue();
        Assert.True(pi.gameObject.activeSelf);
        h.RunFor(1f);
        Assert.Equal(0, c.interactions);             // a new dwell needs a new contact
    }
}
