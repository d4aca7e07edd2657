/*
 * Makes a level event handler throw, once while continuing a level and once while starting a new
 * one, and checks what is left behind. Both tests hook the handler, start the level, call
 * AssertBackInTheMenu, look at the save files and atLevel, unhook the handler and end with
 * AssertPlayable. The two differ in the records: a failed continue sets one file aside, a failed
 * new level none.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

/// <summary>A level whose start throws half-way returns the game to the menu instead of leaving it loading.</summary>
public class LevelFailureTests
{
    static void AssertBackInTheMenu(GameHarness h, int level)
    {
        // The game state is read after IsBusy clears, since the return to the menu takes some
        // frames.
        Assert.True(h.RunUntil(() => !LevelManager.instance!.IsBusy, 5f));
        Assert.Equal(GameState.Main, GameController.gameState);
        Assert.Null(SceneManager.GetSceneByName(LevelManager.SceneName(level)));
        // The scene being gone is not enough: the half-made map must also have left the list of
        // savers.
        Assert.DoesNotContain(SaveManager.instance!.savers, s => s is Map);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be started"));
        Assert.True(Log.Contains($"[warning hint] 关卡 {level} 载入失败，已返回主菜单"));
    }

    /// <summary>After the failure a level starts and the avatar walks.</summary>
    static void AssertPlayable(GameHarness h)
    {
        LevelManager.instance!.NewLevel(1);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        var before = Player.instance!.transform.position;
        h.SetAxes(1f, 0f);
        h.RunFor(1f);
        h.ReleaseAxes();
        // One second of walking along x has to move the avatar more than 0.2 units, which a frozen
        // or blocked avatar would not manage.
        Assert.True(Player.instance.transform.position.X > before.X + 0.2f);
    }

    [Fact]
    public void AContinueThatThrowsSetsAsideTheRecordReadLastAndReturnsToTheMenu()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            // This first run exists to write the records that the second run continues from.
            using (var h = WorldKit.Boot(saveDir: dir))
            {
                LevelManager.instance!.NewLevel(1);
                Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
                LevelManager.instance.TurnToMain();
                h.Step(2);
            }
            using (var h = WorldKit.Boot(saveDir: dir))
            {
                var lm = LevelManager.instance!;
                // After the avatar and the resource manager have read their records.
                Action boom = () => throw new InvalidOperationException("a record the level cannot take");
                lm.OnContinueLevel += boom;
                lm.ContinueLevel(1);

                AssertBackInTheMenu(h, 1);
                // The record read last is renamed with the corrupt suffix, so its plain name is
                // free again. The avatar and map records keep their names.
                Assert.True(File.Exists(SaveManager.PathOf(ResManager.ResFile + SaveManager.CorruptSuffix)));
                Assert.False(File.Exists(SaveManager.PathOf(ResManager.ResFile)));
                Assert.True(File.Exists(SaveManager.PathOf(Player.SaveFile)));
                Assert.True(File.Exists(SaveManager.PathOf(Map.SaveFile)));
                Assert.Equal(1, lm.atLevel);

                lm.OnContinueLevel -= boom;
                AssertPlayable(h);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ANewLevelThatThrowsSetsNothingAsideAndKeepsTheLevelBefore()
    {
        using var h = WorldKit.Boot();
        var lm = LevelManager.instance!;
        Action boom = () => throw new NullReferenceException("half-made level");
        lm.OnLevelLoaded += boom;
        lm.NewLevel(1);

        AssertBackInTheMenu(h, 1);
        // No level had been started in this run, so atLevel must still be -1.
        Assert.Equal(-1, lm.atLevel);
        Assert.Empty(Directory.GetFiles(h.SaveDir, "*" + SaveManager.CorruptSuffix));

        // While hooked, the handler would also break the level start inside AssertPlayable.
        lm.OnLevelLoaded -= boom;
        AssertPlayable(h);
    }
}
