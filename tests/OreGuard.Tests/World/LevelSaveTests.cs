/*
 * Checks when the level file is written, what it then holds and how it is read back at start-up. A
 * test that needs a restart boots one harness after another on the same save directory, disposing
 * of the first before the second starts, and deletes the directory in a finally block. Writing
 * happens when the player goes back to the menu, when a level concludes and when the application
 * is paused or loses focus during play.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class LevelSaveTests
{
    /// <summary>
    /// Reads the file afresh on each call, so it shows the last save pass and can differ from what
    /// LevelManager holds in memory.
    /// </summary>
    static LevelStorage? Stored() => SaveManager.LoadData<LevelStorage>(LevelManager.SaveFile);

    static void Play(GameHarness h, int level, bool resume = false)
    {
        if (resume) LevelManager.instance!.ContinueLevel(level); else LevelManager.instance!.NewLevel(level);
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
    }

    /// <summary>
    /// The same event is sent twice: during loading it must leave no file, during play it must
    /// write both the level and the map. The second half shows that loading alone held the first
    /// save back. Quitting can be sent only once, so that case ends early.
    /// </summary>
    [Theory]
    [InlineData("pause")]
    [InlineData("focus")]
    [InlineData("quit")]
    public void NoSavePassRunsWhileALevelLoads(string appEvent)
    {
        using var h = WorldKit.Boot();
        LevelManager.instance!.NewLevel(1);
        Assert.Equal(GameState.Loading, GameController.gameState);
        void Send()
        {
            if (appEvent == "pause") Application.SendPause(true);
            else if (appEvent == "focus") Application.SendFocus(false);
            else Application.SendQuit();
        }
        Send();
        Assert.False(File.Exists(SaveManager.PathOf(LevelManager.SaveFile)));
        if (appEvent == "quit") return;
        Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
        Send();
        Assert.Equal(1, Stored()!.atLevel);
        Assert.True(File.Exists(SaveManager.PathOf(Map.SaveFile)));
    }

    [Fact]
    public void TheBackButtonKeepsTheLevelAndContinuingRestoresItsMap()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            List<int> gone;
            using (var h = WorldKit.Boot(saveDir: dir))
            {
                Play(h, 1);
                var map = Map.instance!;
                var diggable = map.blocks.Where(b => b!.interactable).Take(3).ToList();
                // A broken block keeps its slot in the list, so its index still names the same
                // block after the restart.
                foreach (var b in diggable) b!.SubHp(1000f);
                // The dug blocks and the opening chest, which removes itself without its relic.
                gone = diggable.Select(b => map.blocks.IndexOf(b)).Append(map.blocks.FindIndex(b => b is PreChest)).ToList();
                // Must come before TurnToMain, which writes the record.
                map.chunks[1].Unlock();
                LevelManager.instance!.TurnToMain();
                Assert.Equal(1, Stored()!.atLevel);
                Assert.Equal(1, LevelManager.instance.atLevel);
                h.Step(2);
            }
            using (var h = WorldKit.Boot(saveDir: dir))
            {
                var lm = LevelManager.instance!;
                Assert.Equal(1, lm.atLevel);                 // read back at start-up
                Play(h, lm.atLevel, resume: true);
                var map = Map.instance!;
                // Checks both ways: the blocks in gone must be missing and the others must still
                // be there.
                for (int i = 0; i < map.blocks.Count; i++) Assert.Equal(gone.Contains(i), map.blocks[i] is null);
                Assert.True(map.chunks[1].available);
                Assert.False(map.chunks[1].GetComponent<BoxCollider>()!.enabled);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// ConcludeLevel saves after raising highestLevel to 2 but before dropping atLevel to -1, so
    /// file and memory disagree until the next pass.
    /// </summary>
    [Fact]
    public void AfterConcludingTheFileStillNamesTheLevelUntilTheNextSavePass()
    {
        using var h = WorldKit.Boot();
        Play(h, 1);
        var lm = LevelManager.instance!;
        lm.ConcludeLevel(true);
        Assert.Equal(-1, lm.atLevel);
        Assert.Equal(2, lm.highestLevel);
        Assert.Equal(1, Stored()!.atLevel);
        Assert.Equal(2, Stored()!.highestLevel);
        h.Step(2);
        Application.SendPause(true);
        Assert.Equal(-1, Stored()!.atLevel);
    }

    [Theory]
    [InlineData(0, 2, 1, 2)]      // a stored highest level of 0 reads as 1
    [InlineData(3, -1, 3, -1)]    // every shipped level cleared
    [InlineData(2, 2, 2, 2)]
    public void LevelDatIsReadBackAtStartUp(int storedHighest, int storedAt, int highest, int at)
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            // This harness starts no game; it only points SaveManager at the directory, so the
            // file is in place before the real boot reads it.
            using (new GameHarness(boot: false, saveDir: dir))
                SaveManager.SaveData(LevelManager.SaveFile, new LevelStorage { highestLevel = storedHighest, atLevel = storedAt });
            using var h = WorldKit.Boot(saveDir: dir);
            Assert.Equal(highest, LevelManager.instance!.highestLevel);
            Assert.Equal(at, LevelManager.instance.atLevel);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void WithoutLevelDatThereIsNoCurrentLevelAndLevelOneIsOpen()
    {
        using var h = WorldKit.Boot();
        Assert.Equal(1, LevelManager.instance!.highestLevel);
        Assert.Equal(-1, LevelManager.instance.atLevel);
    }
}
