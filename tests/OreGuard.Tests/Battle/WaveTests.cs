/*
 * Follows the wave clock of EnemyManager through countdown, battle, chest and victory, and checks
 * the chest's ad rule and the stored record. While counting down, waveCounter holds the seconds
 * left; NextWave sets it to -1 and turns battleState on. Once the wave is beaten, isAfterBattle
 * holds the clock until EndBattleCallback starts the next countdown. The tests work on the
 * managers' shared instances, so they take them only after BattleWorld.Playing has set up a new
 * battle.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Battle;

public class WaveTests
{
    [Theory]
    [InlineData(0, 20f)]
    [InlineData(1, 14f)]
    [InlineData(3, 2f)]
    public void TimeCursesShortenTheCountdown(int curses, float expected)
    {
        // The curses are equipped in the before callback, so they are already in place when the
        // first countdown is set.
        using var h = BattleWorld.Playing(before: () =>
        {
            for (int i = 0; i < curses; i++) MetaBonusManager.instance!.Equip(BonusType.时间诅咒, 0);
        });
        var em = EnemyManager.instance!;
        // A curse takes 0.3 off the factor, which scales the 20 seconds: one gives 0.7 and 14
        // seconds, three give 0.1 and 2 seconds.
        Assert.Equal(1f - 0.3f * curses, em.timeFactor, 4);
        // The clock may have run a little by now, hence the 0.2 of slack below the expected value.
        Assert.InRange(em.waveCounter, expected - 0.2f, expected);
    }

    [Fact]
    public void AWaveCalledEarlyEarnsItsBonusAndABattleEarnsItsBudgetOverItsLength()
    {
        using var h = BattleWorld.Playing();
        var em = EnemyManager.instance!;
        h.RunFor(0.5f);
        float shown = em.GetAdvanceScore();
        // The bonus is two points per second left, so about 19.5 seconds are worth about 39.
        // Calling the wave must bank the amount that was shown.
        Assert.Equal(em.waveCounter * 2f, shown, 3);
        em.NextWave();
        Assert.Equal(shown, em.timeScore, 3);
        Assert.True(em.battleState);
        Assert.Equal(-1f, em.waveCounter);

        // The battle's length is set by hand to make the reward exact: a budget of 100 over 50
        // seconds earns 2 points.
        em.combatTime = 50f;
        float before = em.timeScore;
        em.EndBattle();                      // the first wave's budget is 100
        Assert.Equal(before + 2f, em.timeScore, 3);
        Assert.Equal(1, em.curWave);
        Assert.True(em.isAfterBattle);       // it carries a chest
    }

    [Fact]
    public void TheWaveGoesOnWhileAGraveStillHoldsEnemiesThenTheChestTheNextCountdownAndTheVictoryFollow()
    {
        using var h = BattleWorld.Playing();
        var em = EnemyManager.instance!;
        em.NextWave();
        // The first wave sends its enemies out one at a time. Killing the only one on the field
        // leaves the list empty while the grave still has another, and that must not count as the
        // end.
        Assert.True(h.RunUntil(() => em.enemies.Count == 1, 3f));
        BattleWorld.KillAll(h);
        Assert.True(em.battleState, "the wave ended while its grave still held an enemy");
        Assert.True(h.RunUntil(() => em.enemies.Count == 1, 3f));
        BattleWorld.KillAll(h);
        Assert.False(em.battleState);
        Assert.True(em.isAfterBattle);
        // The current wave stays the beaten one while its chest is open, and moves on only when
        // the chest closes.
        Assert.Same(em.waves[0], em.atWave);

        em.EndBattleCallback();              // the chest closes
        Assert.False(em.isAfterBattle);
        Assert.Equal(30f, em.waveCounter);
        Assert.Same(em.waves[1], em.atWave);
        Assert.Single(BattleWorld.Grave.waves);

        // The limit of 31 seconds lets the full countdown of 30 run out by itself, without
        // NextWave.
        Assert.True(h.RunUntil(() => em.battleState, 31f), "the second countdown never ran out");
        Assert.True(h.RunUntil(() => em.enemies.Count == 2, 4f));
        BattleWorld.KillAll(h);
        // The second wave is the last in the table, so the victory follows from its last kill with
        // no chest callback in between.
        Assert.Equal(1, Map.instance!.conclusion);
        Assert.True(Map.instance.gameOver);
    }

    [Theory]
    [InlineData(92, 5, 1, 16f, 16f, 0)]     // the chest after the first wave
    [InlineData(92, 5, 2, 16f, 16f, 0)]     // rich in coins and in war coins
    [InlineData(92, 5, 2, 16f, 10f, 1)]     // rich in coins only
    [InlineData(92, 5, 2, 0f, 0f, 1)]
    [InlineData(1, 5, 2, 0f, 0f, 0)]        // never on level 1
    [InlineData(2, 2, 2, 0f, 0f, 0)]        // nor on level 2 while it is the highest
    [InlineData(2, 3, 2, 0f, 0f, 1)]
    public void TheChestOffersItsAdByTheRule(int level, int highest, int wavesWon, float coinTimes, float warTimes, int expected)
    {
        using var h = BattleWorld.Playing();
        var em = EnemyManager.instance!;
        var lm = LevelManager.instance!;
        var res = ResManager.instance!;
        var wave = em.waves[0];               // values 40 and 10
        em.atWave = wave;
        em.curWave = wavesWon;
        // Dividing by the price makes the stock worth the wanted multiple of the wave's value
        // whatever the price is: 16 times 40 is 640 in coins, and 16 times 10 is 160 in war coins.
        // The ad is withheld for wealth only when both are high.
        res.stoneAmount = coinTimes * wave.overallValue / res.stonePrice;
        res.redGemAmount = warTimes * wave.overallWarValue / res.redGemPrice;
        lm.atLevel = level;
        lm.highestLevel = highest;
        Assert.Equal(expected, em.CalEndBattleAd());
        // The level is put back while the harness is still alive, since it is disposed on return.
        lm.atLevel = BattleWorld.Level;
    }

    [Fact]
    public void ASavePassLeavesADyingEnemyOutOfTheRecordAndTheBattleRunning()
    {
        using var h = BattleWorld.Playing();
        var em = EnemyManager.instance!;
        em.NextWave();
        Assert.True(h.RunUntil(() => em.enemies.Count == 2, 4f));
        var dying = em.enemies[0];
        // No step follows the hit, so the save runs while the enemy is dead but still in the list
        // and active.
        dying.Hurt(10000f);
        em.SaveData();
        Assert.Contains(dying, em.enemies);          // still playing its death
        Assert.True(dying.gameObject.activeSelf);
        var record = SaveManager.LoadData<EnemyStorage>(EnemyManager.SaveFile)!;
        // Two enemies were out and one is dying, so one is left in the record.
        Assert.Single(record.enemies);
        Assert.True(record.battleState);
    }

    [Theory]
    [InlineData(99, false, false)]       // past the table
    [InlineData(-1, false, false)]
    [InlineData(2, true, false)]         // a battle of a wave the table lacks
    [InlineData(0, false, true)]         // a chest before any wave was won
    public void AStoredClockThatDoesNotFitTheWaveTableStartsTheWavesOver(int curWave, bool battle, bool chest)
    {
        using var h = BattleWorld.Playing();
        var em = EnemyManager.instance!;
        // The stored counter of 5 differs from the opening 20, so the range check below tells a
        // real restart from a clock that was merely loaded.
        SaveManager.SaveData(EnemyManager.SaveFile, new EnemyStorage { curWave = curWave, battleState = battle, isAfterBattle = chest, waveCounter = 5f });
        em.LoadData();
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("the waves start over"));
        Assert.Equal(0, em.curWave);
        Assert.False(em.battleState);
        Assert.InRange(em.waveCounter, 19.9f, 20f);
        // Starting over must leave one wave in the grave, not a second on top of the one already
        // there.
        Assert.Single(BattleWorld.Grave.waves);
    }
}
