/*
 * Covers the animator's clock, events, transitions and parameters. Tests of exact timing build a
 * one-second clip in code and call Update themselves, so each step's length is known; the others
 * instantiate a template or let the harness run frames. What fired is read from the event sink on
 * the same object, and errors from the log. xUnit creates the class anew for each case, so each
 * one has its own harness.
 */
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

public class AnimatorTests : IDisposable
{
    readonly GameHarness h = new(boot: false, dataRoot: GameHarness.TestData);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Builds an object with a sink and a single one-second state, so event times in seconds equal
    /// normalized times. No Play call is needed: the only state added is the one that runs.
    /// </summary>
    static (Animator anim, AnimEventSink sink) Make(bool loop, params (float time, string function)[] events)
    {
        var go = new GameObject("animated");
        var sink = go.AddComponent<AnimEventSink>();
        var anim = go.AddComponent<Animator>();
        var state = new AnimatorState { name = "Clip", length = 1f, loop = loop };
        foreach (var (time, function) in events) state.events.Add(new AnimationEvent { time = time, function = function });
        anim.states.Add(state);
        return (anim, sink);
    }

    [Theory]
    // loop, step, steps, how often an event at 0.5 s of a 1 s clip fires
    [InlineData(true, 0.25f, 1, 0)]
    [InlineData(true, 0.25f, 3, 1)]
    [InlineData(true, 0.25f, 7, 2)]
    [InlineData(true, 3.75f, 1, 4)]
    [InlineData(true, 0.25f, 40, 10)]
    [InlineData(false, 0.25f, 40, 1)]
    [InlineData(false, 3.75f, 1, 1)]
    public void AnEventFiresOncePerPassAlsoWhenOneStepJumpsSeveral(bool loop, float step, int steps, int expected)
    {
        var (anim, sink) = Make(loop, (0.5f, "Step"));
        // An event at 0.5 s is passed at 0.5, 1.5, 2.5 and 3.5 s, so a single step of 3.75 s must
        // fire it four times, and seven steps of 0.25 s (1.75 s) twice. Without looping it is
        // passed once, however long the run.
        for (int i = 0; i < steps; i++) anim.Update(step);
        Assert.Equal(expected, sink.calls.Count);
    }

    [Fact]
    public void EventsAtTheStartAndTheEndOfAPassEachFireOnce()
    {
        // The end event is listed before the start event, so the result may not depend on the
        // events being added in time order.
        var (anim, sink) = Make(true, (1f, "Step"), (0f, "Step"));
        anim.Update(0.5f);
        Assert.Single(sink.calls); // the start
        // This step lands exactly on 1 s, the end of one pass and the start of the next; only the
        // end fires now, and the start waits for the following step.
        anim.Update(0.5f);
        Assert.Equal(2, sink.calls.Count); // the end of the first pass
        anim.Update(0.5f);
        Assert.Equal(3, sink.calls.Count); // the start of the second

        var (once, onceSink) = Make(false, (1f, "Step"));
        // Five seconds on a one-second clip that does not loop: the time stays at the end, and the
        // end event must not fire again there.
        for (int i = 0; i < 10; i++) once.Update(0.5f);
        Assert.Single(onceSink.calls);
    }

    [Fact]
    public void EventParametersReachTheMethodByItsSignatureAndAMissingMethodLogsOnce()
    {
        var go = new GameObject("p");
        var sink = go.AddComponent<AnimEventSink>();
        var anim = go.AddComponent<Animator>();
        anim.states.Add(new AnimatorState
        {
            name = "S", length = 1f, loop = true,
            events =
            {
                new AnimationEvent { time = 0.1f, function = "Note", stringParameter = "hello" },
                new AnimationEvent { time = 0.2f, function = "Scale", floatParameter = 1.5f },
                new AnimationEvent { time = 0.3f, function = "Hit", intParameter = 7 },
                new AnimationEvent { time = 0.4f, function = "NoSuchMethod" },
            },
        });
        // Twelve steps of 0.25 s make three passes. Three events with a matching method give 3 * 3
        // = 9 calls, while the missing method is reached three times but logged once.
        for (int i = 0; i < 12; i++) anim.Update(0.25f);
        Assert.Equal(new[] { "hello", "Scale 1.5", "Hit 7" }, sink.calls.Take(3));
        Assert.Equal(9, sink.calls.Count);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void AnEventThatRestartsTheStateEndsThatStepSoNothingFiresTwice()
    {
        var dig = Templates.Get("AnimDigger");
        var go = GameObject.Instantiate(dig);
        var anim = go.GetComponent<Animator>()!;
        var sink = go.GetComponent<AnimEventSink>()!;
        // Makes the Hit event call Play on the animator that is firing it.
        sink.replayOnHit = anim;
        anim.Play("Dig");
        // If the time left after the hit were still played, the restarted clip would add a second
        // "dig start" and more hits.
        anim.Update(2f);
        // The hit at 0.25 s restarted the clip, so the rest of the long step is dropped.
        Assert.Equal(new[] { "dig start", "Hit 3" }, sink.calls);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void TemplateFlagsAndTriggersDriveTheStates()
    {
        var go = GameObject.Instantiate(Templates.Get("AnimDigger"));
        var anim = go.GetComponent<Animator>()!;
        var sink = go.GetComponent<AnimEventSink>()!;
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        anim.SetBool("IsRun", true);
        h.Step();
        Assert.Equal("Run", anim.currentStateName);
        h.RunFor(1f);
        Assert.Equal(2, sink.calls.Count(c => c == "Step"));

        // Both flags change together, but the way from Run to Dig leads through Idle, so two steps
        // are given for the two transitions.
        anim.SetBool("IsRun", false);
        anim.SetBool("IsDig", true);
        h.Step(); // Run → Idle
        h.Step(); // Idle → Dig
        Assert.Equal("Dig", anim.currentStateName);

        // IsDig stays true throughout, which is what later brings the state back to Dig without
        // another call.
        anim.SetTrigger("Interact");
        h.Step();
        Assert.Equal("Interact", anim.currentStateName);
        h.Step();
        Assert.Equal("Interact", anim.currentStateName); // the trigger was used up
        // Long enough for the Interact clip to reach its end event and for the transitions after
        // it.
        h.RunFor(0.5f);
        Assert.Contains("interact end", sink.calls);
        Assert.Equal("Dig", anim.currentStateName); // back through Idle, IsDig still set
    }

    /// <summary>
    /// Both comparisons are strict: a value equal to the threshold does not switch.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void FloatConditionsCompareWithTheThreshold(AnimatorConditionMode mode, float threshold, float value, bool switches)
    {
        var (anim, _) = Make(true);
        anim.states.Add(new AnimatorState { name = "Other", length = 1f, loop = true });
        anim.transitions.Add(new AnimatorTransition { from = "Clip", to = "Other", conditions = { new AnimatorCondition { parameter = "Speed", mode = mode, threshold = threshold } } });
        anim.SetFloat("Speed", value);
        // One update is enough, since the condition already holds when it begins.
        anim.Update(0.1f);
        Assert.Equal(switches ? "Other" : "Clip", anim.currentStateName);
    }

    [Fact]
    public void IntConditionsAndExitTimeWaitForTheirMoment()
    {
        // Clip does not loop, so once its time has reached the end, the exit time stays passed and
        // only the condition decides.
        var (anim, _) = Make(false);
        anim.states.Add(new AnimatorState { name = "Two", length = 1f });
        anim.transitions.Add(new AnimatorTransition { from = "Clip", to = "Two", exitTime = 0.75f, conditions = { new AnimatorCondition { parameter = "Level", mode = AnimatorConditionMode.Equal, threshold = 2 } } });
        anim.SetInteger("Level", 2);
        // The condition holds, but 0.5 is short of the exit time of 0.75.
        anim.Update(0.5f);
        Assert.Equal("Clip", anim.currentStateName);
        anim.SetInteger("Level", 1);
        // Now the exit time has passed, but Level no longer matches.
        anim.Update(0.5f);
        Assert.Equal("Clip", anim.currentStateName);
        anim.SetInteger("Level", 2);
        // A step of zero length moves no time, yet transitions are still checked, and both
        // requirements are met at last.
        anim.Update(0f);
        Assert.Equal("Two", anim.currentStateName);
    }

    [Fact]
    public void AnUnscaledAnimatorKeepsPlayingAtTimeScaleZero()
    {
        var (scaled, scaledSink) = Make(true, (0.5f, "Step"));
        var (unscaled, unscaledSink) = Make(true, (0.5f, "Step"));
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Set before any frame runs, so the scaled animator never leaves time 0, while the
        // unscaled one plays a full second and passes its event once.
        Time.timeScale = 0f;
        h.RunFor(1f);
        Assert.Empty(scaledSink.calls);
        Assert.Single(unscaledSink.calls);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void PlayJumpsAndAnUnknownStateIsReportedOnce()
    {
        var (anim, _) = Make(true);
        anim.Play("Clip", 0, 0.5f);
        Assert.Equal(0.5f, anim.currentNormalizedTime, 4);
        // 0.5 + 0.75 = 1.25: currentNormalizedTime gives the place within the pass, 0.25, while
        // the state info also keeps the finished pass.
        anim.Update(0.75f);
        Assert.Equal(0.25f, anim.currentNormalizedTime, 4);
        Assert.Equal(1.25f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // An unknown name leaves the current state running, and asking twice still logs a single
        // error.
        anim.Play("Nope");
        anim.Play("Nope");
        Assert.Equal("Clip", anim.currentStateName);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Nope"));
    }

    [Fact]
    public void SwitchingTheObjectOffAndOnStartsAgainFromTheDefaultState()
    {
        var go = GameObject.Instantiate(Templates.Get("AnimDigger"));
        var anim = go.GetComponent<Animator>()!;
        anim.SetBool("IsRun", true);
        h.Step(3);
        Assert.Equal("Run", anim.currentStateName);
        go.SetActive(false);
        h.Step(3);
        go.SetActive(true);
        // Checked without a step in between: switching on must itself have restored the default
        // state and cleared the parameters, or IsRun would lead back to Run.
        Assert.Equal("Idle", anim.currentStateName);
        Assert.False(anim.GetBool("IsRun"));
    }
}
