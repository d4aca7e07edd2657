using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// Starts the game: the developer quick start, the hand-over to the platform login, or the normal
/// start that initialises the managers in their fixed order. Owns the global <see cref="gameState"/>
/// and hosts delayed work (timed pool returns) as routines on its own object, which lives for the whole run.
/// </summary>
public sealed class GameController : Component
{
    public static GameController? instance;
    public static GameState gameState = GameState.Main;

    /// <summary>Developer mode: play the level already loaded with the main scene, save nothing.</summary>
    public bool quickStart;

    bool started;

    protected override void Awake()
    {
        instance = this;
        gameState = GameState.Main;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (quickStart)
        {
            // The level shows in the orientation a plain start shows it in (the settings' default).
            ScreenManager.instance?.SetIsLandscape(SettingsManager.instance is { isLandscape: true });
            Player.instance?.Init();
            if (Map.instance is not null) Map.instance.Init();
            else Log.Error("Quick start: no level map is loaded.");
        }
        else if (TaptapProxy.instance is { needLogin: true } proxy) proxy.Init();
        else StartGame();
    }

    /// <summary>Initialises the nine managers in order; runs once per run.</summary>
    public void StartGame()
    {
        if (started) return;
        started = true;
        Init("SettingsManager", SettingsManager.instance, m => m.Init());
        Init("ScreenManager", ScreenManager.instance, m => m.Init());
        Init("LevelManager", LevelManager.instance, m => m.Init());
        Init("MetaBonusManager", MetaBonusManager.instance, m => m.Init());
        Init("Player", Player.instance, m => m.Init());
        Init("EffectManager", EffectManager.instance, m => m.Init());
        Init("MainMenu", MainMenu.instance, m => m.Init());
        Init("ResManager", ResManager.instance, m => m.Init());
        Init("DragCameraController", DragCameraController.instance, m => m.Init());
    }

    static void Init<T>(string name, T? manager, Action<T> init) where T : Component
    {
        if (!manager) { Log.Warning($"Start-up: {name} is missing from the main scene."); return; }
        Log.Info("Init " + name);
        init(manager!);
    }

    /// <summary>Runs a timed routine on the controller's object, which outlives levels and pooled objects.</summary>
    public static Coroutine? Run(System.Collections.IEnumerator routine) => instance ? instance!.StartCoroutine(routine) : null;
}
