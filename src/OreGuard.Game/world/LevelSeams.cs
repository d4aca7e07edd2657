using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// Where the level lifecycle and the map meet parts of the game that are built separately (the
/// menu, the avatar's actions, the enemy manager, the relic table, effects, navigation). Each
/// owner plugs its operation in when it starts; an empty slot does nothing.
/// </summary>
public static class LevelSeams
{
    /// <summary>Relic effect value by relic kind number (the relic manager's effect table).</summary>
    public static Func<int, float> relicValue = _ => 0f;

    internal static float RelicValue(BonusType kind) => relicValue((int)kind);

    /// <summary>The avatar's current dig power (relic bonus included).</summary>
    public static Func<float>? digPower;

    /// <summary>The avatar's physics-step work and action components start.</summary>
    public static Action? playerStartGame;

    /// <summary>The enemy manager of the level: new level / continued level.</summary>
    public static Action? enemyManagerInit;
    public static Action? enemyManagerLoadData;

    /// <summary>Every construction of the map starts (new level).</summary>
    public static Action<Map>? constructionsStartGame;

    /// <summary>The avatar's chunk-unlock component removes its price marker.</summary>
    public static Action? clearUnlockChunkCell;

    /// <summary>The opening animation of a level.</summary>
    public static Action? playActionDirector;

    /// <summary>The enemy break effect at a position.</summary>
    public static Action<Vector3>? playEnemyBreakBlockFx;

    /// <summary>Sound pause and resume around a paused level, and the music restart after a restart.</summary>
    public static Action? pauseAllAudio;
    public static Action? resumeAllAudio;
    public static Action? restartMusic;

    /// <summary>The camera tool bar's pause flag.</summary>
    public static Action<bool>? setToolBarPause;

    /// <summary>The menu: shown on its level page; its shop page opened; its level state refreshed.</summary>
    public static Action? uiTurnToMain;
    public static Action? openShopPage;
    public static Action? refreshLevelState;

    /// <summary>Curse relics join the relic pools with a fourth slot.</summary>
    public static Action? addNegaBonus;

    /// <summary>Empties every slot (a fresh world).</summary>
    public static void Reset()
    {
        relicValue = _ => 0f;
        digPower = null;
        playerStartGame = enemyManagerInit = enemyManagerLoadData = clearUnlockChunkCell = null;
        constructionsStartGame = null;
        playActionDirector = null;
        playEnemyBreakBlockFx = null;
        pauseAllAudio = resumeAllAudio = restartMusic = null;
        setToolBarPause = null;
        uiTurnToMain = openShopPage = refreshLevelState = addNegaBonus = null;
    }
}
