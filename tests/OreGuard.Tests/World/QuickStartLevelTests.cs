using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class QuickStartLevelTests
{
    [Fact]
    public void AQuickStartPlaysTheLoadedLevelAtOnceAndStaysInMain()
    {
        LevelSeams.Reset();
        var starts = 0;
        LevelSeams.playerStartGame = () => starts++;
        using var h = new GameHarness(quickStartLevel: 1);
        h.Step();
        Assert.Equal(1, starts);
        Assert.Equal(GameState.Main, GameController.gameState);
        var map = Map.instance!;
        Assert.NotNull(SceneManager.GetSceneByName("level_1"));
        Assert.Contains(map.blocks, b => b!.interactable);
        Assert.Equal(-1, LevelManager.instance!.atLevel);
    }
}
