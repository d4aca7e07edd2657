/*
 * Checks the tween engine: easing curves, single tweens, loops, sequences, killing, paths and
 * shakes. Most tests start a tween on a local variable or a transform, move time on with Tick,
 * which calls TweenRunner directly, and compare the value reached. Where whole frames matter, for
 * the time scale or for destroying an object, the GameHarness steps instead. Steps are mostly
 * binary fractions such as 0.25, so that times add up exactly and a boundary is hit, not narrowly
 * missed.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using Xunit;

namespace OreGuard.Tests.Engine;

public class TweenTests : IDisposable
{
    readonly GameHarness h = new(boot: false, dataRoot: GameHarness.TestData);

    public void Dispose() => h.Dispose();

    /// <summary>Advances tweens directly (no frame cap on long steps).</summary>
    static void Tick(float dt, int times = 1)
    {
        for (int i = 0; i < times; i++) TweenRunner.Tick(dt, dt);
    }

    /// <summary>
    /// Flash is left out because its end depends on its parameter: it ends at 0 with 2 and at 1
    /// with 3. A new Ease member joins this test by itself and must run from 0 to 1.
    /// </summary>
    public static IEnumerable<object[]> EndingEases() =>
        Enum.GetValues<Ease>().Where(e => e != Ease.Flash).Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(EndingEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// At t = 0.5, InQuad gives 0.5² = 0.25, OutQuad 1 - 0.25 = 0.75 and InCubic 0.5³ = 0.125.
    /// Flash with parameter 2 goes up to 1 at the middle and back to 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0f, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0f, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0f, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0f, 0.5f, 0.125f)]
    [InlineData(Ease.Flash, 2f, 0.5f, 1f)]
    [InlineData(Ease.Flash, 2f, 1f, 0f)]
    [InlineData(Ease.Flash, 3f, 1f, 1f)]
    public void EasesBendProgress(Ease ease, float parameter, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t, parameter), 4);

    [Fact]
    public void OutBackOvershootsBeforeSettling()
    {
        // Samples the curve at 0.01 to 0.99; anything above 1 is overshoot, since the ease ends at
        // 1.
        float peak = Enumerable.Range(1, 99).Max(i => EaseFunctions.Evaluate(Ease.OutBack, i / 100f));
        Assert.True(peak > 1.05f);
    }

    [Fact]
    public void AFloatTweenRunsFromItsStartToItsEndThenCompletesOnce()
    {
        float v = 2f;
        int completes = 0, kills = 0;
        var t = DOTween.To(() => v, x => v = x, 6f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        // The way from 2 to 6 is 4 units in 1 s: 3 after 0.25 s and 5 after 0.75 s. The third step
        // goes on to 1.25 s, and the value must stop at 6.
        Tick(0.25f);
        Assert.Equal(3f, v, 4);
        Tick(0.5f);
        Assert.Equal(5f, v, 4);
        Assert.True(t.IsPlaying());
        Tick(0.5f);
        Assert.Equal(6f, v, 4);
        // A step after the end shows that neither callback fires twice.
        Tick(1f);
        Assert.Equal((1, 1), (completes, kills));
        Assert.False(t.IsActive());
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Fact]
    public void TheStartValueIsTakenWhenTheDelayEnds()
    {
        var go = new GameObject("mover");
        var t = go.transform.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Tick(0.25f);
        // Moved during the delay, so the tween must start from 4, not from 0 where it was created.
        // Half of its second later it is midway between 4 and 10, at 7.
        go.transform.position = new Vector3(4, 0, 0);
        Tick(0.25f);
        Assert.Equal(new Vector3(4, 0, 0), go.transform.position);
        Tick(0.5f);
        Assert.Equal(7f, go.transform.position.X, 4);
        Assert.True(t.IsActive());
    }

    [Theory]
    // loop type, time, value of a 0→1 linear tween of 1 s played twice
    [InlineData(LoopType.Restart, 1.5f, 0.5f)]
    [InlineData(LoopType.Restart, 2f, 1f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    [InlineData(LoopType.Incremental, 1.5f, 1.5f)]
    [InlineData(LoopType.Incremental, 2f, 2f)]
    public void LoopsRepeatBounceOrBuildOn(LoopType type, float at, float expected)
    {
        float v = 0f;
        DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type);
        // In the second pass Yoyo runs backwards, so 1.25 s gives 1 - 0.25 = 0.75. Incremental
        // starts that pass from the end of the first, so 1.5 s gives 1 + 0.5.
        Tick(at / 4, 4);
        Assert.Equal(expected, v, 4);
    }

    [Fact]
    public void SequenceItemsRunInTimelineOrderAtTheirTimes()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0, d = 0;
        float now = 0;
        void Note(string s) => log.Add($"{now:0.##} {s}");
        // Before the prepend, a fills 0 to 1 s, the callback sits at 1, b fills 1 to 2, c joins
        // b's start, d starts at 0.5 and the interval ends at 3. PrependInterval moves everything
        // by 0.5 s, hence d at 1, b at 1.5 and a length of 3.5 s.
        var seq = DOTween.Sequence()
            .Append(DOTween.To(() => a, x => a = x, 1f, 1f).OnComplete(() => Note("a done")))
            .AppendCallback(() => Note("cb"))
            .Append(DOTween.To(() => b, x => b = x, 1f, 1f).OnStart(() => Note("b start")))
            .Join(DOTween.To(() => c, x => c = x, 1f, 0.5f).OnStart(() => Note("c start")))
            .Insert(0.5f, DOTween.To(() => d, x => d = x, 1f, 0.25f).OnStart(() => Note("d start")))
            .AppendInterval(1f)
            .AppendCallback(() => Note("end"))
            .PrependInterval(0.5f)
            .OnComplete(() => Note("complete"));
        Assert.Equal(3.5f, seq.Duration());
        // The clock is raised before the tick, so a note carries the time the step ends at. 16
        // steps make 4 s, past the end.
        for (int i = 0; i < 16; i++) { now += 0.25f; Tick(0.25f); }
        Assert.Equal(new[] { "1 d start", "1.5 a done", "1.5 cb", "1.5 b start", "1.5 c start", "3.5 end", "3.5 complete" }, log);
        Assert.Equal((1f, 1f, 1f, 1f), (a, b, c, d));
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void OneLongStepStillRunsEveryCallbackInOrder()
    {
        var log = new List<string>();
        // Inserted out of time order on purpose: the callbacks must fire by their place on the
        // timeline, even when one step covers them all.
        DOTween.Sequence()
            .InsertCallback(2f, () => log.Add("late"))
            .InsertCallback(0f, () => log.Add("first"))
            .InsertCallback(1f, () => log.Add("middle"))
            .OnComplete(() => log.Add("complete"));
        Tick(10f);
        Assert.Equal(new[] { "first", "middle", "late", "complete" }, log);
    }

    [Fact]
    public void ASequenceEaseBendsItsWholeTimeline()
    {
        float v = 0f;
        DOTween.Sequence().Append(DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        // Halfway through, InQuad puts the timeline at 0.25 s, and the linear tween inside follows
        // to 0.25.
        Tick(0.5f);
        Assert.Equal(0.25f, v, 4);
    }

    [Fact]
    public void UnscaledTweensKeepRunningAtTimeScaleZero()
    {
        float scaled = 0f, unscaled = 0f;
        DOTween.To(() => scaled, x => scaled = x, 1f, 0.5f);
        DOTween.To(() => unscaled, x => unscaled = x, 1f, 0.5f).SetUpdate(true);
        Time.timeScale = 0f;
        // Uses whole frames because Tick passes the same dt twice and could not tell scaled from
        // unscaled time.
        h.RunFor(1f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void KillByTargetStopsItsRunningTweensButNotThoseInsideSequences()
    {
        var x = new GameObject("x").transform;
        var y = new GameObject("y").transform;
        int completes = 0;
        // This tween also has x as its target but belongs to a sequence, so the kills below must
        // neither count nor end it.
        var nested = x.DOScale(2f, 1f);
        DOTween.Sequence().Append(nested);
        x.DOMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++);
        var other = y.DOMove(new Vector3(5, 0, 0), 1f);
        Tick(0.5f);

        Assert.Equal(1, DOTween.Kill(x, complete: true));
        Assert.Equal(new Vector3(5, 0, 0), x.position);
        Assert.Equal(1, completes);
        Assert.True(nested.IsActive());
        Assert.True(other.IsActive());

        // Killed before any tick and without completing, so Y stays at 0.
        x.DOMoveY(3f, 1f);
        Assert.Equal(1, DOTween.Kill(x));
        Tick(1f);
        Assert.Equal(0f, x.position.Y);
        // The sequence had 0.5 s and then 1 s, so its scale tween has reached 2 in spite of both
        // kills.
        Assert.Equal(2f, x.localScale.X, 4);
    }

    [Fact]
    public void ATweenOfADestroyedObjectEndsQuietly()
    {
        var go = new GameObject("gone");
        var r = go.AddComponent<MeshRenderer>();
        int callbacks = 0;
        var move = go.transform.DOMoveX(4f, 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var colour = r.DOColor(Color.red, 1f).OnComplete(() => callbacks++);
        var seq = DOTween.Sequence().AppendInterval(0.1f).Append(go.transform.DOScale(3f, 1f));
        Tick(0.25f);
        EngineObject.Destroy(go);
        // A frame passes so that the destruction has taken effect before the tweens go on. The
        // ticks after it run past the end of each tween, yet no OnComplete or OnKill may be
        // called.
        h.Step();
        Tick(1f);
        Tick(1f);
        Assert.False(move.IsActive());
        Assert.False(colour.IsActive());
        Assert.False(seq.IsActive());
        Assert.Equal(0, callbacks);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void PausedTweensWaitAndCompleteJumpsToTheEnd()
    {
        float v = 0f;
        var t = DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).Pause();
        Tick(0.5f);
        Assert.Equal(0f, v);
        Assert.False(t.IsPlaying());
        t.Play();
        Tick(0.5f);
        Assert.Equal(0.5f, v, 4);
        // Jumps from 0.5 to the end value and finishes the tween without another tick.
        t.Complete();
        Assert.Equal(1f, v);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void APathStartsWhereTheObjectIsAndMovesAtAnEvenSpeed()
    {
        var t = new GameObject("p").transform;
        t.position = new Vector3(0, 0, 0);
        // The object's own position is the first point, so the path is 2 units along X and then 2
        // along Z. At 4 units per second it has gone 1 unit after 0.25 s and 3 after 0.75 s, which
        // is (2, 0, 1).
        t.DOPath(new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2) }, 1f).SetEase(Ease.Linear);
        Tick(0.25f);
        Assert.Equal(new Vector3(1, 0, 0), t.position);
        Tick(0.5f);
        Assert.Equal(new Vector3(2, 0, 1), t.position);
        Tick(0.5f);
        Assert.Equal(new Vector3(2, 0, 2), t.position);

        var s = new GameObject("s").transform;
        s.DOPath(new[] { new Vector3(1, 0, 1), new Vector3(2, 0, 0), new Vector3(3, 0, 1) }, 1f, PathType.CatmullRom);
        Tick(0.5f);
        Assert.NotEqual(0f, s.position.Z); // a curve, not a straight line
        Tick(0.75f);
        Assert.Equal(new Vector3(3, 0, 1), s.position);
    }

    [Fact]
    public void ShakesAndPunchesMoveThenSettleBackOnTheStart()
    {
        var t = new GameObject("shake").transform;
        t.localPosition = new Vector3(1, 2, 3);
        t.localScale = Vector3.One;
        t.DOShakePosition(1f, 0.5f);
        t.DOPunchScale(new Vector3(0.3f), 1f);
        float maxMove = 0f, maxScale = 0f;
        for (int i = 0; i < 20; i++)
        {
            Tick(0.05f);
            maxMove = MathF.Max(maxMove, Vector3.Distance(t.localPosition, new Vector3(1, 2, 3)));
            maxScale = MathF.Max(maxScale, t.localScale.X - 1f);
        }
        // Twenty steps of 0.05 s can add up to slightly less than 1 s in floats; this one makes
        // sure both tweens are over.
        Tick(0.1f);
        // The lower bounds prove that something moved; the upper ones are the given strengths with
        // a little room for rounding.
        Assert.InRange(maxMove, 0.05f, 0.5001f);
        Assert.InRange(maxScale, 0.05f, 0.3001f);
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Theory]
    // loop type, after how long, expected value of the inner 0→1 tween, callbacks fired so far
    [InlineData(LoopType.Restart, 1.5f, 0.5f, 2)]
    [InlineData(LoopType.Restart, 3f, 1f, 3)]
    [InlineData(LoopType.Yoyo, 1.5f, 0.5f, 1)]
    [InlineData(LoopType.Yoyo, 2f, 0f, 2)] // the third pass begins at 2 s
    [InlineData(LoopType.Yoyo, 2.75f, 0.75f, 2)]
    public void ALoopingSequenceReplaysItsContentsEachPass(LoopType type, float after, float value, int callbacks)
    {
        float v = 0f;
        int fired = 0;
        var inner = DOTween.Sequence().Append(DOTween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear));
        // The callback sits at the start of a 1 s pass. With Restart it fires at 0, 1 and 2 s.
        // With Yoyo the second pass runs backwards without firing it, so the next call comes when
        // the third pass begins.
        DOTween.Sequence().AppendCallback(() => fired++).Append(inner).SetLoops(3, type);
        Tick(after / 8, 8);
        Assert.Equal(value, v, 4);
        Assert.Equal(callbacks, fired);
    }

    [Fact]
    public void ANestedTweenCannotJoinTwoSequences()
    {
        float v = 0f;
        var t = DOTween.To(() => v, x => v = x, 1f, 1f);
        var first = DOTween.Sequence().Append(t);
        // The second Append is refused with a logged error: the tween stays in the first sequence
        // and the second keeps a length of 0.
        var second = DOTween.Sequence().Append(t);
        Assert.Equal(1f, first.Duration());
        Assert.Equal(0f, second.Duration());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
