/*
 * Checks how a level is scored, from the star formula through one battle's integrity share to the
 * final list of scores, and that a defeat stays concluded. The star test needs no battle. The
 * integrity and score-list tests start one and then set fields of the map, buildings, waves and
 * resources directly, so that the expected numbers can be worked out by hand. The defeat test also
 * saves and continues, to see the ending survive loading.
 */
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Battle;

public class ScoreTests
{
    /// <summary>
    /// A defeat gives a fifth and drops the fraction: 14.9 becomes 2. Infinity counts as 30 stars,
    /// hence 6 on a defeat, and 3e10, too large for an int, is held at the int maximum.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, false, 30)]
    [InlineData(float.NegativeInfinity, false, 30)]
    [InlineData(-5f, false, 30)]
    [InlineData(float.PositiveInfinity, true, 6)]
    [InlineData(14.9f, true, 2)]
    [InlineData(3.7f, false, 3)]
    [InlineData(3e10f, false, int.MaxValue)]
    public void StarsAreTruncatedTheGamesWayThirtyWhenNegativeAndAFifthOnADefeat(float product, bool defeat, int stars) =>
        Assert.Equal(stars, Map.StarsOf(product, defeat));

    public enum Case { AllDestroyed, NothingBuilt, AboveFull, NoHitPoints, Half }

    [Theory]
    [InlineData(Case.AllDestroyed, 0f)]
    [InlineData(Case.NothingBuilt, 0f)]
    [InlineData(Case.AboveFull, 1.25f)]      // a single building at 125 %: more than 1
    [InlineData(Case.NoHitPoints, 0.5f)]     // one building of no hit points counts 0 beside one whole
    [InlineData(Case.Half, 0.75f)]
    public void ABattlesIntegrityShareIsTheMeanStandingShareOfTheBuiltBuildingsTimesTheWaveWeight(Case c, float share)
    {
        // Nothing stands at first, so each case decides which buildings enter the mean;
        // NothingBuilt therefore needs no branch below.
        using var h = BattleWorld.Playing(standing: false);
        var map = Map.instance!;
        var home = Home.instance!;
        var turret = BattleWorld.Turret;
        BattleWorld.Stand(BattleWorld.Grave);       // graves never count
        switch (c)
        {
            case Case.AllDestroyed:
                BattleWorld.Stand(home); BattleWorld.Stand(turret);
                home.destructed = turret.destructed = true;
                break;
            case Case.AboveFull:
                BattleWorld.Stand(home);
                home.hp = home.TotalHp * 1.25f;
                break;
            case Case.NoHitPoints:
                BattleWorld.Stand(home); BattleWorld.Stand(turret);
                // With no total to divide by, the home base must count 0 despite its hp of 10: (0
                // + 1) / 2 = 0.5.
                home.basicHp = 0f;
                home.hp = 10f;
                break;
            case Case.Half:
                BattleWorld.Stand(home); BattleWorld.Stand(turret);
                // The mean is (0.5 + 1) / 2 = 0.75, which the wave weight of 2 turns into 1.5.
                home.hp = home.TotalHp / 2f;
                break;
        }
        var em = EnemyManager.instance!;
        em.atWave = em.waves[1];                    // weight 2
        // Cleared so that the total checked is this one battle's share alone.
        map.totalIntegrity = 0f;
        map.CountIntegrity();
        Assert.Equal(share * 2f, map.totalIntegrity, 4);
    }

    [Fact]
    public void TheScoreListHoldsIntegrityTimeResourcesStarsAndBonusAndNoCoinsScoreNothing()
    {
        using var h = BattleWorld.Playing();
        var map = Map.instance!;
        var res = ResManager.instance!;
        res.stoneAmount = res.goldAmount = res.diamondAmount = res.redGemAmount = 0f;
        res.coinAmount = res.warCoinAmount = 0f;
        map.totalIntegrity = 3f;                    // × 10
        EnemyManager.instance!.timeScore = 250.9f;
        var list = map.Statistic().Cast<IntParamMessage>().Select(m => m.param).ToArray();
        // The time score of 250.9 is cut to 250, and 2.8 stars to 2.
        Assert.Equal(new[] { 30, 250, 0, 2, 0 }, list);   // 280 points × 0.01 stars
        Assert.True(map.gameOver);

        res.coinAmount = 100f;                      // 100 ^ 0.5 × 10
        // The first Statistic call left gameOver set, so it is cleared before the list is asked
        // for again.
        map.gameOver = false;
        Assert.Equal(100, ((IntParamMessage)map.Statistic()[2]).param);
    }

    [Fact]
    public void ADefeatShowsOnceAndAContinuedEndingStaysOver()
    {
        string dir = GameHarness.NewSaveDir();
        try
        {
            using (var h = BattleWorld.Playing(saveDir: dir))
            {
                Map.instance!.Fail();
                // The second call must leave the conclusion as the first one set it.
                Map.instance.Fail();
                Assert.Equal(2, Map.instance.conclusion);
                SaveManager.instance!.SaveGame();
            }
            using (var h = BattleWorld.Playing(continued: true, saveDir: dir))
            {
                Assert.Equal(2, Map.instance!.conclusion);
                Assert.True(Map.instance.gameOver, "the replayed defeat let the level run on");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
