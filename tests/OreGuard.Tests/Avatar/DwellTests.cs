/*
 * Checks the dwell, the short stay at a construction that triggers its interaction. Some tests
 * report the contact themselves by calling Interact on a bare construction, which leaves the
 * timing as the only thing measured. The others walk the avatar into a trigger in the dig level,
 * so that the contact comes from the physics. In both cases CountingConstruction shows how often
 * the dwell ran to its end, and pausing through LevelManager must cancel a dwell rather than hold
 * it.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class DwellTests
{
    /// <summary>
    /// Starts the avatar without loading a level and makes a construction for it. The caller takes
    /// over the harness and must dispose of it, which the tests do with a using variable.
    /// </summary>
    static (GameHarness h, PlayerInteraction pi, CountingConstruction c) AtConstruction(bool canInteract = true)
    {
        var h = new GameHarness();
        h.Step();
        Player.instance!.StartGame();
        h.Step();
        var go = new GameObject("Workshop");
        var c = go.AddComponent<CountingConstruction>();
        c.canInteract = canInteract;
        return (h, Player.instance.playerInteraction!, c);
    }

    [Fact]
    public void TheConstructionDwellRunsTheInteractionOnceAfter064SecondsOfGameTime()
    {
        var (h, pi, c) = AtConstruction();
        using var _ = h;
        pi.Interact(c.gameObject);
        Assert.True(pi.canInteract);
        Assert.True(c.outlineOn);
        // The two checks stand on either side of the 0.64 seconds: nothing has run at 0.6, and one
        // interaction has run at 0.7.
        h.RunFor(0.6f);
        Assert.Equal(0, c.interactions);
        h.RunFor(0.1f);
        Assert.Equal(1, c.interactions);
        Assert.Contains("建筑交互", GameHarness.Sounds);
        Assert.True(AudioManager.instance!.audiosDic["建筑交互"].ignoreListenerPause);   // the panel it opens pauses the level
        h.RunFor(3f);
        Assert.Equal(1, c.interactions);             // standing on does not open the panel again
        Assert.True(pi.canInteract);
        Assert.Same(c, pi.interactionConstruction);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void TheDwellFollowsGameTime(float timeScale)
    {
        var (h, pi, c) = AtConstruction();
        using var _ = h;
        Time.timeScale = timeScale;
        pi.Interact(c.gameObject);
        // Dividing by the scale keeps the game time the same in both cases. At scale 2, the run of
        // 0.3 seconds makes 0.6 of game time, and 0.05 more makes 0.7.
        h.RunFor(0.6f / timeScale);
        Assert.Equal(0, c.interactions);
        h.RunFor(0.1f / timeScale);
        Assert.Equal(1, c.interactions);
    }

    [Fact]
    public void APauseHaltsTheDwellAndStopsTheInteractionChild()
    {
        var (h, pi, c) = AtConstruction();
        using var _ = h;
        pi.Interact(c.gameObject);
        // About 0.4 of the 0.64 seconds has gone by at the pause. If that progress were kept, the
        // one second after the resume would finish the dwell; instead the time goes back to 0 and
        // the contact is dropped.
        h.RunFor(0.4f);
        LevelManager.instance!.Pause();
        h.RunFor(3f);
        Assert.Equal(0, c.interactions);
        Assert.False(pi.gameObject.activeSelf);
        Assert.False(pi.canInteract);
        Assert.Equal(0f, pi.highLightTime);
        Assert.False(c.outlineOn);
        LevelManager.instance.Continue();
        Assert.True(pi.gameObject.activeSelf);
        h.RunFor(1f);
        Assert.Equal(0, c.interactions);             // a new dwell needs a new contact
    }

    /// <summary>A workshop in the dig level's open chunk: its centre is a trigger tagged "BuildingCenter".</summary>
    static CountingConstruction Workshop(Vector3 at, bool canInteract = true)
    {
        var go = new GameObject("Workshop");
        go.transform.position = at;
        var c = go.AddComponent<CountingConstruction>();
        c.canInteract = canInteract;
        var centre = new GameObject("Center") { tag = "BuildingCenter" };
        // Passing false keeps the child's local position at zero, so the trigger lies at the
        // workshop's own position instead of staying at the world origin.
        centre.transform.SetParent(go.transform, false);
        var col = centre.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.5f;
        return c;
    }

    [Fact]
    public void WalkingUpToAConstructionOpensItAndAPausingPanelStartsANewDwellAfterTheResume()
    {
        using var h = AvatarWorld.Playing();
        var p = Player.instance!;
        // The trigger's centre is at z = 3 + 1.2 = 4.2 and its radius is 0.5, so it begins at z =
        // 3.7. The avatar starts at z = 1, outside it, and has to walk in.
        var c = Workshop(AvatarWorld.Cell(0, 1) + new Vector3(0f, 0f, 1.2f));
        AvatarWorld.Place(AvatarWorld.Cell(0, 0));
        h.SetAxes(0f, 1f);
        Assert.True(h.RunUntil(() => p.playerInteraction!.canInteract, 2f));
        h.SetAxes(0f, 0f);
        Assert.True(h.RunUntil(() => c.interactions == 1, 1f));

        // The panel pauses the level: the child stops; the resume reports the contact anew.
        LevelManager.instance!.Pause();
        h.RunFor(0.5f);
        LevelManager.instance.Continue();
        // The avatar hasn't moved since the first interaction. Unlike a contact reported by hand,
        // a trigger it still stands in starts a second dwell after the resume.
        Assert.True(h.RunUntil(() => c.interactions == 2, 1.5f));
        // The second dwell also runs just once, however long the avatar stays.
        h.RunFor(2f);
        Assert.Equal(2, c.interactions);
    }

    [Fact]
    public void AConstructionThatCannotBeUsedStartsNoDwell()
    {
        using var h = AvatarWorld.Playing();
        var p = Player.instance!;
        var c = Workshop(AvatarWorld.Cell(0, 1), canInteract: false);
        // The avatar is put right at the trigger's centre, so a missing contact can't be the
        // reason that no dwell starts.
        AvatarWorld.Place(AvatarWorld.Cell(0, 1));
        h.RunFor(2f);
        Assert.False(p.playerInteraction!.canInteract);
        Assert.Null(p.playerInteraction.interactionConstruction);
        Assert.Equal(0, c.interactions);
    }
}
