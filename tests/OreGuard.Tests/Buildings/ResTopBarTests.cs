/*
 * Covers the resource bar's reaction to changing amounts: rows, counter flash, icon pop and the
 * new-resource popup. Amounts go in through ResManager, which drives the bar it holds as
 * resTopBar, and RunFor moves game time on so that each effect is sampled while it runs or after
 * it ends.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class ResTopBarTests
{
    // The first stone: its row shows, its counter flashes green and its icon pops, and the popup names
    // stone for three seconds.
    [Fact]
    public void TheFirstStoneShowsItsRowFlashesAndAnnouncesItself()
    {
        using var h = Level();
        var rm = ResManager.instance!;
        var bar = (ResTopBar)rm.resTopBar!;
        Assert.False(bar.stoneUI!.activeSelf);
        rm.AddResourceAmount(ResType.STONE, 3f);
        Assert.True(bar.stoneUI.activeSelf);
        Assert.Equal("3", bar.stoneTxt!.text);
        Assert.True(bar.unlockNewResourcePopup!.activeSelf);
        Assert.Equal(("石头", "石头可在大本营处兑换1金币"), (bar.newResourceTxt!.text, bar.newResourceDescTxt!.text));
        // Samples the animation midway; by 1.15 seconds in all, colour and scale must be back at
        // rest.
        h.RunFor(0.15f);
        Assert.True(bar.stoneTxt.color.g > 0.9f && bar.stoneTxt.color.r < 0.9f, "the counter does not flash green");
        Assert.True(bar.stoneUI.transform.GetChild(0).localScale.X > 1.1f, "the icon does not pop");
        h.RunFor(1f);
        Assert.Equal(Color.white, bar.stoneTxt.color);
        Assert.Equal(Vector3.One, bar.stoneUI.transform.GetChild(0).localScale);
        Assert.True(bar.unlockNewResourcePopup.activeSelf);
        // Brings the total to 3.15 seconds, just past the popup's three.
        h.RunFor(2f);
        Assert.False(bar.unlockNewResourcePopup.activeSelf);
    }

    // A second popup replaces the texts; the popup closes three seconds after the first.
    [Fact]
    public void ASecondPopupReplacesTheFirstAndClosesWithIt()
    {
        using var h = Level();
        var rm = ResManager.instance!;
        var bar = (ResTopBar)rm.resTopBar!;
        rm.AddResourceAmount(ResType.STONE, 1f);
        h.RunFor(1f);
        rm.AddResourceAmount(ResType.GOLD, 1f);
        Assert.Equal("黄金！", bar.newResourceTxt!.text);
        // This is 3.1 seconds after the stone but only 2.1 after the gold, so a popup that
        // restarted its time on gold would still be open here.
        h.RunFor(2.1f);
        Assert.False(bar.unlockNewResourcePopup!.activeSelf);
    }

    // Spent to 0, a row stays until the bar starts again; stars only redraw.
    [Fact]
    public void ASpentCurrencyKeepsItsRowUntilTheNextStart()
    {
        using var h = Level();
        var rm = ResManager.instance!;
        var bar = (ResTopBar)rm.resTopBar!;
        rm.AddResourceAmount(ResType.COIN, 10f);
        rm.SubResourceAmount(ResType.COIN, 10f);
        Assert.Equal("0", bar.coinTxt!.text);
        Assert.True(bar.coinUI!.activeSelf);
        // Init comes before the redraw: the spent row is hidden only once the bar has started
        // again, with the amount at 0.
        bar.Init();
        bar.UpdateResourceUI();
        Assert.False(bar.coinUI.activeSelf);
        // Lets the flash from the coin changes end, so the colour stored next is the resting one.
        h.RunFor(1.2f);
        var before = bar.coinTxt.color;
        bar.ChangeResourceAmount(ResType.STAR);
        // Early enough that a flash, had the star change begun one, would still tint the counter.
        h.RunFor(0.2f);
        Assert.Equal(before, bar.coinTxt.color);
    }
}
