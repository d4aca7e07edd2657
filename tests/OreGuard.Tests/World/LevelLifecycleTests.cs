/*
 * Drives LevelManager through starting, continuing, restarting, pausing, concluding and quitting,
 * and checks the events it raises against the state GameController holds at that moment. Record
 * hooks a log to the events; a test that cares only about later events clears the log or hooks it
 * up after the level has started. Loading spreads over engine steps, so a test runs the harness
 * until the state is Playing before it looks at the map or the avatar. The managers are reached
 * through static instances, so a harness must be booted before they are read.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class LevelLifecycleTests
{
    /// <summary>
    /// Each entry pairs the event with the state read inside the handler, so the log shows the
    /// order of the state change too: "OnLevelUnload:Main" means the state was already Main when
    /// the event came, while a call made before the change would log "OnLevelUnload:Playing".
    /// </summary>
    static List<string> Record(LevelManager lm)
    {
        var log = new List<string>();
        void On(string e) => log.Add($"{e}:{GameController.gameState}");
        lm.OnLevelLoaded += () => On("OnLevelLoaded");
        lm.OnNewLevel += () => On("OnNewLevel");
        lm.OnContinueLevel += () => On("OnContinueLevel");
        lm.OnLevelUnload += () => On("OnLevelUnload");
        lm.OnSuccess += () => On("OnSuccess");
        lm.OnFailure += () => On("OnFailure");
        lm.OnPause += () => On("OnPause");
        lm.OnContinue += () => On("OnContinue");
        return log;
    }

    /// <summary>
    /// NewLevel returns while the level is still loading; the assertion ends the test here if
    /// Playing is not reached within the limit, before later lines use a map that is not there.
    /// </summary>
    static void Play(GameHarness h, int level)
    {
        LevelManager.instance!.NewLevel(level);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
    }

    [Fact]
    public void ALevelGoesFromMainThroughLoadingToPlayingAndBackToMain()
    {
        using var h = WorldKit.Boot();
        var lm = LevelManager.instance!;
        var log = Record(lm);
        Assert.Equal(GameState.Main, GameController.gameState);

        lm.NewLevel(1);
        Assert.Equal(GameState.Loading, GameController.gameState);
        Assert.Equal(1, lm.atLevel);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        // Both events carry Loading although the state is now Playing, so handlers run before play
        // begins.
        Assert.Equal(new[] { "OnLevelLoaded:Loading", "OnNewLevel:Loading" }, log);
        Assert.True(UpdateManager.instance!.IsRegistered(Player.instance!));   // the avatar started
        Assert.NotNull(SceneManager.GetSceneByName("level_1"));
        Assert.Contains(Map.instance!, SaveManager.instance!.savers);

        log.Clear();
        lm.TurnToMain();
        // TurnToMain changes the state first and raises the event second, both inside the call,
        // with no step in between.
        Assert.Equal(new[] { "OnLevelUnload:Main" }, log);
        Assert.Equal(GameState.Main, GameController.gameState);
        Assert.Equal(1, lm.atLevel);                       // kept, so that the level can be continued
        Assert.DoesNotContain(Map.instance!, SaveManager.instance!.savers);
        // The scene is looked up only after two steps, whereas the map has left the savers as soon
        // as TurnToMain returns.
        h.Step(2);
        Assert.Null(SceneManager.GetSceneByName("level_1"));
    }

    [Fact]
    public void AContinuedLevelRaisesOnContinueLevelInsteadOfOnNewLevel()
    {
        using var h = WorldKit.Boot();
        var lm = LevelManager.instance!;
        var log = Record(lm);
        lm.ContinueLevel(2);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        Assert.Equal(new[] { "OnLevelLoaded:Loading", "OnContinueLevel:Loading" }, log);
        Assert.Equal(2, lm.atLevel);
    }

    [Fact]
    public void ARestartReloadsTheLevelWithoutPassingThroughMain()
    {
        using var h = WorldKit.Boot();
        var lm = LevelManager.instance!;
        Play(h, 1);
        var firstMap = Map.instance;
        // Hooked up after Play, so the events of the first load stay out of the log.
        var log = Record(lm);
        var states = new List<GameState>();
        lm.Restart();
        // The state is read before each step: the sample at i = 0 shows what Restart itself left,
        // the later ones what each step left. The state after the last step is checked on its own
        // below.
        for (int i = 0; i < 20; i++) { states.Add(GameController.gameState); h.Step(); }
        Assert.Equal(new[] { "OnLevelUnload:Playing", "OnLevelLoaded:Loading", "OnNewLevel:Loading" }, log);
        Assert.DoesNotContain(GameState.Main, states);
        Assert.Equal(GameState.Playing, GameController.gameState);
        Assert.NotSame(firstMap, Map.instance);
        // The reference is still held, but an engine object converts to false once it is
        // destroyed.
        Assert.False(firstMap);
    }

    /// <summary>
    /// A clear counts as the first when the level equals the highest one: 1 of 1 gives 2, while 1
    /// of 3 is a replay and leaves 3. A failure changes nothing. The curses come only with the step
    /// from 10 to 11, so clearing level 10 again with 11 already open does not bring them.
    /// </summary>
    [Theory]
    // level played, highest before, success, highest after, curse relics brought in
    [InlineData(1, 1, true, 2, false)]
    [InlineData(1, 3, true, 3, false)]
    [InlineData(3, 3, false, 3, false)]
    [InlineData(10, 10, true, 11, true)]
    [InlineData(10, 11, true, 11, false)]
    public void OnlyAFirstClearRaisesTheHighestLevel(int level, int highest, bool success, int after, bool curses)
    {
        using var h = WorldKit.Boot();
        var lm = LevelManager.instance!;
        var log = Record(lm);
        Play(h, 1);
        // Level 1 is the one loaded; ConcludeLevel judges by these two fields, so setting them is
        // enough to play out the rows for levels 3 and 10.
        lm.atLevel = level;
        lm.highestLevel = highest;
        log.Clear();
        lm.ConcludeLevel(success);
        Assert.Equal(after, lm.highestLevel);
        Assert.Equal(curses ? 4 : 3, MetaBonusManager.instance!.maxEquipCount);   // the curses join with a fourth slot
        Assert.Equal(curses, Log.Contains("[curse relics hint]"));
        // The result is announced while the state is still Playing, then the state turns to Main
        // and the level unloads. Unlike TurnToMain, concluding drops the current level to -1.
        Assert.Equal(new[] { (success ? "OnSuccess" : "OnFailure") + ":Playing", "OnLevelUnload:Main" }, log);
        Assert.Equal(-1, lm.atLevel);
        Assert.Equal(GameState.Main, GameController.gameState);
    }

    /// <summary>
    /// Pauses are not counted: two calls raise two events, yet one Continue undoes both. No level
    /// is started here, hence Main in the log.
    /// </summary>
    [Fact]
    public void PauseTwiceThenContinueOnceLeavesPlayRunning()
    {
        using var h = WorldKit.Boot();
        var lm = LevelManager.instance!;
        var log = Record(lm);
        AudioManager.PlayAudio("玩家行走1");
        var sound = AudioManager.instance!.audiosDic["玩家行走1"];
        Assert.True(sound.isPlaying);
        lm.Pause();
        lm.Pause();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(sound.isPlaying);                      // the level's sounds hold while paused
        lm.Continue();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(sound.isPlaying);
        Assert.Equal(new[] { "OnPause:Main", "OnPause:Main", "OnContinue:Main" }, log);
        // Continue sets the time scale to 1 instead of restoring an earlier value, even with no
        // pause before it.
        Time.timeScale = 2f;                                // a battle speed-up ends on Continue
        lm.Continue();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ASecondStartWhileALevelLoadsIsIgnored()
    {
        using var h = WorldKit.Boot();
        var lm = LevelManager.instance!;
        var log = Record(lm);
        lm.NewLevel(1);
        lm.NewLevel(2);
        lm.ContinueLevel(2);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        // Extra steps give a second load, had one been queued, time to show up in the log.
        h.Step(5);
        Assert.Equal(new[] { "OnLevelLoaded:Loading", "OnNewLevel:Loading" }, log);
        Assert.Equal(1, lm.atLevel);
        Assert.Null(SceneManager.GetSceneByName("level_2"));
        Assert.True(Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("ignored")) == 2);
    }

    /// <summary>
    /// A start without a level file is turned down before anything changes: the state stays Main,
    /// atLevel stays -1 and no event is raised.
    /// </summary>
    [Fact]
    public void AMissingLevelFileLeavesTheGameInTheMenuWithAnErrorAndAHint()
    {
        using var h = WorldKit.Boot();
        var lm = LevelManager.instance!;
        var log = Record(lm);
        lm.NewLevel(99);
        lm.ContinueLevel(98);
        h.Step(3);
        Assert.Equal(GameState.Main, GameController.gameState);
        Assert.Equal(-1, lm.atLevel);
        Assert.Empty(log);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("level_99"));
        Assert.True(Log.Contains("[warning hint] 关卡 99"));
        Play(h, 1);                                          // and the next start works
    }

    /// <summary>
    /// Handlers of OnLevelUnload must therefore cope with a call when no level has been loaded.
    /// </summary>
    [Fact]
    public void QuittingRaisesOnLevelUnloadEvenInTheMenu()
    {
        using var h = WorldKit.Boot();
        var log = Record(LevelManager.instance!);
        Application.SendQuit();
        Assert.Equal(new[] { "OnLevelUnload:Main" }, log);
    }
}
