using System.Numerics;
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

    static Construction Building(PanelType kind) => Map.instance!.constructions.First(c => c.panelType == kind);

    /// <summary>The open cells of a rectangle of the map that hold blocks, nearest rows first.</summary>
    static IEnumerable<(int x, int z)> Cells(int x0, int x1, int z0, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++) yield return (x, z);
    }

    void Report(ScriptedPlayer bot, GameHarness h)
    {
        var res = ResManager.instance!;
        var em = EnemyManager.instance!;
        output.WriteLine($"end: conclusion {Map.instance!.conclusion}, wave {em.curWave}/{em.waves.Count}, coins {res.coinAmount}, war coins {res.warCoinAmount}, time {Time.time:F0}s");
        foreach (var l in bot.trace) output.WriteLine(l);
    }

    [Fact]
    public void AScriptedPlayerWinsLevelOne()
    {
        using var h = Start(1);
        var bot = new ScriptedPlayer(h);
        var em = EnemyManager.instance!;
        var turret = (Turret)Building(PanelType.Cstr_Turret);
        var grave = (EnemySpawner)Building(PanelType.Cstr_Grave);
        try
        {
            // Out of the clearing: the home base, then the stone of the first chunk for the coins of the next.
            bot.Mine(new[] { (5, 3), (5, 4), (6, 3), (6, 4) });
            Assert.True(Home.instance!.built, "the home base is still buried");
            bot.Mine(Cells(1, 7, 1, 7));
            var rr = ResManager.instance!;
            output.WriteLine($"after chunk 0: stone {rr.stoneAmount} gold {rr.goldAmount} coins {rr.coinAmount}; blocks left {Cells(1, 7, 1, 7).Count(c => Map.instance!.grids[c.x][c.z].blocked)}");
            bot.Exchange(4, 3);
            Assert.True(ResManager.instance!.coinAmount >= 60, $"only {ResManager.instance.coinAmount} coins for the next chunk");
            bot.BuyChunkFrom(4, 7, 0, 1);

            // The red gems, the turret and the grave of the second chunk.
            bot.Mine(Cells(1, 3, 8, 11));
            bot.DigOut(4, 9);
            Assert.True(turret.built, "the turret is still buried");
            bot.Mine(Cells(4, 6, 10, 14));
            bot.Exchange(4, 3);
            Assert.True(bot.Upgrade(turret, 4, 8, UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed) > 0, "the turret could not be upgraded");

            // The tutorial's first wave is called at the grave; the rest come by their countdowns.
            bot.CallWave(grave, 4, 13);
            for (int wave = 0; wave < em.waves.Count && !Map.instance!.gameOver; wave++)
            {
                bot.GoTo(4, 8);
                bot.Defend(ScriptedPlayer.Centre(4, 9), 120f);
                if (Map.instance!.gameOver) break;
                bot.TakeChest();
                bot.Exchange(4, 3);
                bot.Upgrade(turret, 4, 8, UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed, UpgradeType.Turret_Hp);
                Assert.True(bot.Wait(() => em.battleState || Map.instance.gameOver, 120f),
                    $"the next wave never came: counter {em.waveCounter}, chest {em.isAfterBattle}, time scale {Time.timeScale}, wave {em.curWave}");
            }
            Assert.Equal(1, Map.instance!.conclusion);
        }
        finally { Report(bot, h); }
    }

    [Fact]
    public void AScriptedPlayerWinsLevelTwo()
    {
        using var h = Start(2);
        var bot = new ScriptedPlayer(h);
        var em = EnemyManager.instance!;
        var turret = (Turret)Map.instance!.constructions.First(c => c.panelType == PanelType.Cstr_Turret && c.location == new Vector3(13, 0, 14));
        try
        {
            // The home base and the turret beside the opening clearing, then the stone around them.
            bot.Mine(new[] { (10, 14), (10, 15), (11, 14), (11, 15) });
            Assert.True(Home.instance!.built, "the home base is still buried");
            bot.DigOut(13, 14);
            Assert.True(turret.built, "the turret is still buried");
            // Stone of the opening chunk while the countdowns run; each battle is fought at the turret.
            var stone = Cells(8, 15, 8, 15).OrderBy(c => Math.Abs(c.x - 12) + Math.Abs(c.z - 12)).ToList();
            for (int wave = 0; wave < em.waves.Count && !Map.instance!.gameOver; wave++)
            {
                bot.Mine(stone, () => em.battleState);
                bot.Exchange(12, 13);
                bot.Upgrade(turret, 13, 13, UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed, UpgradeType.Turret_Hp);
                Assert.True(bot.Wait(() => em.battleState || Map.instance.gameOver, 150f), "the wave never came");
                bot.GoTo(13, 13);
                bot.Defend(ScriptedPlayer.Centre(13, 14), 150f);
                if (Map.instance!.gameOver) break;
                bot.TakeChest();
            }
            Assert.Equal(1, Map.instance!.conclusion);
        }
        finally { Report(bot, h); }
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
