/*
 * Boots the game through the harness and checks that one frame leaves its controllers present and
 * the state at Main.
 */
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Engine;

public class BootTests
{
    [Fact]
    public void MainSceneBootsAndStartsTheGame()
    {
        using var h = new GameHarness();
        h.Step();
        Assert.NotNull(GameController.instance);
        Assert.NotNull(UpdateManager.instance);
        Assert.Equal(GameState.Main, GameController.gameState);
    }
}
