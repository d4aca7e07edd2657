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

    public static void RegisterTypes() => ComponentRegistry.RegisterAssembly(typeof(GameBoot).Assembly);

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
