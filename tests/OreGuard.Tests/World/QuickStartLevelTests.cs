/*
 * Boots straight into level 1 through the harness's quick start and checks after one frame that
 * the level scene and its interactable blocks exist, while gameState stays Main and atLevel stays
 * -1.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class QuickStartLevelTests
{
    [Fact]
    public void AQuickStartPlaysTheLoadedLevelAtOnceAndStaysInMain()
    {
        using var h = new GameHarness(quickStartLevel: 1);
        h.Step();
        Assert.True(UpdateManager.instance!.IsRegistered(Player.instance!));   // the avatar started
        Assert.Equal(GameState.Main, GameController.gameState);
        Assert.NotNull(SceneManager.GetSceneByName("level_1"));
        Assert.Contains(Map.instance!.blocks, b => b!.interactable);
        Assert.Equal(-1, LevelManager.instance!.atLevel);
    }
}
