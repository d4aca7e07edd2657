/*
 * Checks named sounds, pausing, the choice of music by phase and positional sounds inside a
 * running game harness. Each test gets its own GameHarness, stepped once before
 * AudioManager.instance is read. Named sounds are looked up through Source, while positional ones
 * are AudioSource components added to a host object and tracked in threeDSoundSources. RunFor
 * counts real seconds and Time.timeScale decides how much game time passes, which several tests
 * use to tell the two clocks apart.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class AudioManagerTests : IDisposable
{
    readonly GameHarness h;
    readonly AudioManager am;

    public AudioManagerTests()
    {
        h = new GameHarness();
        h.Step();
        am = AudioManager.instance!;
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Sound effects and management music are both found in this dictionary, by audioName.
    /// </summary>
    AudioSource Source(string name) => am.audiosDic[name];

    [Fact]
    public void EverySoundOfTheTableHasAClipAndPlaysByName()
    {
        Assert.All(am.sounds, s => Assert.NotNull(Source(s.audioName).clip));
        Assert.All(am.managementBGMs, s => Assert.Equal(AudioMixer.Music, Source(s.audioName).outputGroup));
        // One name goes through the static method and the other through the instance overload. The
        // log check below then fails on a warning or error from either.
        AudioManager.PlayAudio("获得物品");
        Assert.True(Source("获得物品").isPlaying);
        am.PlayAudio("打钱");
        Assert.True(Source("打钱").isPlaying);
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Log);
    }

    /// <summary>
    /// Names that must be present in am.sounds; a music track of the same name would not count,
    /// because the test below compares with that list alone.
    /// </summary>
    static readonly string[] GameSounds =
    {
        "获得物品", "建筑交互", "升级", "解锁新区域", "解锁新资源", "泥土摧毁", "石头摧毁", "黄金摧毁", "红宝石摧毁", "钻石摧毁",
        "装备遗物", "卸下遗物", "三连", "建造建筑", "建筑受击", "建筑摧毁", "建筑进阶", "爆炸", "游戏失败", "游戏胜利", "战斗胜利",
        "底部游戏按钮", "底部遗物按钮", "底部商店按钮", "开始游戏", "商店刷新", "玩家行走1", "玩家行走2", "玩家行走3", "玩家行走4",
        "玩家行走5", "磕头1", "敌人受击", "倒数十秒", "敌人出怪", "打钱",
    };

    [Fact]
    public void EveryNameTheGamePlaysIsASoundEffect()
    {
        var effects = am.sounds.Select(s => s.audioName).ToHashSet();
        // Comparing the missing names with an empty array makes a failure show which ones are
        // missing.
        Assert.Equal(Array.Empty<string>(), GameSounds.Where(n => !effects.Contains(n)).ToArray());
        Assert.NotEmpty(am.mainMenuBGMs);
        Assert.NotEmpty(am.battleBGMs);
    }

    public static TheoryData<string> NamedOperations => new() { "play", "unpause", "stop" };

    [Theory]
    [MemberData(nameof(NamedOperations))]
    public void AMissingNameLogsTheNameFollowedByItsAbsence(string op)
    {
        switch (op)
        {
            case "play": AudioManager.PlayAudio("没有这个声音"); break;
            case "unpause": AudioManager.PlayUnpauseAudio("没有这个声音", false, true); break;
            case "stop": AudioManager.StopAudio("没有这个声音"); break;
        }
        // The message is the requested name with 不存在 appended, and each operation must warn
        // exactly once.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "没有这个声音不存在");
    }

    /// <summary>
    /// Pausing differs here from play, unpause and stop, which warn about an unknown name.
    /// </summary>
    [Fact]
    public void PausingAMissingNameIsSilent()
    {
        AudioManager.PauseAudio("没有这个声音");
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void PlayingAgainRestartsUnlessToldToWait()
    {
        var src = Source("倒数十秒");
        AudioManager.PlayAudio("倒数十秒");
        h.RunFor(1f);
        // True leaves a running sound alone, so its time stays near 1 s; false starts it over. No
        // step runs between the restart and the read, so the time is exactly 0.
        AudioManager.PlayAudio("倒数十秒", true);
        Assert.True(src.time > 0.9f);
        AudioManager.PlayAudio("倒数十秒", false);
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void ThePauseSparesTheMusicAndTheUnpausableSoundsAndResumesOnlyWhatItPaused()
    {
        var music = AudioManager.currentMusic!;
        Assert.True(music.isPlaying);
        AudioManager.PlayAudio("敌人受击");          // short: over before the pause
        h.RunFor(0.5f);
        AudioManager.PlayAudio("爆炸");
        AudioManager.PlayUnpauseAudio("升级", false, true);
        // Three states meet here: 敌人受击 has ended, 爆炸 is playing and can be paused, and 升级 was
        // started as unpausable. Of these only 爆炸 stops, and resuming must bring it back without
        // replaying the ended one.
        am.PauseAllAudio();
        Time.timeScale = 0f;
        Assert.False(Source("爆炸").isPlaying);
        Assert.True(Source("升级").isPlaying);
        Assert.True(music.isPlaying);
        h.RunFor(0.2f);
        // timeScale is 0 here, so this progress shows that playback follows real time.
        Assert.True(Source("升级").time > 0.1f);

        am.ResumeAllAudio();
        Time.timeScale = 1f;
        Assert.True(Source("爆炸").isPlaying);
        Assert.False(Source("敌人受击").isPlaying);
    }

    [Fact]
    public void TheLevelsPauseAndContinueHoldAndReleaseTheSounds()
    {
        AudioManager.PlayAudio("建筑摧毁");
        // Goes through LevelManager, so the link from the game's pause to the audio is covered as
        // well; the music must keep playing.
        LevelManager.instance!.Pause();
        Assert.False(Source("建筑摧毁").isPlaying);
        Assert.True(AudioManager.currentMusic!.isPlaying);
        LevelManager.instance.Continue();
        Assert.True(Source("建筑摧毁").isPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void ATrackDoesNotComeBackUntilTheWholeListHasPlayed(int seed)
    {
        // Seeded before the phase switch, so picks drawn from GameRandom after it repeat from run
        // to run.
        GameRandom.Seed(seed);
        am.SwitchPhase(GamePhase.Management);
        var heard = new List<string> { AudioManager.currentMusic!.name };
        // Five endings plus the first track give six names, which is two rounds of three. Each
        // round must be free of repeats; a repeat across the boundary between rounds is not
        // checked.
        for (int i = 0; i < 5; i++)
        {
            AudioManager.currentMusic!.Stop();     // the track ends
            // The step gives the manager a chance to notice the stopped source and start the next
            // track.
            h.Step();
            heard.Add(AudioManager.currentMusic!.name);
        }
        int n = am.managementBGMs.Count;
        Assert.Equal(3, n);
        Assert.Equal(n, heard.Take(n).Distinct().Count());
        Assert.All(heard, name => Assert.Contains(am.managementBGMs, s => s.audioName == name));
        Assert.Equal(n, heard.Skip(n).Take(n).Distinct().Count());
    }

    [Fact]
    public void SwitchingToThePlayingPhaseKeepsTheTrackAndBattleEventsChangeIt()
    {
        am.SwitchPhase(GamePhase.Management);
        var track = AudioManager.currentMusic!;
        h.RunFor(0.5f);
        am.SwitchPhase(GamePhase.Management);
        am.OnBattleEnd();
        Assert.Same(track, AudioManager.currentMusic);
        // A time above 0.4 after 0.5 s shows that the track was not restarted either.
        Assert.True(track.time > 0.4f);

        am.OnBattleStart();
        Assert.Equal(GamePhase.Battle, am.currentPhase);
        Assert.Contains(am.battleBGMs, s => s.audioName == AudioManager.currentMusic!.name);
        Assert.False(track.isPlaying);
    }

    [Fact]
    public void RestartGameStartsManagementMusicWithFreshHistories()
    {
        am.OnBattleStart();
        // Made-up names fill the history, so the single entry left afterwards shows that it was
        // cleared before the new track was recorded.
        am.playedManagementBGMs.AddRange(new[] { "x", "y" });
        am.RestartGame();
        Assert.Equal(GamePhase.Management, am.currentPhase);
        Assert.Empty(am.playedBattleBGMs);
        Assert.Single(am.playedManagementBGMs);
        Assert.Equal(am.playedManagementBGMs[0], AudioManager.currentMusic!.name);
    }

    [Fact]
    public void APositionalSoundEndsWithItsPlaybackAtDoubleSpeed()
    {
        var miner = new GameObject("miner");
        // At double speed, a timer on game time would run out after half the clip. The sound still
        // playing at 0.75 of its length shows that its life follows real playback, after which
        // both the list entry and the component on the host must go.
        Time.timeScale = 2f;
        var src = am.Create3DSound(miner.transform, "建筑摧毁", 1f, 0.5f, 10f, false)!;
        float length = src.clip!.length;
        Assert.Equal(1f, src.spatialBlend);
        Assert.Equal(AudioRolloffMode.Linear, src.rolloffMode);
        Assert.Equal(AudioMixer.Sound, src.outputGroup);
        h.RunFor(length * 0.75f);   // real seconds: 1.5 lengths of game time
        Assert.True(src.isPlaying);
        Assert.Contains(src, am.threeDSoundSources);
        h.RunFor(length * 0.25f + 0.1f);
        Assert.DoesNotContain(src, am.threeDSoundSources);
        Assert.Null(miner.GetComponent<AudioSource>());
    }

    [Fact]
    public void APausedPositionalSoundWaitsAndADestroyedOneIsSkipped()
    {
        var miner = new GameObject("miner");
        var gone = new GameObject("gone");
        var src = am.Create3DSound(miner.transform, "石头摧毁")!;
        am.Create3DSound(gone.transform, "石头摧毁");
        // Destroyed at once, so the pause below runs with one host already gone.
        EngineObject.DestroyImmediate(gone);
        am.PauseAllAudio();
        Time.timeScale = 0f;
        h.RunFor(2f);
        Assert.Contains(src, am.threeDSoundSources);
        am.ResumeAllAudio();
        Time.timeScale = 1f;
        Assert.True(src.isPlaying);
        // The sound was paused before any time passed, so its whole clip is still to play. The
        // list must end up empty, with no entry left for the destroyed host.
        h.RunFor(src.clip!.length + 0.1f);
        Assert.Empty(am.threeDSoundSources);
    }

    /// <summary>
    /// The result is null for an unknown name, so callers must allow for that, and the host must
    /// not be left with an unused AudioSource.
    /// </summary>
    [Fact]
    public void APositionalSoundOfAMissingNameWarnsAndMakesNothing()
    {
        var miner = new GameObject("miner");
        Assert.Null(am.Create3DSound(miner.transform, "没有这个声音"));
        Assert.Null(miner.GetComponent<AudioSource>());
        Assert.True(Log.Contains("没有这个声音不存在"));
    }
}
