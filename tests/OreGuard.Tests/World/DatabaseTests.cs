/*
 * Checks that relics scale the per-level increments of the smithy and turret upgrades, and that a
 * reset brings the plain values back. The tests set the relics, take a snapshot of the increments,
 * call SetInfoBonus directly or by starting a level, and compare. The increments live in the
 * shared Database instance, so a bonus that is not undone would carry into the next level.
 */
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.World;

public class DatabaseTests
{
    static readonly UpgradeType[] Smithy = { UpgradeType.BS_PSpeed, UpgradeType.BS_PAtk, UpgradeType.BS_PAtkSpeed };
    static readonly UpgradeType[] Turret = { UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed, UpgradeType.Turret_Range, UpgradeType.Turret_Hp };

    /// <summary>
    /// The floats are copied into a new dictionary, so a snapshot keeps its values when the
    /// database is scaled later.
    /// </summary>
    static Dictionary<UpgradeType, float> Increments() =>
        Database.instance!.upgradeInfos.ToDictionary(p => p.Key, p => p.Value.valueRegular.valAddition);

    /// <summary>
    /// Relic values are percentages: 50 gives a factor of 1 + 50 / 100 = 1.5. Relic 10 drives the
    /// smithy group and relic 19 the turret group, independently.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(50f, 0f, 1.5f, 1f)]
    [InlineData(0f, 20f, 1f, 1.2f)]
    [InlineData(100f, 10f, 2f, 1.1f)]
    public void ALoadedLevelScalesTheSevenIncrementsByTheirRelics(float smithyRelic, float turretRelic, float smithyFactor, float turretFactor)
    {
        using var h = WorldKit.Boot();
        TestRelics.Set((10, smithyRelic), (19, turretRelic));
        var before = Increments();
        Database.instance!.SetInfoBonus();
        var after = Increments();
        foreach (var t in Smithy) Assert.Equal(before[t] * smithyFactor, after[t], 4);
        foreach (var t in Turret) Assert.Equal(before[t] * turretFactor, after[t], 4);
        Database.instance.ResetInfoBonus();
        // This comparison has no tolerance, so the reset must restore the exact values.
        Assert.Equal(before, Increments());
    }

    [Fact]
    public void ScalingTwiceWithoutAResetKeepsTheUnscaledValues()
    {
        using var h = WorldKit.Boot();
        TestRelics.Set(50f);
        var before = Increments();
        var db = Database.instance!;
        db.SetInfoBonus();
        db.SetInfoBonus();
        // A second scaling must not compound: the factor stays 1.5 instead of becoming 2.25.
        Assert.Equal(before[UpgradeType.BS_PAtk] * 1.5f, Increments()[UpgradeType.BS_PAtk], 4);
        db.ResetInfoBonus();
        Assert.Equal(before, Increments());
        db.ResetInfoBonus();                                 // a reset without a scaling changes nothing
        Assert.Equal(before, Increments());
    }

    [Fact]
    public void EachLevelStartsFromTheUnscaledIncrements()
    {
        using var h = WorldKit.Boot();
        TestRelics.Set((10, 50f));
        var before = Increments();
        var lm = LevelManager.instance!;
        for (int round = 0; round < 2; round++)
        {
            lm.NewLevel(1);
            Assert.True(h.RunUntil(() => GameController.gameState == GameState.Playing, 5f));
            Assert.True(Database.instance!.setted);
            Assert.Equal(before[UpgradeType.BS_PSpeed] * 1.5f, Increments()[UpgradeType.BS_PSpeed], 4);
            lm.TurnToMain();
            // The plain values must be back as soon as TurnToMain returns, before another frame
            // runs.
            Assert.Equal(before, Increments());
            h.Step(2);
        }
    }
}
