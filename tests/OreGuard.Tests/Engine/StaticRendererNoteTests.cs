/*
 * Checks that moving a GameObject, or its parent, puts the static MeshRenderers on it into the
 * list that MeshRenderer.TakeStaticChanges hands out. Noting is a static switch on MeshRenderer:
 * the constructor turns it on and Dispose turns it off again. A test builds its renderers with
 * MakeStatic, calls Take to drain the notes the setup made, then moves something and compares what
 * the next Take returns.
 */
using System.Numerics;
using OreGuard.Engine;
using Xunit;

namespace OreGuard.Tests.Engine;

/// <summary>A transform tells the static renderers on it of every move (the window redraws its merged
/// scenery from these notes); it keeps whether it has any beside its position.</summary>
public class StaticRendererNoteTests : IDisposable
{
    readonly GameHarness h = new(boot: false);
    readonly List<MeshRenderer> taken = new();

    public StaticRendererNoteTests() => MeshRenderer.noteStaticChanges = true;

    public void Dispose()
    {
        MeshRenderer.noteStaticChanges = false;
        h.Dispose();
    }

    static MeshRenderer MakeStatic(GameObject go)
    {
        // The object is inactive while the renderer is added and marked, so isStatic is already
        // set when it becomes active. Its earlier state is put back, so an inactive object stays
        // inactive.
        bool was = go.activeSelf;
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        r.isStatic = true;
        go.SetActive(was);
        return r;
    }

    // As the window does: take the notes, then read where each noted renderer now is (a transform
    // that nobody read since its last move tells its children again only once it is read).
    List<MeshRenderer> Take()
    {
        // One list is refilled and returned by each call, so a result holds only until the next
        // Take.
        taken.Clear();
        MeshRenderer.TakeStaticChanges(taken);
        foreach (var r in taken) _ = r.transform.localToWorldMatrix;
        return taken;
    }

    [Theory]
    [InlineData("position")]
    [InlineData("localPosition")]
    [InlineData("rotation")]
    [InlineData("scale")]
    [InlineData("parent moved")]
    [InlineData("reparented")]
    public void EveryMoveOfTheObjectOrAParentIsNoted(string move)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("block");
        go.transform.SetParent(parent.transform, false);
        var r = MakeStatic(go);
        // Becoming static is itself noted; taking that here leaves the last assertion with the
        // move alone.
        Assert.Equal(new[] { r }, Take());

        switch (move)
        {
            case "position": go.transform.position = new Vector3(1, 2, 3); break;
            case "localPosition": go.transform.localPosition = new Vector3(1, 2, 3); break;
            case "rotation": go.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0); break;
            case "scale": go.transform.localScale = new Vector3(2, 2, 2); break;
            case "parent moved": parent.transform.position = new Vector3(4, 0, 0); break;
            case "reparented": go.transform.SetParent(null, true); break;
        }

        Assert.Equal(new[] { r }, Take());
    }

    [Fact]
    public void ARootMovingEveryFrameIsNotedEachTimeAndOnlyWhileItsRendererIsStatic()
    {
        var go = new GameObject("block");
        var r = MakeStatic(go);
        Take();
        for (int i = 1; i <= 3; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            Assert.Equal(new[] { r }, Take());
        }

        r.enabled = false;
        // Drains whatever the disabling noted, so the empty result below speaks of the move only.
        Take();
        go.transform.position = new Vector3(9, 0, 0);
        Assert.Empty(Take());
    }

    [Fact]
    public void TwoRenderersOnOneObjectAreBothTold_AndTheOneLeftStaysToldWhenTheOtherGoes()
    {
        var go = new GameObject("block");
        var a = MakeStatic(go);
        var b = MakeStatic(go);
        Take();
        go.transform.position = Vector3.One;
        // Compared as sets, so the order of the notes does not matter.
        Assert.Equal(new HashSet<MeshRenderer> { a, b }, Take().ToHashSet());

        b.enabled = false;
        Take();
        go.transform.position = Vector3.UnitX;
        Assert.Equal(new[] { a }, Take());

        // Swaps the roles, so that the renderer added first and the one added second each get a
        // turn as the one left.
        a.enabled = false;
        b.enabled = true;
        Take();
        go.transform.position = Vector3.UnitY;
        Assert.Equal(new[] { b }, Take());
    }
}
