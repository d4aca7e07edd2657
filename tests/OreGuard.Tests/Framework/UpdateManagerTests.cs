/*
 * Checks how UpdateManager walks its registered entries each frame and at each physics step: the
 * order, which entries are skipped or dropped, and what happens when the list changes during a
 * walk. The constructor adds the manager to a harness without a booted game, so it holds only what
 * a test registers. Tickers count their calls and can run an action from inside the walk. Each
 * h.Step runs one frame and so one update walk, which is why most call counts can be exact.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class UpdateManagerTests : IDisposable
{
    readonly GameHarness h = new(boot: false);
    readonly UpdateManager um;

    public UpdateManagerTests()
    {
        um = new GameObject("um").AddComponent<UpdateManager>();
        h.Step();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The ticker is created active but not registered, so each test decides when and in what order
    /// entries join the list.
    /// </summary>
    Ticker Make(string name = "t") => new GameObject(name).AddComponent<Ticker>();

    [Fact]
    public void ASecondRegistrationIsIgnoredAndOneRemovalClearsIt()
    {
        var t = Make();
        um.AddUpdate(t);
        um.AddUpdate(t);
        Assert.Single(um.updates);
        h.Step();
        Assert.Equal(1, t.calls);
        // A single removal is enough after two registrations, so registrations are not counted.
        um.RemoveUpdate(t);
        Assert.Empty(um.updates);
        um.RemoveUpdate(t); // not registered: ignored
    }

    [Fact]
    public void TheWalkGoesFromTheLastEntryToTheFirst()
    {
        var order = new List<string>();
        foreach (var n in new[] { "a", "b", "c" })
        {
            var t = Make(n);
            // The action receives the ticker it runs on, so one lambda can note each entry's own
            // name.
            t.onUpdate = x => order.Add(x.name);
            um.AddUpdate(t);
        }
        h.Step();
        Assert.Equal(new[] { "c", "b", "a" }, order);
    }

    [Fact]
    public void InactiveEntriesAreSkippedButStayRegistered()
    {
        var t = Make();
        um.AddUpdate(t);
        t.gameObject.SetActive(false);
        h.Step(3);
        Assert.Equal(0, t.calls);
        // Being switched off does not cost the entry its place, so switching the object on again
        // needs no new registration.
        Assert.Single(um.updates);
        t.gameObject.SetActive(true);
        h.Step();
        Assert.Equal(1, t.calls);
    }

    /// <summary>Each way an entry's object can be out of the scene while it is registered, and the
    /// step that brings it back: both walks skip it until then and call it again after.</summary>
    [Theory]
    [InlineData("own object switched off")]
    [InlineData("parent switched off")]
    [InlineData("moved under a switched-off parent")]
    [InlineData("added to a switched-off object")]
    [InlineData("copied under a switched-off parent")]
    public void AnEntryOutOfTheSceneIsSkippedInBothWalksUntilItIsBack(string how)
    {
        var parent = new GameObject("parent");
        Ticker t;
        Action bringBack;
        switch (how)
        {
            case "own object switched off":
                t = Make();
                t.gameObject.SetActive(false);
                bringBack = () => t.gameObject.SetActive(true);
                break;
            case "parent switched off":
                t = Make();
                t.transform.SetParent(parent.transform);
                parent.SetActive(false);
                bringBack = () => parent.SetActive(true);
                break;
            case "moved under a switched-off parent":
                // The parent is already off when the ticker moves under it, whereas in the case
                // before the ticker is a child at the moment of the switch. The ticker's own
                // object stays switched on in both.
                parent.SetActive(false);
                t = Make();
                t.transform.SetParent(parent.transform);
                // Moving to the root brings the ticker back while the old parent stays off.
                bringBack = () => t.transform.SetParent(null);
                break;
            case "added to a switched-off object":
                var off = new GameObject("off");
                off.SetActive(false);
                t = off.AddComponent<Ticker>();
                bringBack = () => off.SetActive(true);
                break;
            default:
                var template = GameObject.CreateTemplate("template");
                template.AddComponent<Ticker>();
                parent.SetActive(false);
                // The entry under test is the copy, which is created beneath a parent that is
                // already off.
                t = GameObject.Instantiate(template, parent.transform).GetComponent<Ticker>()!;
                bringBack = () => parent.SetActive(true);
                break;
        }
        // In each case the ticker is out of the scene before it is registered, so the manager
        // cannot rely on seeing the change happen afterwards.
        um.AddUpdate(t);
        um.AddFixedUpdate(t);
        h.Step(6);
        Assert.Equal((0, 0), (t.calls, t.fixedCalls));
        // Ticker implements both interfaces, so the casts are needed to pick the matching
        // overload.
        Assert.True(um.IsRegistered((IUpdate)t) && um.IsRegistered((IFixedUpdate)t));

        bringBack();
        h.Step(6);
        Assert.Equal(6, t.calls);
        // Physics steps do not have to match frames one to one, so only the update walk is checked
        // for an exact count.
        Assert.True(t.fixedCalls > 0);
    }

    [Fact]
    public void DestroyedEntriesAreDroppedByTheNextWalkWithoutACall()
    {
        var t = Make();
        um.AddUpdate(t);
        // The object is gone before the walk begins, so the manager meets a dead entry in its list
        // and has to remove it without calling it.
        EngineObject.DestroyImmediate(t.gameObject);
        h.Step();
        Assert.Empty(um.updates);
        Assert.Equal(0, t.calls);
    }

    /// <summary>Entries that are not components sit between component entries: they are called every
    /// walk, and the components beside them are still skipped while off and dropped once destroyed,
    /// also after the plain entry has left.</summary>
    [Fact]
    public void PlainEntriesAreCalledBesideComponentEntriesThatAreSkippedOrDropped()
    {
        var on = Make("on");
        var off = Make("off");
        var gone = Make("gone");
        // Has no game object, so there is no active or destroyed state to ask about and it is
        // called in each walk.
        var plain = new PlainTicker();
        um.AddUpdate(on);
        um.AddUpdate(plain);
        um.AddUpdate(off);
        um.AddUpdate(gone);
        off.gameObject.SetActive(false);
        EngineObject.DestroyImmediate(gone.gameObject);
        h.Step(2);
        Assert.Equal(2, plain.calls);
        Assert.Equal(2, on.calls);
        Assert.Equal(0, off.calls);
        Assert.Equal(0, gone.calls);
        // Only the destroyed entry leaves; the others keep their registration order.
        Assert.Equal(new IUpdate[] { on, plain, off }, um.updates);

        um.RemoveUpdate(plain);
        var later = Make("later");
        // Registered after the plain entry has left and then destroyed, to show that component
        // entries are still checked once the list has changed.
        um.AddUpdate(later);
        EngineObject.DestroyImmediate(later.gameObject);
        h.Step();
        Assert.Equal(2, plain.calls);
        // Two calls from the first two frames and one from this one; the plain entry stays at 2
        // because it was removed before this frame.
        Assert.Equal(3, on.calls);
        Assert.Equal(0, off.calls);
        Assert.Equal(new IUpdate[] { on, off }, um.updates);
        off.gameObject.SetActive(true);
        h.Step();
        Assert.Equal(1, off.calls);
    }

    [Fact]
    public void AnEntryAddedDuringAWalkIsFirstCalledInTheNextWalk()
    {
        var late = Make("late");
        var adder = Make("adder");
        // Runs in both frames, but the second registration is ignored, so late is still in the
        // list only once.
        adder.onUpdate = _ => um.AddUpdate(late);
        um.AddUpdate(adder);
        h.Step();
        Assert.Equal(0, late.calls);
        h.Step();
        Assert.Equal(1, late.calls);
    }

    [Fact]
    public void SelfRemovalDoesNotDisturbTheWalk()
    {
        var a = Make("a"); var b = Make("b"); var c = Make("c");
        um.AddUpdate(a); um.AddUpdate(b); um.AddUpdate(c);
        // The walk goes c, b, a. When b leaves from index 1, c moves down to that index and a
        // stays at 0, so a is still reached and c is not called again.
        b.onUpdate = x => um.RemoveUpdate(x);
        h.Step();
        Assert.Equal((1, 1, 1), (a.calls, b.calls, c.calls));
        h.Step();
        Assert.Equal((2, 1, 2), (a.calls, b.calls, c.calls));
    }

    [Fact]
    public void RemovingAnEntryBelowDoesNotCallTheCallerTwice()
    {
        var a = Make("a"); var b = Make("b"); var c = Make("c");
        um.AddUpdate(a); um.AddUpdate(b); um.AddUpdate(c);
        // Removing a from index 0 moves b to 0 and c to 1. A walk that only counted down from 2 to
        // 1 would call c a second time.
        c.onUpdate = _ => um.RemoveUpdate(a); // c sits at the top; a below it goes away
        h.Step();
        Assert.Equal(1, c.calls);
        Assert.Equal(1, b.calls);
        Assert.Equal(0, a.calls);
    }

    [Fact]
    public void ThePhysicsStepIsRescaledByTheGameSpeed()
    {
        var t = Make();
        um.AddFixedUpdate(t);
        // At double speed the physics step is expected to double too, which keeps the number of
        // physics steps per real second the same.
        Time.timeScale = 2f;
        h.Step(3);
        Assert.Equal(2f * um.defaultFixedDeltaTime, Time.fixedDeltaTime, 5);
        // Going back to normal speed must return to the default step, which shows that the scaling
        // starts from the stored default and does not build up.
        Time.timeScale = 1f;
        h.Step(3);
        Assert.Equal(um.defaultFixedDeltaTime, Time.fixedDeltaTime, 5);
        Assert.True(t.fixedCalls > 0);
    }
}
