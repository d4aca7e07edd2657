/*
 * Checks that bad states do not spread: a collider that throws during physics, transforms given
 * values that are not finite, and colliders placed absurdly far away. Each test first builds a
 * healthy scene, then brings in the fault and verifies that the other objects, routines and
 * queries still work.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>Faults inside a frame and placements no world can hold.</summary>
public class FrameFaultTests : IDisposable
{
    readonly GameHarness h = new(boot: false);

    public void Dispose()
    {
        // The switch is static, so it is turned off again for the tests that follow.
        Runtime.CatchExceptions = false;
        h.Dispose();
    }

    [Fact]
    public void AFaultOfAWholePartOfTheFrameIsLoggedAndTheFramesGoOn()
    {
        Runtime.CatchExceptions = true;
        var probe = new GameObject("probe").AddComponent<Probe>();
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var broken = new GameObject("broken").AddComponent<BrokenCollider>();
        host.StartCoroutine(host.Wait(new WaitForSeconds(0.5f)));
        // One frame runs while the shape is still valid. Only then is the collider broken and
        // moved, which makes physics ask for its shape again.
        h.Step();
        broken.broken = true;
        broken.transform.position = new Vector3(1f, 0f, 0f);

        h.RunFor(1f);

        // One simulated second must still bring about its full number of updates and fixed
        // updates, so the failing physics may not cut short the rest of a frame.
        Assert.True(probe.updates >= 59);
        Assert.True(probe.fixedUpdates >= 49);
        Assert.True(host.done, "the routines stopped with the physics");
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("physics") && e.Message.Contains("broken shape"));
    }

    /// <summary>
    /// One case for each axis, so that a check of a single component would not pass.
    /// </summary>
    public static TheoryData<string, Vector3> NotFinite => new()
    {
        { "NaN", new Vector3(float.NaN, 0f, 0f) },
        { "+inf", new Vector3(0f, float.PositiveInfinity, 0f) },
        { "-inf", new Vector3(0f, 0f, float.NegativeInfinity) },
    };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void ATransformGivenAPlacementThatIsNotFiniteKeepsItsLastOneAndSaysSoOnce(string what, Vector3 bad)
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        parent.transform.position = new Vector3(3, 0, 4);

        // Four bad writes in a row, the last a zero quaternion, which is finite but describes no
        // rotation. Each is ignored, the child stays at (3, 0, 4) + (1, 0, 0), and the four
        // together leave a single log entry.
        parent.transform.position = bad;
        parent.transform.localScale = bad;
        parent.transform.rotation = new Quaternion(bad, 1f);
        parent.transform.rotation = new Quaternion(0, 0, 0, 0);

        Assert.Equal(new Vector3(3, 0, 4), parent.transform.position);
        Assert.Equal(Vector3.One, parent.transform.localScale);
        Assert.Equal(Quaternion.Identity, parent.transform.rotation);
        Assert.Equal(new Vector3(4, 0, 4), child.transform.position);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'parent'"));
        // The label only tells the cases apart in the test list; this line puts the parameter to
        // use.
        Assert.NotNull(what);
    }

    /// <summary>
    /// These coordinates are far beyond the range of int, so they cannot simply be cast to a cell
    /// index, and the square of even the smallest overflows a float. X and Z are tried in turn. The
    /// near box must stay findable throughout, and the ball must be found again one frame after its
    /// return.
    /// </summary>
    [Theory]
    [InlineData(1e30f)]
    [InlineData(-1e30f)]
    [InlineData(3e38f)]
    public void AColliderFarBeyondAnyLevelNeitherFaultsTheGridNorHidesTheOthers(float far)
    {
        var near = new GameObject("near");
        near.AddComponent<BoxCollider>();
        var body = new GameObject("body");
        var ball = body.AddComponent<SphereCollider>();
        ball.isTrigger = true;
        h.Step(2);

        body.transform.position = new Vector3(far, 0f, 6f);
        h.Step(2);
        body.transform.position = new Vector3(6f, 0f, far);
        h.Step(2);

        Assert.Contains(Physics.OverlapSphere(Vector3.Zero, 1f), c => c.gameObject == near);
        Assert.DoesNotContain(Physics.OverlapSphere(Vector3.Zero, 1f), c => c == ball);
        body.transform.position = Vector3.Zero;
        h.Step(1);
        Assert.Contains(Physics.OverlapSphere(Vector3.Zero, 1f), c => c == ball);
    }
}
