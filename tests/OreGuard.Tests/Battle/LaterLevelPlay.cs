using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Tests.Battle;

/// <summary>
/// The scripted player's plan for the levels that open like levels 3 to 10: the home base and the
/// turret dug out of the start ring, the start chunk mined between the waves, the ore exchanged, the
/// turret's rows bought (when upgrades are on) and every battle fought beside the turret.
/// </summary>
internal static class LaterLevelPlay
{
    internal sealed record Outcome(int level, int conclusion, float seconds, int stars, int waves, string trace, int score = 0);

    public static GameHarness Start(int level)
    {
        var h = new GameHarness();
        h.Step();
        RelicLoadout.Equip(level);
        LevelManager.instance!.NewLevel(level);
        if (!h.RunUntil(() => GameController.gameState == GameState.Playing, 5f)) throw new InvalidOperationException("The level did not start.");
        h.Step();
        return h;
    }

    static Outcome PlayEarly(int level, bool upgrades)
    {
        using var h = Start(level);
        var bot = new ScriptedPlayer(h);
        var map = Map.instance!;
        var em = EnemyManager.instance!;
        try
        {
            if (level == 1) PlayLevelOne(bot, upgrades); else PlayLevelTwo(bot, upgrades);
            if (!map.gameOver) bot.Wait(() => map.gameOver, 240f);
            return Conclude(level, bot);
        }
        catch (InvalidOperationException e)
        {
            return new Outcome(level, -1, Time.time, 0, em.curWave, e.Message + "\n" + string.Join("\n", bot.trace.TakeLast(12)));
        }
    }

    /// <summary>The outcome with the result panel's numbers: integrity, time and economy scores, stars.</summary>
    static Outcome Conclude(int level, ScriptedPlayer bot)
    {
        var map = Map.instance!;
        var score = map.conclusion is 1 or 2 ? map.Statistic().Select(m => ((IntParamMessage)m).param).ToList() : new List<int> { 0, 0, 0, 0, 0 };
        return new Outcome(level, map.conclusion, Time.time, score[3], EnemyManager.instance!.curWave,
            string.Join("\n", bot.trace.TakeLast(ScriptedPlayer.Verbose ? bot.trace.Count : 12)), score[0] + score[1] + score[2]);
    }

    static readonly UpgradeType[] TurretRows =
    {
        UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed, UpgradeType.Turret_Second, UpgradeType.Turret_Ramping,
        UpgradeType.Turret_Range, UpgradeType.Turret_Hp,
    };
    static readonly UpgradeType[] SmithyRows = { UpgradeType.BS_PAtk, UpgradeType.BS_PAtkSpeed };

    /// <summary>A building's war coins: its promotion once its upgrades before it are bought, else its rows.</summary>
    static void Spend(ScriptedPlayer bot, Construction c, (int x, int z) side, float budget, UpgradeType promoteTo, UpgradeType[] rows)
    {
        if (!c.built) return;
        if (c.destructed) { bot.Rebuild(c, side.x, side.z, budget); if (c.destructed) return; }
        if (c.upgradesLeftForRemote <= 0 && c.curUnit is { promoteCstrs.Count: > 0 }) bot.Promote(c, side.x, side.z, promoteTo);
        else bot.Upgrade(c, side.x, side.z, 10, budget, rows);
    }

    static void Require(bool holds, string what)
    {
        if (!holds) throw new InvalidOperationException(what);
    }

    static IEnumerable<(int x, int z)> Cells(int x0, int x1, int z0, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++) yield return (x, z);
    }

    /// <summary>Level 1, the tutorial: the home base, the first chunk's stone for the coins of the next,
    /// the red gems, the turret and the grave of the second chunk; the first wave is called at the grave.</summary>
    static void PlayLevelOne(ScriptedPlayer bot, bool upgrades)
    {
        var map = Map.instance!;
        var em = EnemyManager.instance!;
        var turret = (Turret)map.constructions.First(c => c.panelType == PanelType.Cstr_Turret);
        var grave = (EnemySpawner)map.constructions.First(c => c.panelType == PanelType.Cstr_Grave);
        bot.Mine(new[] { (5, 3), (5, 4), (6, 3), (6, 4) });
        Require(Home.instance!.built, "the home base is still buried");
        bot.Mine(Cells(1, 7, 1, 7));
        bot.Exchange(4, 3);
        Require(ResManager.instance!.coinAmount >= 60, $"only {ResManager.instance.coinAmount} coins for the next chunk");
        bot.BuyChunkFrom(4, 7, 0, 1);
        bot.Mine(Cells(1, 3, 8, 11));
        bot.DigOut(4, 9);
        Require(turret.built, "the turret is still buried");
        bot.Mine(Cells(4, 6, 10, 14));
        bot.Exchange(4, 3);
        if (upgrades) Require(bot.Upgrade(turret, 4, 8, UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed) > 0, "the turret could not be upgraded");
        bot.CallWave(grave, 4, 13);
        for (int wave = 0; wave < em.waves.Count && !map.gameOver; wave++)
        {
            bot.GoTo(4, 8);
            bot.Defend(ScriptedPlayer.Centre(4, 9), 120f);
            if (map.gameOver) break;
            bot.TakeChest();
            bot.Exchange(4, 3);
            if (upgrades) bot.Upgrade(turret, 4, 8, UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed, UpgradeType.Turret_Hp);
            bot.CallWaveEarly(20f);
            Require(bot.Wait(() => em.battleState || map.gameOver, 120f),
                $"the next wave never came: counter {em.waveCounter}, chest {em.isAfterBattle}, time scale {Time.timeScale}, wave {em.curWave}");
        }
    }

    /// <summary>Level 2: the home base and the turret beside the opening clearing, the stone around them
    /// mined while the countdowns run, each battle fought at the turret.</summary>
    static void PlayLevelTwo(ScriptedPlayer bot, bool upgrades)
    {
        var map = Map.instance!;
        var em = EnemyManager.instance!;
        var turret = (Turret)map.constructions.First(c => c.panelType == PanelType.Cstr_Turret && c.location == new System.Numerics.Vector3(13, 0, 14));
        bot.Mine(new[] { (10, 14), (10, 15), (11, 14), (11, 15) });
        Require(Home.instance!.built, "the home base is still buried");
        bot.DigOut(13, 14);
        Require(turret.built, "the turret is still buried");
        var stone = Cells(8, 15, 8, 15).OrderBy(c => Math.Abs(c.x - 12) + Math.Abs(c.z - 12)).ToList();
        for (int wave = 0; wave < em.waves.Count && !map.gameOver; wave++)
        {
            bot.Mine(stone, () => em.battleState);
            bot.Exchange(12, 13);
            if (upgrades) bot.Upgrade(turret, 13, 13, UpgradeType.Turret_Atk, UpgradeType.Turret_AtkSpeed, UpgradeType.Turret_Hp);
            bot.CallWaveEarly(20f);
            Require(bot.Wait(() => em.battleState || map.gameOver, 150f), "the wave never came");
            bot.GoTo(13, 13);
            bot.Defend(ScriptedPlayer.Centre(13, 14), 150f);
            if (map.gameOver) break;
            bot.TakeChest();
        }
    }

    /// <summary>Plays a level from a fresh start with the relics a player has by then and reports how it ended.</summary>
    public static Outcome Play(int level, bool upgrades)
    {
        if (level <= 2) return PlayEarly(level, upgrades);
        using var h = Start(level);
        var bot = new ScriptedPlayer(h);
        var map = Map.instance!;
        var em = EnemyManager.instance!;
        // The start chunk's corner: the avatar starts three cells into it on both axes.
        var start = map.playerLoc;
        int bx = (int)start.X - 3, bz = (int)start.Z - 3;
        var turret = (Turret)map.constructions.First(c => c.panelType == PanelType.Cstr_Turret && (int)c.location.X == bx + 6 && (int)c.location.Z == bz + 5);
        var stone = new List<(int x, int z)>();
        for (int x = bx; x <= bx + 7; x++)
            for (int z = bz; z <= bz + 7; z++) stone.Add((x, z));
        stone = stone.OrderBy(c => Math.Abs(c.x - (bx + 3)) + Math.Abs(c.z - (bz + 3))).ToList();
        try
        {
            bot.Mine(new[] { (bx + 2, bz + 6), (bx + 2, bz + 7), (bx + 3, bz + 6), (bx + 3, bz + 7) });
            bot.DigOut(bx + 6, bz + 5);
            var smithy = map.constructions.First(c => c.panelType == PanelType.Cstr_Smithy && (int)c.location.X == bx + 5 && (int)c.location.Z == bz + 7);
            bot.DigOut(bx + 5, bz + 7);
            for (int wave = 0; wave < em.waves.Count && !map.gameOver; wave++)
            {
                bot.Mine(stone, () => em.battleState);
                bot.Exchange(bx + 4, bz + 5);
                if (!upgrades)
                    foreach (var (c, side) in new[] { ((Construction)turret, (bx + 6, bz + 4)), (smithy, (bx + 5, bz + 6)) })
                        if (c.destructed) bot.Rebuild(c, side.Item1, side.Item2, 0f);
                if (upgrades)
                {
                    // The avatar does most of the killing: its smithy first, the turret with what is left.
                    Spend(bot, smithy, (bx + 5, bz + 6), float.PositiveInfinity, UpgradeType.BS_Pro, SmithyRows);
                    Spend(bot, turret, (bx + 6, bz + 4), float.PositiveInfinity, UpgradeType.Turret_Pro_Repeater, TurretRows);
                }
                // Ready for the wave: a good player calls it early (the time score pays for it).
                bot.CallWaveEarly(20f);
                if (!bot.Wait(() => em.battleState || map.gameOver, 200f)) break;
                // Between the home base and the turret: the home base is what must not fall.
                bot.GoTo(bx + 4, bz + 5);
                bot.Fight((bx + 4, bz + 5), new[] { Home.instance!.transform.position + new System.Numerics.Vector3(2f, 0f, 2f), turret.transform.position }, 14f, 300f);
                bot.trace.Add($"wave {wave + 1} over: home {Home.instance!.hp:F0}, turret {(turret.destructed ? "down" : turret.hp.ToString("F0"))}, smithy {(smithy.destructed ? "down" : smithy.hp.ToString("F0"))}, war coins {ResManager.instance!.warCoinAmount}");
                if (map.gameOver) break;
                bot.TakeChest();
            }
            if (!map.gameOver) bot.Wait(() => map.gameOver, 240f);
            bot.trace.Add($"end: home {Home.instance!.hp:F0}, coins {ResManager.instance!.coinAmount}, war coins {ResManager.instance.warCoinAmount}, integrity {map.totalIntegrity:F2}, time score {em.timeScore:F0}; "
                + $"turret {turret.curUnit?.name} spent {turret.totalCost:F0}, smithy {smithy.curUnit?.name} spent {smithy.totalCost:F0}, avatar damage {Player.instance!.AttackDamage:F0}");
            return Conclude(level, bot);
        }
        catch (InvalidOperationException e)
        {
            return new Outcome(level, -1, Time.time, 0, em.curWave, e.Message);
        }
    }
}
