/*
 * Checks that running animators, tweens and audio sources allocate no managed memory per tick.
 * Fifty objects each get a looping animator, an endless tween and a looping spatial source, and
 * the three systems are then ticked by hand between two readings of the thread's allocation
 * counter. Whatever may allocate once, such as set-up and first use, has to happen before the
 * first reading.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using Xunit;

namespace OreGuard.Tests.Engine;

public class AnimationAudioAllocationTests : IDisposable
{
    readonly GameHarness h = new(boot: false, dataRoot: GameHarness.TestData);

    public void Dispose() => h.Dispose();

    [Fact]
    public void RunningAnimatorsTweensAndSourcesAllocateNothingPerFrame()
    {
        var clip = SoundSynth.Build(new SoundRecipe { name = "hum", duration = 0.5f }, 8000);
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("unit" + i);
            go.AddComponent<AnimEventSink>();
            var anim = go.AddComponent<Animator>();
            anim.states.Add(new AnimatorState { name = "Walk", length = 0.2f, loop = true, events = { new AnimationEvent { time = 0.1f, function = "Step" } } });
            anim.states.Add(new AnimatorState { name = "Dig", length = 0.3f, loop = true });
            anim.transitions.Add(new AnimatorTransition { from = "Walk", to = "Dig", conditions = { new AnimatorCondition { parameter = "IsDig", mode = AnimatorConditionMode.True } } });
            go.transform.DOMove(new Vector3(i, 0, 5), 100f).SetLoops(-1, LoopType.Yoyo);
            var src = go.AddComponent<AudioSource>();
            src.clip = clip;
            src.loop = true;
            src.spatialBlend = 1f;
            src.Play();
        }
        var sinks = GameObject.FindAll<AnimEventSink>();
        Runtime.Run(30);
        // A list that outgrows its array allocates a new one, which would be counted, so room for
        // the recorded calls is reserved beforehand.
        foreach (var s in sinks) s.calls.Capacity = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            AnimatorSystem.Tick(1f / 60f, 1f / 60f);
            TweenRunner.Tick(1f / 60f, 1f / 60f);
            AudioSystem.Tick(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero that comes from nothing running: Walk loops every 0.2 s and IsDig
        // is never set, so one second of ticks passes the Step event about five times.
        Assert.All(sinks, s => Assert.True(s.calls.Count >= 5));
    }
}
