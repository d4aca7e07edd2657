/*
 * Checks how HintManager takes hint objects from its pools, shows them and puts them back,
 * measured in harness time. The constructor steps one frame before it reads the manager's
 * instance, and xUnit builds the class anew for each test, so no test sees another's hints. A hint
 * on show is listed in its pool's outsides and moves back to pool when its time is up.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class HintManagerTests : IDisposable
{
    readonly GameHarness h = new();
    readonly HintManager hints;

    public HintManagerTests()
    {
        h.Step();
        hints = HintManager.instance!;
    }

    public void Dispose() => h.Dispose();

    static string LabelOf(GameObject hint) => hint.transform.GetChild(0).gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void AHintShowsItsTextAtTheManagerAndGoesBackAfterFourSecondsNotBefore()
    {
        hints.ShowText("金币不足");
        var hint = hints.hintPool!.outsides.Single();
        Assert.Equal("金币不足", LabelOf(hint));
        Assert.Same(hints.transform, hint.transform.parent);
        Assert.True(hint.activeInHierarchy);
        // The two runs bracket the four-second life: 3.9 s is still inside it, and 3.9 + 0.15 =
        // 4.05 s is just past it.
        h.RunFor(3.9f);
        Assert.True(hint.activeSelf);
        h.RunFor(0.15f);
        Assert.False(hint.activeSelf);
        Assert.Contains(hint, hints.hintPool.pool);
    }

    [Fact]
    public void WarningsAndAdBannersComeFromTheirOwnPools()
    {
        hints.ShowWarningText("建筑已被摧毁！");
        hints.ShowADHint();
        Assert.Empty(hints.hintPool!.outsides);
        var warning = hints.dangerHintPool!.outsides.Single();
        Assert.Equal("建筑已被摧毁！", LabelOf(warning));
        Assert.StartsWith("DangerHint_", warning.name);
        Assert.Single(hints.adHintPool!.outsides);
        Assert.NotSame(hints.hintPool, hints.dangerHintPool);
        h.RunFor(4.05f);
        Assert.Empty(hints.dangerHintPool.outsides);
        Assert.Empty(hints.adHintPool.outsides);
    }

    [Fact]
    public void TenHintsInOneFrameGrowThePoolToTenAndAllGoBack()
    {
        // The pool starts with five copies, so ten requests in one frame must add five more; those
        // stay in the pool afterwards.
        Assert.Equal(5, hints.hintPool!.length);
        for (int i = 0; i < 10; i++) hints.ShowText("第" + i + "波战斗胜利!");
        Assert.Equal(10, hints.hintPool.outsides.Count(g => g.activeSelf));
        Assert.Equal(10, hints.hintPool.length);
        h.RunFor(4.05f);
        Assert.Empty(hints.hintPool.outsides);
        Assert.Equal(10, hints.hintPool.pool.Count);
    }

    [Fact]
    public void APauseHoldsAShownHint()
    {
        hints.ShowText("战斗加速！");
        var hint = hints.hintPool!.outsides.Single();
        h.RunFor(2f);
        // Time run at scale 0 does not count towards the hint's life: 2 + 1.9 = 3.9 s keeps it up,
        // and 0.2 s more makes 4.1 s.
        Time.timeScale = 0f;
        h.RunFor(10f);
        Assert.True(hint.activeSelf);
        Time.timeScale = 1f;
        h.RunFor(1.9f);
        Assert.True(hint.activeSelf);
        h.RunFor(0.2f);
        Assert.False(hint.activeSelf);
    }

    [Fact]
    public void AShownHintRisesFromItsPlaceAndFadesBeforeItGoesBack()
    {
        hints.ShowText("购买成功");
        var hint = hints.hintPool!.outsides.Single();
        var rt = hint.GetComponent<RectTransform>()!;
        float startY = rt.GetScreenRect().center.Y;
        var look = hint.GetComponent<HintFloat>()!;
        h.RunFor(look.duration + 0.1f);
        // Y shrinks as the hint moves up the screen, so the start minus the present position is
        // the height gained.
        Assert.True(startY - rt.GetScreenRect().center.Y > look.rise * 0.5f);
        Assert.Equal(0f, hint.GetComponent<CanvasGroup>()!.alpha, 3);

        // The extra three seconds let the hint return while still faded, so showing it again must
        // restore both its alpha and its place.
        h.RunFor(3f);
        for (int i = 0; i < 5; i++) hints.ShowText("购买成功");   // the last of them is the same copy again
        Assert.Same(hint, hints.hintPool.outsides[^1]);
        Assert.Equal(1f, hint.GetComponent<CanvasGroup>()!.alpha);
        h.Step();
        // One frame has already run, so a small rise, under a fifth of the full one, is allowed.
        Assert.True(MathF.Abs(startY - rt.GetScreenRect().center.Y) < look.rise * 0.2f);
    }

    [Fact]
    public void TheCurseBannerShowsForThreeSecondsThenTheFourthSlotBannerThenNeither()
    {
        var curse = hints.negaBonusHint!;
        var slot = hints.fourthEquipPosHint!;
        Assert.False(curse.activeSelf || slot.activeSelf);
        hints.ShowNegaBonusHint();
        // The checks fall at 2.9, 3.1, 5.9 and 6.2 s in total, on either side of the changes at
        // about three and six seconds.
        h.RunFor(2.9f);
        Assert.True(curse.activeSelf);
        Assert.False(slot.activeSelf);
        h.RunFor(0.2f);
        Assert.False(curse.activeSelf);
        Assert.True(slot.activeSelf);
        h.RunFor(2.8f);
        Assert.True(slot.activeSelf);
        h.RunFor(0.3f);
        Assert.False(curse.activeSelf || slot.activeSelf);
    }

    [Fact]
    public void AHintAskedForBeforeTheManagersFirstFrameStillShows()
    {
        using var fresh = new GameHarness();
        // No frame has run on this second harness, so the pool has to be ready without one. The
        // instance is read again because the hints field was taken from the first harness.
        HintManager.instance!.ShowText("存档失败");
        Assert.Single(HintManager.instance.hintPool!.outsides);
    }
}
