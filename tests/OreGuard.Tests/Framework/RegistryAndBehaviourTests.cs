/*
 * Tests the id registry of InstanceSetter and three components that switch objects on or off:
 * DelayedDisable, ReactiveWhenStart and SingleActiver. Each test gets a harness without boot and a
 * new InstanceSetter. Entities are looked up after a harness step, and waits are played out with
 * RunFor.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class RegistryAndBehaviourTests : IDisposable
{
    readonly GameHarness h = new(boot: false);
    readonly InstanceSetter setter;

    public RegistryAndBehaviourTests()
    {
        setter = new GameObject("setter").AddComponent<InstanceSetter>();
        // The dictionary is static, so an object left by an earlier test would otherwise still
        // count as the active one of its type.
        SingleActiver.singleDic.Clear();
    }

    public void Dispose() => h.Dispose();

    static GlobalEntity Entity(string id, bool hide = false)
    {
        // The id and the hide flag are set only after the component is added, so registration has
        // to come later; tests call Step before they look an entity up.
        var e = new GameObject("e_" + id).AddComponent<GlobalEntity>();
        e.id = id;
        e.hideAfterAdded = hide;
        return e;
    }

    [Fact]
    public void ADuplicateIdKeepsTheFirstAndItsRemovalLeavesTheFirstAlone()
    {
        var first = Entity("gate");
        var second = Entity("gate");
        h.Step();
        Assert.Single(Log.Entries, e => e.Message == "Same globalEntity id: gate");
        Assert.Same(first.gameObject, setter.GetEntity("gate"));
        // Both entities carry the id gate, so a removal that went by id alone would drop the first
        // one's entry here.
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Same(first.gameObject, setter.GetEntity("gate"));
    }

    [Fact]
    public void UnknownIdsWarnAndDestroyedEntriesGoAway()
    {
        setter.RemoveEntity("nothing");
        Assert.True(Log.Contains("GlobalEntity id does not exist: nothing"));
        var hidden = Entity("cache", hide: true);
        h.Step();
        // Hiding comes after registration and must not undo it: the inactive object is still found
        // by its id.
        Assert.False(hidden.gameObject.activeSelf);
        Assert.Same(hidden.gameObject, setter.GetEntity("cache"));
        setter.globalGos["ghost"] = new GameObject("ghost");
        EngineObject.DestroyImmediate(setter.globalGos["ghost"]);
        // The lookup itself clears the dead entry: it returns null for the destroyed object and
        // takes the key out.
        Assert.Null(setter.GetEntity("ghost"));
        Assert.False(setter.globalGos.ContainsKey("ghost"));
    }

    [Fact]
    public void DelayedDisableRestartsItsWaitOnEveryActivationAndStandsStillWhilePaused()
    {
        var go = new GameObject("d");
        go.AddComponent<DelayedDisable>().delay = 0.5f;
        // In all 0.65 seconds pass before the first check, more than the delay of 0.5, but only
        // 0.35 since the reactivation. The paused steps add nothing, and the last 0.2 brings the
        // wait to 0.55, so the object goes off.
        h.RunFor(0.3f);
        go.SetActive(false);
        go.SetActive(true);
        h.RunFor(0.35f);
        Assert.True(go.activeSelf);
        Time.timeScale = 0f;
        h.Step(100);
        Assert.True(go.activeSelf);
        Time.timeScale = 1f;
        h.RunFor(0.2f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void ReactiveWhenStartBlinksItsObjectsOnce()
    {
        var target = new GameObject("t");
        var r = new GameObject("r").AddComponent<ReactiveWhenStart>();
        r.gos.Add(target);
        // The first step switches the target off; it must be back on 0.12 seconds later.
        h.Step();
        Assert.False(target.activeSelf);
        h.RunFor(0.12f);
        Assert.True(target.activeSelf);
    }

    [Fact]
    public void TheLastEnabledSingleActiverWins()
    {
        var a = new GameObject("a"); a.AddComponent<SingleActiver>().type = SingleActiverType.Nav;
        // This object is inactive before the component is added, so its type is set before it is
        // first enabled.
        var b = new GameObject("b"); b.SetActive(false); b.AddComponent<SingleActiver>().type = SingleActiverType.Nav;
        // AddComponent on an active object enables at once with the default type; re-enable to register as Nav.
        a.SetActive(false); a.SetActive(true);
        b.SetActive(true);
        // Enabling one object switches off the earlier holder of the same type; the check is made
        // in both directions, so creation order does not decide it.
        Assert.False(a.activeSelf);
        a.SetActive(true);
        Assert.False(b.activeSelf);
    }
}
