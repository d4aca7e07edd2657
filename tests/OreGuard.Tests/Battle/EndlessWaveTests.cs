/*
 * Checks the endless level, where a short list of ordinary waves is followed by loop waves
 * appended again and again, with stronger enemies and golem bosses. Started boots the level and
 * WinBattle ends battles without fighting them, so tests reach late waves quickly. Other tests set
 * curWave and call EndBattleCallback directly to look at the bosses alone. The save tests leave
 * the level in one harness and continue it in a second one on the same directory, so the first
 * must be disposed before the other boots.
 */
using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;

namespace OreGuard.Tests.Battle;

public class EndlessWaveTests
{
    /// <summary>The endless level started by quick start: its map generated, its waves initialised.</summary>
    static EndlessEnemyManager Started(GameHarness h)
    {
        h.Step();
        return Assert.IsType<EndlessEnemyManager>(EnemyManager.instance);
    }

    /// <summary>The battle of the wave at curWave ends (no enemy left), and its chest, if any, is closed.</summary>
    static void WinBattle(EndlessEnemyManager em)
    {
        // Puts the manager into the state of a running battle on the current wave, so EndBattle
        // can finish it without spawning anything. Calling the callback directly takes the place
        // of closing the chest.
        em.atWave = em.waves[em.curWave];
        em.battleState = true;
        em.combatTime = 1f;
        em.EndBattle();
        if (em.isAfterBattle) em.EndBattleCallback();
    }

    static int Bosses(EnemyWave w, EnemyType t) => w.subWaves.Count(s => s.type == t);

    [Fact]
    public void EveryWaveSendsItsFirstSubWaveOutOfEveryGrave()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var em = Started(h);
        var graves = EnemyManager.MapGraves();
        Assert.NotEmpty(graves);
        Assert.Equal(graves, em.spawners);
        // Both tables are checked, since loop waves must be spread over the graves as well.
        foreach (var w in em.waves.Concat(em.loopWaves))
        {
            var first = w.subWaves[0];
            // Collects the sub-waves equal to the first in type, number and start time; they must
            // name the graves in map order. Take ignores further equal entries that the table
            // itself may hold.
            var fromEach = w.subWaves.Where(s => s.type == first.type && s.num == first.num && s.startTime == first.startTime).ToList();
            Assert.Equal(graves, fromEach.Select(s => s.spawner).Take(graves.Count));
        }
        Assert.Equal((1f, 1f, 1f), (em.hpEnhance, em.atkEnhance, em.sizeEnhance));
    }

    [Fact]
    public void TheLoopWavesFollowWithoutEndAndMakeEnemiesStronger()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var em = Started(h);
        em.bossGolemAppear = em.bossPlayerAppear = 1000;
        Assert.Equal((5, 2), (em.waves.Count, em.loopWaves.Count));
        // Five wins use up the ordinary waves, and the two loop waves are appended: 5 + 2 = 7.
        // That is the first loop, so each bonus is added once.
        for (int i = 0; i < 5; i++) WinBattle(em);
        Assert.Equal(7, em.waves.Count);
        Assert.Equal(-1, Map.instance!.conclusion);           // the last ordinary wave's chest did not end the level
        Assert.Equal(1f + em.hpLoopEnhance, em.hpEnhance, 4);
        Assert.Equal(1f + em.atkLoopEnhance, em.atkEnhance, 4);
        Assert.Equal(1f + em.sizeLoopEnhance, em.sizeEnhance, 4);
        Assert.Equal(em.HpEnhance, em.hpEnhance);
        // Two more wins finish the appended pair and bring the next one: 7 + 2 = 9, with the
        // health bonus now added twice.
        WinBattle(em);
        WinBattle(em);
        Assert.Equal(9, em.waves.Count);
        // The loop appends the same wave objects again, not copies, so waves 5 and 7 are one
        // object and a change to one shows in the other.
        Assert.Same(em.loopWaves[0], em.waves[7]);
        Assert.Same(em.waves[5], em.waves[7]);
        Assert.Equal(1f + 2 * em.hpLoopEnhance, em.hpEnhance, 4);
        Assert.Equal(7, em.curWave);
        Assert.True(em.waveCounter > 0f);                      // the countdown to the next wave runs
    }

    /// <summary>
    /// Whole groups of three count: 7 / 3 gives 2, 3 / 3 gives 1 and 2 / 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(3, 1)]
    [InlineData(2, 0)]
    public void GolemBossesComeOneForEveryThreeGraves(int graves, int bosses)
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var em = Started(h);
        // Bare spawners replace the map's graves, so the count is free to choose.
        em.spawners = Enumerable.Range(0, graves).Select(i => new GameObject("G" + i).AddComponent<EnemySpawner>()).ToList();
        em.bossPlayerAppear = 1000;
        // The list starts with five waves, so index 5 exists only after the callback has appended
        // the loop waves. The golem schedule is left at its own values here, so changing those so
        // that wave 5 is no longer due breaks this test.
        em.curWave = 5;
        em.EndBattleCallback();
        Assert.Equal(bosses, Bosses(em.waves[5], EnemyType.BossGolem));
        Assert.All(em.waves[5].subWaves.Where(s => s.type == EnemyType.BossGolem), s => Assert.Contains(s.spawner!, em.spawners));
    }

    [Fact]
    public void GolemBossesJoinTheWavesOnTheirSchedule()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var em = Started(h);
        // Three graves give one golem per due wave, enough for the recorded count to rise.
        em.spawners = Enumerable.Range(0, 3).Select(i => new GameObject("G" + i).AddComponent<EnemySpawner>()).ToList();
        em.bossGolemAppear = 5;
        em.bossGolemLoop = 3;
        em.bossPlayerAppear = 1000;
        var joined = new List<int>();
        for (int w = 1; w <= 12; w++)
        {
            em.curWave = w;
            int before = em.bosses.Count(b => b.type == (int)EnemyType.BossGolem);
            em.EndBattleCallback();
            if (em.bosses.Count(b => b.type == (int)EnemyType.BossGolem) > before) joined.Add(w);
        }
        // Waves are due when their distance from bossGolemAppear is a multiple of the loop, in
        // both directions: with 5 and 3, wave 2 is due too, since 2 - 5 = -3. The appear value
        // sets the phase and not the earliest wave.
        Assert.Equal(new[] { 2, 5, 8, 11 }, joined);
    }

    /// <summary>
    /// Each row has at least one loop below 1, and a valid partner must not hide it.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-3, 1)]
    public void ABossLoopBelowOneIsRefused(int golemLoop, int playerLoop)
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var em = Started(h);
        // The untouched values pass first, so the exception below comes from the loops set here.
        em.CheckDesignerValues();
        em.bossGolemLoop = golemLoop;
        em.bossPlayerLoop = playerLoop;
        Assert.Throws<DataException>(em.CheckDesignerValues);
    }

    [Fact]
    public void ANewStartWorksOnFreshCopiesOfTheDesignerTables()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var em = Started(h);
        int firstSubs = em.waves[0].subWaves.Count;
        // Seven wins append the loop waves twice, 5 + 2 + 2 = 9, so Init has something to undo.
        for (int i = 0; i < 7; i++) WinBattle(em);
        Assert.Equal(9, em.waves.Count);
        em.Init();
        Assert.Equal(5, em.waves.Count);
        // The sub-waves added for the graves must not pile up: setting up an already expanded wave
        // again would make this count grow.
        Assert.Equal(firstSubs, em.waves[0].subWaves.Count);
        Assert.Equal(2, em.loopWaves.Count);
        Assert.Empty(em.bosses);
        Assert.Equal(1f, em.hpEnhance);
    }

    [Fact]
    public void AContinuedEndlessBattleGoesOnWithItsLoopAndBosses()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            // Kept outside the first harness, so they can be compared after it is gone.
            int waves, golems, curWave;
            float hp;
            using (var h = WorldKit.Boot(saveDir: dir))
            {
                LevelManager.instance!.NewLevel(11);
                Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 10f));
                var em = Assert.IsType<EndlessEnemyManager>(EnemyManager.instance);
                // An appear value of 5 makes wave 5 due, the one reached after five wins.
                em.bossGolemAppear = 5;
                em.bossGolemLoop = 3;
                // Fewer than three graves would give no golem, and the check for golems below
                // could not hold.
                Assert.True(em.spawners.Count >= 3);
                for (int i = 0; i < 5; i++) WinBattle(em);
                waves = em.waves.Count;
                golems = Bosses(em.waves[5], EnemyType.BossGolem);
                curWave = em.curWave;
                hp = em.hpEnhance;
                Assert.True(golems > 0);
                // Leaving to the menu while the level is playing is what writes the save.
                LevelManager.instance.TurnToMain();
                h.Step(2);
            }
            using (var h = WorldKit.Continue(dir, 11))
            {
                var em = Assert.IsType<EndlessEnemyManager>(EnemyManager.instance);
                Assert.Equal(waves, em.waves.Count);
                Assert.Equal(curWave, em.curWave);
                Assert.Equal(hp, em.hpEnhance);
                Assert.Equal(golems, Bosses(em.waves[5], EnemyType.BossGolem));
                // The restored numbers alone might come from a restart, so the log must not report
                // one.
                Assert.False(Log.Contains("the waves start over"));
                Assert.True(em.waveCounter > 0f);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AnEndlessBattleLeftMidWaveGoesOnWhenContinued()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            int enemies, queued;
            using (var h = WorldKit.Boot(saveDir: dir))
            {
                LevelManager.instance!.NewLevel(11);
                Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 10f));
                var em = Assert.IsType<EndlessEnemyManager>(EnemyManager.instance);
                for (int i = 0; i < 5; i++) WinBattle(em);
                // Starts wave 5, the first loop wave. After two seconds some enemies are out, and
                // whatever still waits in the graves is counted separately.
                em.NextWave();
                h.RunFor(2f);
                enemies = em.enemies.Count;
                queued = EnemyManager.MapGraves().Sum(g => g.waves.Count);
                Assert.True(enemies > 0);
                LevelManager.instance.TurnToMain();
                h.Step(2);
            }
            using (var h = WorldKit.Continue(dir, 11))
            {
                var em = Assert.IsType<EndlessEnemyManager>(EnemyManager.instance);
                Assert.True(em.battleState);
                // The index stays on the running wave and moves on only when its battle ends.
                Assert.Equal(5, em.curWave);
                Assert.Equal(enemies, em.enemies.Count);
                Assert.Equal(queued, EnemyManager.MapGraves().Sum(g => g.waves.Count));
                Assert.Equal(1f + em.hpLoopEnhance, em.hpEnhance, 4);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The first three records are dropped as a whole, each for one bad value: a huge loop count, a
    /// negative bonus, or a null boss list. They leave 5 waves and a bonus of 1. The last is used,
    /// 5 + 2 = 7 waves with 1.5, although its boss names grave 99.
    /// </summary>
    [Theory]
    [InlineData("{ \"$type\": \"EndlessEnemyStorage\", \"loops\": 999999999 }", 5, 1f)]
    [InlineData("{ \"$type\": \"EndlessEnemyStorage\", \"loops\": 1, \"hpEnhance\": -4 }", 5, 1f)]
    [InlineData("{ \"$type\": \"EndlessEnemyStorage\", \"loops\": 1, \"bosses\": null }", 5, 1f)]
    [InlineData("{ \"$type\": \"EndlessEnemyStorage\", \"loops\": 1, \"hpEnhance\": 1.5, \"bosses\": [ { \"wave\": 3, \"type\": 14, \"grave\": 99 } ] }", 7, 1.5f)]
    public void ALoopRecordIsCheckedBeforeItIsUsed(string record, int waves, float hp)
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            using (var h = WorldKit.Boot(saveDir: dir))
            {
                LevelManager.instance!.NewLevel(11);
                Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 10f));
                LevelManager.instance.TurnToMain();
                h.Step(2);
            }
            // Written only after the first harness is disposed, so that its own saving cannot
            // replace the record.
            File.WriteAllText(Path.Combine(dir, EndlessEnemyManager.LoopFile), record);
            using (var h = WorldKit.Continue(dir, 11))
            {
                var em = Assert.IsType<EndlessEnemyManager>(EnemyManager.instance);
                Assert.Equal(waves, em.waves.Count);
                Assert.Equal(hp, em.hpEnhance);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AStartedWaveComesOutOfEveryGrave()
    {
        using var h = new GameHarness(quickStartLevel: 11);
        var em = Started(h);
        em.NextWave();
        h.RunFor(2f);
        var graves = EnemyManager.MapGraves();
        Assert.True(em.battleState);
        // Enemies have had up to two seconds to walk, so each grave needs one within 6 units and
        // not exactly on it.
        foreach (var g in graves)
            Assert.Contains(em.enemies, e => System.Numerics.Vector3.Distance(e.transform.position, g.transform.position) < 6f);
    }
}
