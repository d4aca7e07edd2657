/*
 * Plays one battle across four sessions that share a save directory: the first starts fresh and
 * each later one continues from the save written just before it. The checkpoints are mid-wave, won
 * with the chest waiting, and counting down to the next wave. Since a later session starts from
 * what an earlier one played, the blocks depend on their order.
 */
using System.Numerics;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Battle;

public class RestoreTests
{
    [Fact]
    public void ContinuingAfterQuittingMidBattleBringsBackTheEnemiesTheGraveTheClockTheChestAndTheScore()
    {
        string dir = GameHarness.NewSaveDir();
        try
        {
            // These outlive the first session, so that the second can compare its restored enemy
            // and score with them.
            Vector3 where;
            float score;
            using (var h = BattleWorld.Playing(saveDir: dir))
            {
                var em = EnemyManager.instance!;
                h.RunFor(2f);
                em.NextWave();                                   // early: earns time score
                Assert.True(h.RunUntil(() => em.enemies.Count == 1, 3f));
                // The save falls while one enemy is out and the rest are still due, so the grave's
                // half-released wave has to survive too.
                h.RunFor(0.3f);
                where = em.enemies[0].transform.position;
                score = em.timeScore;
                SaveManager.instance!.SaveGame();
            }
            using (var h = BattleWorld.Playing(continued: true, saveDir: dir))
            {
                var em = EnemyManager.instance!;
                Assert.True(em.battleState);
                Assert.Equal(score, em.timeScore);
                var e = Assert.Single(em.enemies);
                Assert.Equal(EnemyType.Minion, e.type);
                Assert.True(Vector3.Distance(where, e.transform.position) < 0.5f);
                var sub = Assert.Single(BattleWorld.Grave.waves);
                Assert.Equal(1, sub.spawnedNum);
                Assert.True(BattleWorld.Grave.spawning);
                Assert.True(Home.instance!.built);

                // The grave releases the rest, the wave is won, and the chest waits.
                Assert.True(h.RunUntil(() => em.enemies.Count == 2, 3f));
                BattleWorld.KillAll(h);
                Assert.True(em.isAfterBattle);
                SaveManager.instance!.SaveGame();
            }
            using (var h = BattleWorld.Playing(continued: true, saveDir: dir))
            {
                var em = EnemyManager.instance!;
                Assert.True(em.isAfterBattle);
                Assert.Same(em.waves[0], em.atWave);             // the wave just won
                // The index is already that of the next wave, while atWave still holds index 0.
                Assert.Equal(1, em.curWave);
                em.EndBattleCallback();                          // the chest closes
                h.RunFor(5f);
                SaveManager.instance!.SaveGame();
            }
            using (var h = BattleWorld.Playing(continued: true, saveDir: dir))
            {
                var em = EnemyManager.instance!;
                // A countdown from about 30 less the 5 s played gives 25; starting it over on load
                // would land outside this range.
                Assert.InRange(em.waveCounter, 24.5f, 25.1f);
                float before = em.waveCounter;
                h.RunFor(1f);
                // One second must take about one off: the restored clock has to run, not just show
                // its saved value.
                Assert.InRange(em.waveCounter, before - 1.05f, before - 0.95f);
                Assert.Single(BattleWorld.Grave.waves);
                Assert.True(Map.instance!.totalIntegrity > 0f);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
