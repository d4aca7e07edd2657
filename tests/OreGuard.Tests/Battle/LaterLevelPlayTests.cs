using Xunit;
using Xunit.Abstractions;

namespace OreGuard.Tests.Battle;

/// <summary>Levels 3 to 10 played from a fresh start by the scripted player, with the relics a player
/// has by then (<see cref="RelicLoadout"/>); each run prints its game time and stars. Levels 1 and 2
/// have their own players (<see cref="LevelPlayTests"/>). `dotnet run -c Release --project
/// bench/OreGuard.Bench -- levels both` prints the same runs as one table.</summary>
public class LaterLevelPlayTests
{
    readonly ITestOutputHelper output;

    public LaterLevelPlayTests(ITestOutputHelper output) => this.output = output;

    void Print(LaterLevelPlay.Outcome o, bool upgrades) =>
        output.WriteLine($"level {o.level} (upgrades {(upgrades ? "on" : "off")}): conclusion {o.conclusion}, {o.seconds:F0} s of game time, {o.stars} stars, waves {o.waves}\n{o.trace}");

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void TheScriptedPlayerWins(int level)
    {
        var o = LaterLevelPlay.Play(level, upgrades: true);
        Print(o, true);
        Assert.Equal(1, o.conclusion);
        Assert.True(o.stars >= 1, "a win earns a star");
    }

    // From level 5 on the avatar and the turrets cannot hold without their upgrades and promotions.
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
