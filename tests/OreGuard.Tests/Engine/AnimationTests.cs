using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>Receives animation events and writes them down.</summary>
public sealed class AnimEventSink : Component
{
    public readonly List<string> calls = new();
    public Animator? replayOnHit;

    public void Step() => calls.Add("Step");
    public void Hit(int power)
    {
        calls.Add($"Hit {power}");
        if (replayOnHit) replayOnHit!.Play("Dig", 0, 0f);
    }
    public void Note(string text) => calls.Add(text);
    public void Scale(float f) => calls.Add($"Scale {f}");
}

/// <summary>Holds a curve read from a template.</summary>
public sealed class CurveField : Component
{
    public AnimationCurve weight = new();
}

public class AnimatorTests : IDisposable
{
    readonly GameHarness h = new(boot: false, dataRoot: GameHarness.TestData);

    public void Dispose() => h.Dispose();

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
        for (int i = 0; i < steps; i++) anim.Update(step);
        Assert.Equal(expected, sink.calls.Count);
    }

    [Fact]
    public void EventsAtTheStartAndTheEndOfAPassEachFireOnce()
    {
        var (anim, sink) = Make(true, (1f, "Step"), (0f, "Step"));
        anim.Update(0.5f);
        Assert.Single(sink.calls); // the start
        anim.Update(0.5f);
        Assert.Equal(2, sink.calls.Count); // the end of the first pass
        anim.Update(0.5f);
        Assert.Equal(3, sink.calls.Count); // the start of the second

        var (once, onceSink) = Make(false, (1f, "Step"));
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
        sink.replayOnHit = anim;
        anim.Play("Dig");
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

        anim.SetBool("IsRun", false);
        anim.SetBool("IsDig", true);
        h.Step(); // Run → Idle
        h.Step(); // Idle → Dig
        Assert.Equal("Dig", anim.currentStateName);

        anim.SetTrigger("Interact");
        h.Step();
        Assert.Equal("Interact", anim.currentStateName);
        h.Step();
        Assert.Equal("Interact", anim.currentStateName); // the trigger was used up
        h.RunFor(0.5f);
        Assert.Contains("interact end", sink.calls);
        Assert.Equal("Dig", anim.currentStateName); // back through Idle, IsDig still set
    }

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
        anim.Update(0.1f);
        Assert.Equal(switches ? "Other" : "Clip", anim.currentStateName);
    }

    [Fact]
    public void IntConditionsAndExitTimeWaitForTheirMoment()
    {
        var (anim, _) = Make(false);
        anim.states.Add(new AnimatorState { name = "Two", length = 1f });
        anim.transitions.Add(new AnimatorTransition { from = "Clip", to = "Two", exitTime = 0.75f, conditions = { new AnimatorCondition { parameter = "Level", mode = AnimatorConditionMode.Equal, threshold = 2 } } });
        anim.SetInteger("Level", 2);
        anim.Update(0.5f);
        Assert.Equal("Clip", anim.currentStateName);
        anim.SetInteger("Level", 1);
        anim.Update(0.5f);
        Assert.Equal("Clip", anim.currentStateName);
        anim.SetInteger("Level", 2);
        anim.Update(0f);
        Assert.Equal("Two", anim.currentStateName);
    }

    [Fact]
    public void AnUnscaledAnimatorKeepsPlayingAtTimeScaleZero()
    {
        var (scaled, scaledSink) = Make(true, (0.5f, "Step"));
        var (unscaled, unscaledSink) = Make(true, (0.5f, "Step"));
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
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
        anim.Update(0.75f);
        Assert.Equal(0.25f, anim.currentNormalizedTime, 4);
        Assert.Equal(1.25f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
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
        Assert.Equal("Idle", anim.currentStateName);
        Assert.False(anim.GetBool("IsRun"));
    }
}

public class AnimationCurveTests
{
    [Fact]
    public void ATemplateFieldReadsACurveFromItsKeys()
    {
        using var h = new GameHarness(boot: false, dataRoot: GameHarness.TestData);
        var c = GameObject.Instantiate(Templates.Get("CurveHolder")).GetComponent<CurveField>()!.weight;
        Assert.Equal(2, c.length);
        Assert.Equal(1f, c.Evaluate(0.5f), 4);
        Assert.Equal(1f, c.Evaluate(1.5f), 4); // ping-pong back down the line
    }

    public enum Shape { Linear, EaseInOut, Constant }

    [Theory]
    [InlineData(Shape.Linear, 0.5f, 5f)]
    [InlineData(Shape.Linear, 0.25f, 2.5f)]
    [InlineData(Shape.EaseInOut, 0.5f, 5f)]
    [InlineData(Shape.EaseInOut, 0.25f, 1.5625f)]
    [InlineData(Shape.Constant, 0.7f, 3f)]
    public void FactoriesGiveTheirShapes(Shape shape, float t, float expected)
    {
        var c = shape switch
        {
            Shape.Linear => AnimationCurve.Linear(0, 0, 1, 10),
            Shape.EaseInOut => AnimationCurve.EaseInOut(0, 0, 1, 10),
            _ => AnimationCurve.Constant(0, 1, 3),
        };
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Clamp, -0.25f, 0f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    public void WrapModesContinueOutsideTheKeys(WrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void KeysReadFromDataAreSortedAndInfiniteSlopesStep()
    {
        var json = """{ "keys": [ { "time": 2, "value": 4 }, { "time": 0, "value": 0, "outTangent": "Infinity" }, { "time": 1, "value": 1 } ] }""";
        var opts = new System.Text.Json.JsonSerializerOptions(DataTables.Options) { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };
        var c = System.Text.Json.JsonSerializer.Deserialize<AnimationCurve>(json, opts)!;
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        Assert.Equal(0f, c.Evaluate(0.9f)); // held until the next key
        Assert.Equal(1f, c.Evaluate(1f));
        Assert.Equal(2.5f, c.Evaluate(1.5f), 4); // flat-tangent Hermite midpoint
        Assert.Equal(4f, c.Evaluate(7f));
    }
}
