/*
 * Starts the first level directly and holds a key down until ore arrives, covering the way from
 * key input through walking and digging to the amounts and the counter on screen.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

/// <summary>The real first level, played through the keyboard path the window uses.</summary>
public class Level1PlayTests
{
    [Fact]
    public void HoldingDWalksDigsAndTheCounterCountsTheOre()
    {
        using var h = new GameHarness(quickStartLevel: 1);
        h.Step();
        var res = ResManager.instance!;
        var start = Player.instance!.transform.position;
        // Stone and gold are added up, so the test doesn't depend on which ore is dug first.
        float before = res.stoneAmount + res.goldAmount;

        Input.SetKey(KeyCode.D, true);
        bool gained = h.RunUntil(() => res.stoneAmount + res.goldAmount > before, maxSeconds: 30f);
        Input.SetKey(KeyCode.D, false);

        Assert.True(gained, "no ore reached the avatar within 30 s of holding D");
        Assert.True(Player.instance!.transform.position.X > start.X, "the avatar did not walk right");
        // The run stops as soon as the amount rises, so one more step is made before the bar is
        // read.
        h.Step();
        var bar = (ResTopBar)res.resTopBar!;
        Assert.True(bar.stoneUI!.activeInHierarchy, "the stone counter of the resource bar is not shown");
        Assert.Equal(NumberFormatTool.FormatNumber((int)res.stoneAmount), bar.stoneTxt!.text);
    }
}
