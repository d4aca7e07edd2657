/*
 * Checks how game time drives coroutines, Invoke and the physics steps. Each test gets a
 * GameHarness without boot and a RoutineHost to run routines on, sets Time.timeScale where it
 * matters, and moves time on with h.Step, where 60 frames make one second of real time. Results
 * are read from the host's steps and done, from Probe's counters and from the static
 * Probe.journal.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Engine;

public class TimeTests : IDisposable
{
    readonly GameHarness h = new(boot: false);
    readonly RoutineHost host;

    public TimeTests()
    {
        // The journal is static, so entries of earlier tests would otherwise still be in it.
        Probe.journal.Clear();
        host = new GameObject("host").AddComponent<RoutineHost>();
    }

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(1f, 60, true)]   // 1 s of game time at speed 1
    [InlineData(2f, 30, true)]   // half the frames at speed 2
    [InlineData(2f, 28, false)]
    [InlineData(0f, 600, false)] // paused: never
    public void ScaledWaitsFollowTheTimeScale(float scale, int frames, bool done)
    {
        Time.timeScale = scale;
        // Waiting 0.99 s instead of 1 s keeps float rounding from deciding the result: 30 frames
        // at speed 2 give 1 s, while 28 give only 0.93 s.
        host.StartCoroutine(host.Wait(new WaitForSeconds(0.99f)));
        h.Step(frames);
        Assert.Equal(done, host.done);
    }

    [Fact]
    public void RealtimeWaitsRunWhilePaused()
    {
        Time.timeScale = 0f;
        host.StartCoroutine(host.Wait(new WaitForSecondsRealtime(0.5f)));
        // 29 frames are 0.483 s, just short of the wait; two more make 0.517 s.
        h.Step(29);
        Assert.False(host.done);
        h.Step(2);
        Assert.True(host.done);
    }

    [Fact]
    public void ARoutineStartedOnAnInactiveObjectNeverRuns()
    {
        host.gameObject.SetActive(false);
        var routine = host.StartCoroutine(host.Wait(null!));
        Assert.True(routine.isDone);
        Assert.Equal(0, host.steps);
        Assert.True(Log.Contains("inactive"));
        // Waking the object later must not revive the refused routine, so steps stays at 0.
        host.gameObject.SetActive(true);
        h.Step(3);
        Assert.Equal(0, host.steps);
        Assert.False(host.done);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivatedOrDestroyed()
    {
        host.StartCoroutine(host.Wait(null!));
        // StartCoroutine runs the routine up to its first yield at once, so one step is counted
        // before any frame.
        Assert.Equal(1, host.steps);
        host.gameObject.SetActive(false);
        h.Step(3);
        Assert.False(host.done);

        host.gameObject.SetActive(true);
        host.StartCoroutine(host.Wait(new WaitForSeconds(0.1f)));
        EngineObject.Destroy(host.gameObject);
        h.Step(20);
        Assert.False(host.done);
    }

    [Fact]
    public void NestedRoutinesAndWaitUntilResumeTheirParent()
    {
        bool flag = false;
        var order = new List<string>();
        System.Collections.IEnumerator Child()
        {
            order.Add("child");
            yield return new WaitUntil(() => flag);
            order.Add("child done");
        }
        System.Collections.IEnumerator Parent()
        {
            // A yielded IEnumerator runs as a child routine. One frame is enough for the child to
            // end and the parent to go on, as the single Step below shows.
            yield return Child();
            order.Add("parent");
        }
        host.StartCoroutine(Parent());
        h.Step(5);
        Assert.Equal(new[] { "child" }, order);
        flag = true;
        h.Step();
        Assert.Equal(new[] { "child", "child done", "parent" }, order);
    }

    [Theory]
    [InlineData(1f, 0.5f, 31, true)]
    [InlineData(1f, 0.5f, 29, false)]
    [InlineData(2f, 0.5f, 16, true)]
    [InlineData(0f, 0.1f, 300, false)]
    public void InvokeCallsAfterTheDelayOfGameTime(float scale, float delay, int frames, bool called)
    {
        // The frame counts sit close to the delay: 31 frames are 0.517 s, 29 are 0.483 s, and 16
        // at speed 2 are 0.533 s.
        Time.timeScale = scale;
        var p = new GameObject("p").AddComponent<Probe>();
        p.label = "p";
        Probe.journal.Clear();
        p.Invoke(nameof(Probe.Ping), delay);
        h.Step(frames);
        Assert.Equal(called, Probe.journal.Contains("p.Ping"));
    }

    [Fact]
    public void CancelInvokeStopsAPendingCall()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        p.label = "p";
        p.Invoke(nameof(Probe.Ping), 0.1f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        p.CancelInvoke(nameof(Probe.Ping));
        h.Step(30);
        Assert.DoesNotContain("p.Ping", Probe.journal);
    }

    [Fact]
    public void PhysicsStepsKeepTheirRealRateAtDoubleSpeedAndStopWhilePaused()
    {
        var um = new GameObject("um").AddComponent<UpdateManager>();
        var p = new GameObject("p").AddComponent<Probe>();
        h.Step(60); // 1 s at speed 1: 50 steps of 0.02 s
        Assert.InRange(p.fixedUpdates, 49, 51);

        // The fixed step is expected to double with the speed: 60 frames are now 2 s of game time,
        // which in steps of 0.04 s is again about 50.
        Time.timeScale = 2f;
        p.fixedUpdates = 0;
        h.Step(60);
        Assert.InRange(p.fixedUpdates, 49, 52);
        Assert.Equal(um.defaultFixedDeltaTime * 2f, Time.fixedDeltaTime, 5);

        Time.timeScale = 0f;
        p.fixedUpdates = 0;
        h.Step(60);
        Assert.Equal(0, p.fixedUpdates);
    }

    [Fact]
    public void ALongFrameDoesNotSpiral()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        // A frame of 5 s would need 250 steps of 0.02 s, so the cap has to cut it. The normal
        // frame after it must not catch up on the rest.
        h.Step(1, 5f);
        Assert.InRange(p.fixedUpdates, 1, Runtime.MaxFixedStepsPerFrame);
        p.fixedUpdates = 0;
        h.Step(1, 1f / 60f);
        Assert.InRange(p.fixedUpdates, 0, 2);
    }
}
