using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Builds the world the game runs in: the persistent main scene and, for the developer
/// quick start (OREGUARD_QUICKSTART=N), level N on top of it. Used by the desktop and by tests.</summary>
public static class GameBoot
{
    public const string MainSceneName = "main";

    /// <summary>The quick-start level from the environment, or null.</summary>
    public static int? QuickStartLevel()
    {
        var v = Environment.GetEnvironmentVariable("OREGUARD_QUICKSTART");
        return int.TryParse(v, out var n) && n > 0 ? n : null;
    }

    /// <summary>Makes the game's component types loadable from data and ties the game's statics to the
    /// engine's world: they start afresh with every new world.</summary>
    public static void RegisterTypes()
    {
        ComponentRegistry.RegisterAssembly(typeof(GameBoot).Assembly);
        Runtime.WorldReset -= ResetStatics;
        Runtime.WorldReset += ResetStatics;
    }

    /// <summary>The statics that are not a component's own instance (those clear themselves when their
    /// object goes): the game state, the single-activation table, the shared block table, the top bars
    /// the playing music and the save files held back.</summary>
    static void ResetStatics()
    {
        GameController.gameState = GameState.Main;
        SingleActiver.singleDic.Clear();
        LevelFile.ForgetSharedTable();
        ResManager.topBarInstance = null;
        ResManager.starTopBar = null;
        AudioManager.currentMusic = null;
        SaveManager.ForgetHeldFiles();
    }

    /// <summary>Loads the main scene (and the quick-start level); the first frame then starts the game.</summary>
    public static void Boot(int? quickStartLevel = null)
    {
        RegisterTypes();
        SceneManager.LoadMainScene(MainSceneName);
        if (quickStartLevel is int n)
        {
            if (GameController.instance is { } gc) gc.quickStart = true;
            SceneManager.LoadScene(LevelManager.SceneName(n), additive: true).Complete();
        }
    }
}
