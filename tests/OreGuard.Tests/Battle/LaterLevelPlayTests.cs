using Xunit;
using Xunit.Abstractions;

namespace OreGuard.Tests.Battle;

/// <summary>Levels 3 and up played from a fresh start by the scripted player; each run prints its
/// game time and stars.</summary>
public class LaterLevelPlayTests
{
    readonly ITestOutputHelper output;

    public LaterLevelPlayTests(ITestOutputHelper output) => this.output = output;

    void Print(LaterLevelPlay.Outcome o, bool upgrades) =>
        output.WriteLine($"level {o.level} (upgrades {(upgrades ? "on" : "off")}): conclusion {o.conclusion}, {o.seconds:F0} s of game time, {o.stars} stars, waves {o.waves}\n{o.trace}");

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void TheScriptedPlayerWins(int level)
    {
        var o = LaterLevelPlay.Play(level, upgrades: true);
        Print(o, true);
        Assert.Equal(1, o.conclusion);
        Assert.True(o.stars >= 1, "a win earns a star");
    }

    // The later levels cannot be held by the avatar and an unupgraded turret.
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void WithoutUpgradesTheScriptedPlayerLoses(int level)
    {
        var o = LaterLevelPlay.Play(level, upgrades: false);
        Print(o, false);
        Assert.Equal(2, o.conclusion);
    }
}
