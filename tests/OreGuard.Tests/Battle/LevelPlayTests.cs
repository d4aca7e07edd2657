using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using Xunit.Abstractions;

namespace OreGuard.Tests.Battle;

/// <summary>The real levels 1 and 2 played to their end by scripted players.</summary>
public class LevelPlayTests
{
    readonly ITestOutputHelper output;

    public LevelPlayTests(ITestOutputHelper output) => this.output = output;

    static GameHarness Start(int level)
    {
        var h = new GameHarness();
        h.Step();
        LevelManager.instance!.NewLevel(level);
        if (!h.RunUntil(() => GameController.gameState == GameState.Playing, 5f)) throw new InvalidOperationException("The level did not start.");
        h.Step();
        return h;
    }

    // The scripts of the two levels live with the later levels' player (LaterLevelPlay), so that the
    // bench's levels table plays them too.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AScriptedPlayerWins(int level)
    {
        var o = LaterLevelPlay.Play(level, upgrades: true);
        output.WriteLine($"level {level}: conclusion {o.conclusion}, {o.seconds:F0} s of game time, {o.stars} stars, waves {o.waves}\n{o.trace}");
        Assert.Equal(1, o.conclusion);
        Assert.True(o.stars >= 1, "a win earns a star");
    }

    // Level 1's first wave waits for the grave's start button and every chest for its collect button:
    // this player presses those (the game cannot go on without them) and does nothing more.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void APlayerWhoDoesNothingLoses(int level)
    {
        using var h = Start(level);
        var em = EnemyManager.instance!;
        if (level == 1) em.NextWave();
        var chest = UIController.instance!.panel_Reward!.GetComponent<GainAwardChestUI>()!;
        bool over = h.RunUntil(() =>
        {
            if (chest.gameObject.activeSelf) chest.OnClickGainAward();
            return Map.instance!.gameOver;
        }, 900f);
        Assert.True(over, $"the level never ended: scale {Time.timeScale}, wave {em.curWave}, battle {em.battleState}, counter {em.waveCounter}, home {Home.instance!.hp}, enemies: "
            + string.Join(" | ", em.enemies.Select(e => $"{e.name} {e.transform.position} -> {e.target?.name} {e.target?.destructed} t{e.timer:F1} trig {e.atkTrigger?.activeSelf}"))
            + " graves: " + string.Join(",", EnemyManager.MapGraves().Select(g => g.waves.Count)));
        Assert.Equal(2, Map.instance!.conclusion);
    }
}
