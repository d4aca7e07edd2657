/*
 * Checks which managers start, and in what order, by reading the "Init " messages from the log.
 * Each test sets its options before the first Step, because start-up runs in that frame and not
 * while the harness is built.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class StartUpTests
{
    static readonly string[] InitOrder =
    {
        "SettingsManager", "ScreenManager", "LevelManager", "MetaBonusManager", "Player",
        "EffectManager", "MainMenu", "ResManager", "DragCameraController",
    };

    /// <summary>
    /// Keeps log order and cuts the five-character prefix, so "Init Player" gives "Player" and the
    /// list compares directly with InitOrder.
    /// </summary>
    static List<string> Inits() =>
        Log.Entries.Where(e => e.Message.StartsWith("Init ")).Select(e => e.Message[5..]).ToList();

    [Fact]
    public void TheNormalStartInitialisesTheNineManagersInOrderBeforeTheFirstFrame()
    {
        using var h = new GameHarness();
        Assert.Empty(Inits());
        h.Step();
        Assert.Equal(InitOrder, Inits());
        Assert.Equal(GameState.Main, GameController.gameState);
        GameController.instance!.StartGame();      // a second call does nothing
        Assert.Equal(InitOrder, Inits());
    }

    [Fact]
    public void ALoginRoadHandsOverToThePlatformProxy()
    {
        using var h = new GameHarness(boot: false);
        SceneManager.LoadMainScene(GameBoot.MainSceneName);
        // Must be set before Step, since the first frame chooses the login road.
        TaptapProxy.instance!.needLogin = true;
        h.Step();
        Assert.True(Log.Contains("登录成功"));
        Assert.Equal(InitOrder, Inits());           // the stand-in logs in at once
    }

    [Fact]
    public void QuickStartOnlyStartsTheAvatarAndTheMapAndStaysInMain()
    {
        using var h = new GameHarness(boot: false);
        SceneManager.LoadMainScene(GameBoot.MainSceneName);
        GameController.instance!.quickStart = true;
        h.Step();
        Assert.Empty(Inits());
        Assert.Equal(GameState.Main, GameController.gameState);
    }

    [Fact]
    public void AQuickStartAfterAnEarlierRunReadsNoRelicsOfThatRun()
    {
        using (var first = new GameHarness())
        {
            first.Step();
            // Written through the instance and read back through the static RelicValue, which
            // proves the value was visible in the first world; the 0 read in the second world then
            // shows that it did not carry over.
            MetaBonusManager.instance!.properties[(BonusType)15] = -90f;
            Assert.Equal(-90f, MetaBonusManager.RelicValue((BonusType)15));
        }
        using var h = new GameHarness(quickStartLevel: 1);
        h.Step();
        Assert.Equal(0f, MetaBonusManager.RelicValue((BonusType)15));
    }
}
