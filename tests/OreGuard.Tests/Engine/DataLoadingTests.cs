/*
 * Loads sample scenes and templates from the test data and checks the objects built from them.
 * Scene loading is an operation advanced step by step, and components may wake only when it
 * completes. The Probe components write their callbacks into a shared static journal, which shows
 * when that happens.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

public class DataLoadingTests : IDisposable
{
    readonly GameHarness h = new(boot: false, dataRoot: GameHarness.TestData);

    /// <summary>
    /// The journal is static and may still hold entries from an earlier test.
    /// </summary>
    public DataLoadingTests() => Probe.journal.Clear();

    public void Dispose() => h.Dispose();

    [Fact]
    public void ASceneWithTemplateInstancesLoadsAdditivelyAndWakesOnlyWhenComplete()
    {
        var op = SceneManager.LoadScene("sample", additive: true);
        // One step leaves the load unfinished, and no Awake may have run yet; Complete drives the
        // remaining steps.
        Assert.True(op.MoveNext());
        Assert.Empty(Probe.journal);
        var scene = op.Complete()!;
        Assert.Equal("sample", scene.name);

        var crate = scene.GetRootGameObjects().Single(g => g.name == "Crate_a");
        Assert.Equal("BlockCenter", crate.tag);
        Assert.Equal(LayerMask.NameToLayer("Blocks"), crate.layer);
        Assert.Equal(new Vector3(1, 0, 2), crate.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), crate.transform.localScale);
        var probe = crate.GetComponent<Probe>()!;
        Assert.Equal("a", probe.label);
        Assert.Equal(new[] { 3, 4 }, probe.numbers);
        // The reference must lead to the lid of this very instance. Holder, a separate root
        // object, must reach the same one.
        Assert.Same(crate.transform.Find("Lid")!.gameObject, probe.other);

        var holder = scene.GetRootGameObjects().Single(g => g.name == "Holder").GetComponent<Probe>()!;
        Assert.Same(probe.other, holder.other);
        Assert.Contains("a.Awake", Probe.journal);
        Assert.DoesNotContain("a.Start", Probe.journal);
        h.Step();
        Assert.Contains("a.Start", Probe.journal);

        SceneManager.UnloadScene("sample").Complete();
        Assert.True(probe.IsDestroyed);
        Assert.Null(SceneManager.GetSceneByName("sample"));
    }

    /// <summary>
    /// Adding to one copy's list must change neither the other copy nor the template, which would
    /// pass the change on to later copies.
    /// </summary>
    [Fact]
    public void TemplateCopiesDoNotShareLists()
    {
        var a = EngineObject.Instantiate(Templates.Get("Crate")).GetComponent<Probe>()!;
        var b = EngineObject.Instantiate(Templates.Get("Crate")).GetComponent<Probe>()!;
        a.numbers.Add(9);
        Assert.Equal(new[] { 3, 4 }, b.numbers);
        Assert.Equal(new[] { 3, 4 }, Templates.Get("Crate").GetComponent<Probe>()!.numbers);
    }

    [Theory]
    [InlineData("badtype", "unknown component type 'System.IO.File'")]
    [InlineData("badfield", "no settable field 'lable'")]
    public void DataErrorsNameTheFileAndTheFault(string scene, string fragment)
    {
        var e = Assert.Throws<DataException>(() => SceneManager.LoadScene(scene).Complete());
        Assert.Contains(scene + ".json", e.Message);
        Assert.Contains(fragment, e.Message);
    }
}
