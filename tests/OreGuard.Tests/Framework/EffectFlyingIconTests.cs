/*
 * Checks icons and relic cards that fly over a canvas to a target, go back to their pools and run
 * a callback. The constructor steps the harness once, takes EffectManager.instance and makes a
 * canvas whose transform is the parent of what flies. Tests find copies in flight in a pool's
 * outsides list and count callback runs to see when a flight has finished.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class EffectFlyingIconTests : IDisposable
{
    readonly GameHarness h = new();
    readonly EffectManager fx;
    readonly Transform bar;

    public EffectFlyingIconTests()
    {
        h.Step();
        fx = EffectManager.instance!;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<OreGuard.Engine.UI.Canvas>();
        bar = canvas.transform;
    }

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 12)]
    [InlineData(false, 50)]
    public void IconsReachTheTargetDuringAPauseAndTheCallbackRunsOnce(bool isCoin, int num)
    {
        var pool = isCoin ? fx.coinPool! : fx.warcoinPool!;
        fx.ShowExplosionEffect(Vector3.Zero);
        var blast = fx.bombFxPool!.outsides.Single();
        Time.timeScale = 0f;
        int finished = 0;
        var start = new Vector3(300, 500, 0);
        var target = new Vector3(900, 40, 0);
        fx.ShowAwardEffect(isCoin, start, target, bar, -1, num, () => finished++);
        // Copied, because outsides empties when the icons land and their positions are checked
        // after that.
        var icons = pool.outsides.ToList();
        Assert.Equal(num, icons.Count);
        Assert.All(icons, i => Assert.Same(bar, i.transform.parent));

        // Nothing has finished at 0.7 s and everything has by 1.9 s, all with timeScale at 0. The
        // extra second further down shows that the callback runs once for the whole group, even
        // with 50 icons, and not once for each.
        h.RunFor(0.7f);
        Assert.Equal(0, finished);
        h.RunFor(1.2f);
        Assert.Equal(1, finished);
        Assert.Empty(pool.outsides);
        Assert.All(icons, i => Assert.True(Vector3.Distance(target, i.transform.position) < 0.01f));
        h.RunFor(1f);
        Assert.Equal(1, finished);
        Assert.True(blast.activeSelf);   // game time stood still
    }

    [Fact]
    public void NoIconsCreateNothingAndStillFinishOnce()
    {
        int finished = 0;
        // Kept to show afterwards that a request for zero icons made no new copy, although the
        // callback still runs.
        int made = fx.coinPool!.length;
        fx.ShowAwardEffect(true, Vector3.Zero, Vector3.One, bar, -1, 0, () => finished++);
        h.RunFor(0.5f);
        Assert.Equal(1, finished);
        Assert.Equal(made, fx.coinPool.length);
        Assert.Empty(fx.coinPool.outsides);
    }

    [Fact]
    public void ABoughtRelicFliesAsACardShowingItToTheBag()
    {
        // This child holds place 0 first, so the card, which is given index 0, has to move in
        // front of it.
        new GameObject("bagButton").transform.SetParent(bar);
        var relic = new BonusUnit((BonusType)0, 1);
        int finished = 0;
        fx.ShowShopBonusFlyInBagEffect(relic, new Vector3(200, 300, 0), new Vector3(60, 680, 0), bar, 0, 1, () => finished++);
        var card = fx.bonusCellPool!.outsides.Single();
        Assert.Same(card.transform, bar.GetChild(0));
        Assert.Equal(relic.Brief, card.transform.Find("Brief")!.gameObject.GetComponent<OreGuard.Engine.UI.Text>()!.text);
        Assert.NotEqual("", relic.Brief);
        h.RunFor(2f);
        Assert.Equal(1, finished);
        Assert.Empty(fx.bonusCellPool.outsides);
    }

    [Fact]
    public void AnIconTakesTheSiblingPlaceItIsGiven()
    {
        new GameObject("first").transform.SetParent(bar);
        new GameObject("second").transform.SetParent(bar);
        // Two children are already there, so index 0 must put the icon ahead of both. No time is
        // run, so it is still in outsides.
        fx.ShowAwardEffect(false, Vector3.Zero, Vector3.One, bar, 0, 1, null);
        Assert.Same(fx.warcoinPool!.outsides[0].transform, bar.GetChild(0));
    }
}
