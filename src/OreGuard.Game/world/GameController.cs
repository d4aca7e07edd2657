using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// Starts the game: the developer quick start, the hand-over to the platform login, or the normal
/// start that initialises the managers in their fixed order. Owns the global <see cref="gameState"/>
/// and hosts delayed work (timed pool returns) as routines on its own object, which lives for the whole run.
/// </summary>
public sealed class GameController : Component, IUpdate
{
    public static GameController? instance;
    public static GameState gameState = GameState.Main;

    /// <summary>Developer mode: play the level already loaded with the main scene, save nothing.</summary>
    public bool quickStart;

    bool started;

    // Timed pool returns waiting for their time, kept in one list so that scheduling one allocates nothing.
    struct TimedReturn
    {
        public Pool pool;
        public GameObject go;
        public int ticket;
        public float due;
    }

    readonly List<TimedReturn> timedReturns = new();
    float clock;

    protected override void Awake()
    {
        instance = this;
        gameState = GameState.Main;
    }

    protected override void OnEnable() => UpdateManager.instance?.AddUpdate(this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        UpdateManager.instance?.AddUpdate(this);
        if (quickStart)
        {
            // The level shows in the orientation a plain start shows it in (the settings' default).
            ScreenManager.instance?.SetIsLandscape(SettingsManager.instance is { isLandscape: true });
            Player.instance?.Init();
            // The effects' pools too, so that a quick start shows unlock effects and flying icons.
            EffectManager.instance?.Init();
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

    /// <summary>Gives a pooled copy back after <paramref name="seconds"/> of game time, unless it came back
    /// and went out again in between.</summary>
    public static void ReturnLater(Pool? pool, GameObject? go, float seconds)
    {
        if (pool is null || go is null || !instance) return;
        var c = instance!;
        c.timedReturns.Add(new TimedReturn { pool = pool, go = go, ticket = pool.TicketOf(go), due = c.clock + seconds });
    }

    public void MyUpdate()
    {
        clock += Time.deltaTime;
        for (int i = timedReturns.Count - 1; i >= 0; i--)
        {
            if (i >= timedReturns.Count) continue;
            var r = timedReturns[i];
            if (r.due > clock) continue;
            timedReturns[i] = timedReturns[^1];
            timedReturns.RemoveAt(timedReturns.Count - 1);
            if (r.ticket != 0 && r.go && r.pool.TicketOf(r.go) == r.ticket) r.pool.ReturnPool(r.go);
        }
    }
}
