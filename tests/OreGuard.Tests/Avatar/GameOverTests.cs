/*
 * Ends a level while the avatar has both a construction dwell and a contact with a locked chunk
 * under way, and checks that neither completes. Winning and losing must both switch off the
 * unlock, interaction and dig children, and a later pause and resume must not bring them back.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Avatar;

public class GameOverTests
{
    /// <summary>The level ends the way the game ends it: the map's success (1) or failure (2), which
    /// shows the result and raises the game-over event.</summary>
    static void EndLevel(int conclusion)
    {
        if (conclusion == 1) Map.instance!.Success();
        else Map.instance!.Fail();
        Assert.Equal(conclusion, Map.instance!.conclusion);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OnceTheLevelIsOverNoChunkIsBoughtAndNoDwellRunsEvenAfterAResume(int conclusion)
    {
        using var h = AvatarWorld.Playing();
        var p = Player.instance!;
        var workshop = new GameObject("Workshop").AddComponent<CountingConstruction>();
        workshop.canInteract = true;
        p.playerInteraction!.Interact(workshop.gameObject);
        // Cell (3, 3) is the gap in the wall, so walking forward from it meets the locked chunk,
        // which begins at z = 8.
        AvatarWorld.Place(AvatarWorld.Cell(3, 3));
        h.SetAxes(0f, 1f);
        Assert.True(h.RunUntil(() => p.playerUnlockChunk!.canInteract, 2f));
        h.SetAxes(0f, 0f);

        EndLevel(conclusion);
        Assert.False(p.playerUnlockChunk!.gameObject.activeSelf);
        Assert.False(p.playerInteraction.gameObject.activeSelf);
        Assert.False(p.playerDig!.gameObject.activeSelf);

        // A resume during play switches the children on again, so this is the step that could
        // revive them after the end.
        LevelManager.instance!.Pause();
        LevelManager.instance.Continue();
        h.RunFor(3f);
        Assert.Equal(0, workshop.interactions);
        // A chunk also stays locked when the coins don't suffice, so the log is checked to show
        // that no purchase was even tried.
        Assert.False(Log.Contains(PlayerUnlockChunk.NotEnoughCoins));
        Assert.False(p.playerUnlockChunk.gameObject.activeSelf);
        Assert.False(p.playerInteraction.gameObject.activeSelf);
        Assert.False(p.playerDig.gameObject.activeSelf);
        Assert.False(Map.instance!.chunks[1].available);
    }
}
