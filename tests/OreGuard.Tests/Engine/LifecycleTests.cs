/*
 * Pins down the life of objects and components: the order of callbacks, active and enabled state,
 * destruction, transform hierarchy, cloning and scene membership. Most tests attach a Probe,
 * change something, step frames and compare its counters or the static journal, where each entry
 * is the probe's label, a dot and the callback. A probe made with AddComponent wakes before its
 * label is set, so its first entries begin with a bare dot.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

public class LifecycleTests : IDisposable
{
    readonly GameHarness h = new(boot: false);

    /// <summary>
    /// The journal is shared by all probes, and several tests compare it entry for entry, so it
    /// must start empty.
    /// </summary>
    public LifecycleTests() => Probe.journal.Clear();

    public void Dispose() => h.Dispose();

    [Fact]
    public void CallbacksRunInOrderAndStartWaitsForTheFrame()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        p.label = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Probe.journal); // label set after Awake
        Probe.journal.Clear();
        // Start and the first Update fall in the same frame. Switching the object off and on later
        // brings OnDisable and OnEnable, but no second Start.
        h.Step();
        Assert.Equal(new[] { "a.Start" }, Probe.journal);
        Assert.Equal(1, p.updates);

        go.SetActive(false);
        h.Step();
        Assert.Equal(1, p.updates);
        go.SetActive(true);
        h.Step();
        Assert.Equal(2, p.updates);
        Assert.Equal(new[] { "a.Start", "a.OnDisable", "a.OnEnable" }, Probe.journal);
    }

    /// <summary>FixedUpdate stops and resumes with the component's own switch and with its object's; a copy
    /// gets its own, and it goes on after the original is destroyed.</summary>
    [Fact]
    public void FixedUpdateStopsAndResumesWithTheComponentAndItsObject()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        // Fixed updates keep their own rhythm, so enough frames are run for some to fall due; the
        // test asks for growth or standstill, not exact counts.
        h.Step(30);
        Assert.True(a.fixedUpdates > 0 && b.fixedUpdates > 0);

        a.enabled = false;
        b.gameObject.SetActive(false);
        int fa = a.fixedUpdates, fb = b.fixedUpdates;
        h.Step(30);
        Assert.Equal((fa, fb), (a.fixedUpdates, b.fixedUpdates));

        a.enabled = true;
        b.gameObject.SetActive(true);
        h.Step(30);
        Assert.True(a.fixedUpdates > fa && b.fixedUpdates > fb);

        var copy = EngineObject.Instantiate(a.gameObject).GetComponent<Probe>()!;
        // The baseline is read from the copy itself, so the check holds whether or not the count
        // was copied along.
        int fc = copy.fixedUpdates;
        EngineObject.DestroyImmediate(a.gameObject);
        // A destroyed component is still an ordinary C# object, so its counter can be read to show
        // that it no longer grows.
        fa = a.fixedUpdates;
        h.Step(30);
        Assert.Equal(fa, a.fixedUpdates);
        Assert.True(copy.fixedUpdates > fc);
    }

    [Fact]
    public void ADisabledComponentStartsOnlyOnceItIsEnabled()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        p.label = "a";
        // Disabled before its first frame, the probe has woken but not started. Start stays
        // pending through three frames and runs in the first frame after enabling, following
        // OnEnable.
        p.enabled = false;
        Probe.journal.Clear();
        h.Step(3);
        Assert.Empty(Probe.journal);
        Assert.Equal(0, p.updates);
        p.enabled = true;
        h.Step();
        Assert.Equal(new[] { "a.OnEnable", "a.Start" }, Probe.journal);
        Assert.Equal(1, p.updates);
    }

    /// <summary>
    /// The child's own switch stays on while the parent is off; only activeInHierarchy changes. The
    /// child still gets OnDisable and OnEnable, as if it had been switched itself.
    /// </summary>
    [Fact]
    public void ChildrenFollowTheirParentsActiveState()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var p = child.AddComponent<Probe>();
        p.label = "c";
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(new[] { ".Awake", ".OnEnable", "c.OnDisable", "c.OnEnable" }, Probe.journal);
    }

    /// <summary>
    /// Destroy leaves the object usable until the frame ends. After that the reference is not null
    /// in C#, but its conversion to bool gives false, which is how code can tell.
    /// </summary>
    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndImmediateDestroyIsNot()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        EngineObject.Destroy(a.gameObject);
        Assert.False(a.IsDestroyed);
        Assert.True((bool)a);
        h.Step();
        Assert.True(a.IsDestroyed);
        Assert.False((bool)a);
        EngineObject.DestroyImmediate(b.gameObject);
        Assert.True(b.IsDestroyed);
        Assert.Contains(".OnDestroy", Probe.journal);
    }

    [Fact]
    public void WorldPlacementFollowsTheHierarchy()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = QuaternionUtil.Euler(0, 90, 0);
        var child = new GameObject("c");
        // False keeps the local values, so the child's place comes from the parent: (10, 0, 0)
        // plus the turned offset (1, 0, 0). The true used further down keeps the world place
        // instead, and the local position becomes (11, 0, 0).
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // +90 degrees about Y turns +Z into +X.
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        AssertNear(new Vector3(1, 0, 0), child.transform.forward);

        child.transform.SetParent(null, true);
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        AssertNear(new Vector3(11, 0, 0), child.transform.localPosition);
    }

    /// <summary>
    /// A parent carries a stamp that rises when a direct child moves, joins, leaves or is
    /// destroyed. Its own movement, changes deeper down and mere reading leave the stamp alone.
    /// </summary>
    [Theory]
    [InlineData("position", true)]
    [InlineData("rotation", true)]
    [InlineData("scale", true)]
    [InlineData("taken out", true)]
    [InlineData("another child added", true)]
    [InlineData("copy made under it", true)]
    [InlineData("destroyed", true)]
    [InlineData("parent itself moved", false)]
    [InlineData("grandchild moved", false)]
    [InlineData("read only", false)]
    public void AChildsOwnChangeIsStampedOnItsParent(string change, bool stamped)
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        var grandchild = new GameObject("g").transform;
        grandchild.SetParent(child, false);
        // Everything done during setup is stamped at or below this mark, so a later stamp above it
        // must come from the change under test.
        int mark = Transform.MarkChildChanges();
        Assert.True(parent.childChange <= mark);

        switch (change)
        {
            case "position": child.position += Vector3.UnitX; break;
            case "rotation": child.localRotation = QuaternionUtil.Euler(0, 30, 0); break;
            case "scale": child.localScale = new Vector3(2f); break;
            case "taken out": child.SetParent(null, true); break;
            case "another child added": new GameObject("d").transform.SetParent(parent, true); break;
            case "copy made under it": EngineObject.Instantiate(child.gameObject, parent); break;
            case "destroyed": EngineObject.DestroyImmediate(child.gameObject); break;
            case "parent itself moved": parent.position += Vector3.UnitZ; break;
            case "grandchild moved": grandchild.localPosition = Vector3.UnitY; break;
            default: _ = child.position; _ = grandchild.localToWorldMatrix; break;
        }
        Assert.Equal(stamped, parent.childChange > mark);
        // Leaving is recorded on the old parent, not on the child that left.
        if (change == "taken out") Assert.True(child.childChange <= mark);
        // The grandchild's move does leave a stamp, but one level up only, on its direct parent.
        if (change == "grandchild moved") Assert.True(child.childChange > mark);
    }

    [Fact]
    public void InstantiateCopiesFieldsRemapsInnerReferencesAndCopiesLists()
    {
        // Templates are assembled with calls that run no callbacks, unlike AddComponent, which
        // wakes a component at once.
        var tpl = GameObject.CreateTemplate("tpl");
        var inner = GameObject.CreateTemplate("inner");
        Cloner.Adopt(inner, tpl.transform);
        var p = tpl.AddComponentRaw(new Probe { label = "t", numbers = new List<int> { 1, 2 } }) as Probe;
        p!.other = inner;
        Assert.Empty(Probe.journal); // templates never run

        var copy = EngineObject.Instantiate(tpl);
        var cp = copy.GetComponent<Probe>()!;
        Assert.Equal("t", cp.label);
        // The template's probe points at the template's own child. In the copy that reference must
        // lead to the copied child, or the copy would act on the template.
        Assert.Same(copy.transform.GetChild(0).gameObject, cp.other);
        Assert.NotSame(p.numbers, cp.numbers);
        Assert.Equal(new[] { 1, 2 }, cp.numbers);
        // The label already appears in the Awake entry, so fields are filled in before the copy
        // wakes.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Probe.journal);
    }

    /// <summary>
    /// Parenting to the holder moves the item from the main scene into the level. Taking it out
    /// again makes it a root of the level, not of the scene it was made in, so it is destroyed when
    /// the level unloads.
    /// </summary>
    [Fact]
    public void AnObjectTakenOutOfItsParentStaysInItsSceneAndGoesWithIt()
    {
        var main = SceneManager.activeScene;
        var level = SceneManager.CreateScene("level_test");
        SceneManager.SetActiveScene(level);
        var holder = new GameObject("holder");
        SceneManager.SetActiveScene(main);
        var item = new GameObject("item");         // made in the main scene, then moved into the level
        item.transform.SetParent(holder.transform);
        item.transform.SetParent(null);
        Assert.Same(level, item.scene);
        Assert.Contains(item, level.GetRootGameObjects());
        SceneManager.UnloadScene("level_test").Complete();
        Assert.True(item.IsDestroyed);
    }

    /// <summary>
    /// Rotations in float arithmetic are not exact, so positions are compared by distance and not
    /// for equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
