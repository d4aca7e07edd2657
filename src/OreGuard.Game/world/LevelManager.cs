using System.Collections;
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A level's life: keeps the current and the highest unlocked level ("level.dat"), loads the level
/// scene on top of the main scene and unloads it, starts, continues, restarts and concludes levels,
/// pauses and resumes play, and saves when the application is paused, loses focus or quits.
/// </summary>
public class LevelManager : Component, ISaver
{
    public const string SaveFile = "level.dat";
    public const string ScenePrefix = "level_";
    /// <summary>The current level when no level is in progress.</summary>
    public const int NoLevel = -1;
    /// <summary>The first clear of this level brings the curse relics and the fourth relic slot.</summary>
    const int CurseLevel = 10;

    public static LevelManager? instance;

    public float lenUnit = 1f;
    public float criticalMemory = 2048f;
    public int atLevel = -1;
    public int highestLevel = 1;

    public event Action? OnLevelUnload;
    public event Action? OnLevelLoaded;
    public event Action? OnNewLevel;
    public event Action? OnContinueLevel;
    public event Action? OnPause;
    public event Action? OnContinue;
    public event Action? OnSuccess;
    public event Action? OnFailure;

    Coroutine? routine;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Reads "level.dat" and joins the savers.</summary>
    public virtual void Init()
    {
        LoadData();
        SaveManager.instance?.AddSaver(this);
    }

    public void LoadData()
    {
        var s = SaveManager.LoadData<LevelStorage>(SaveFile, CheckRecord);
        if (s is null) { highestLevel = 1; atLevel = -1; return; }
        highestLevel = s.highestLevel == 0 ? 1 : s.highestLevel;
        atLevel = s.atLevel;
    }

    /// <summary>The current level, when there is one, is a shipped level (one with its file); the highest
    /// unlocked level is at most the one after the last level of the level list (all of them cleared),
    /// also while later levels of the list have no file yet.</summary>
    static void CheckRecord(LevelStorage s, SaveCheck check)
    {
        check.Require(s.atLevel == NoLevel || s.atLevel >= 1 && File.Exists(DataPaths.ScenePath(SceneName(s.atLevel))),
            $"{nameof(s.atLevel)} is {s.atLevel}, a level that does not ship");
        int levels = Math.Max(ShippedLevelCount(), MainMenu.instance ? MainMenu.instance!.levelDataList.Count : 0);
        check.Require(s.highestLevel <= levels + 1, $"{nameof(s.highestLevel)} is {s.highestLevel}, beyond the {levels} levels");
    }

    /// <summary>How many levels ship: level files numbered from 1 without a gap.</summary>
    public static int ShippedLevelCount()
    {
        int n = 0;
        while (n < MaxLevelNumber && File.Exists(DataPaths.ScenePath(SceneName(n + 1)))) n++;
        return n;
    }

    const int MaxLevelNumber = 999;

    public void SaveData() => SaveManager.SaveData(SaveFile, new LevelStorage { atLevel = atLevel, highestLevel = highestLevel });

    /// <summary>Whether a level routine (start, resume, restart) is running.</summary>
    public bool IsBusy => routine is not null && !routine.isDone;

    public static string SceneName(int level) => ScenePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void NewLevel(int toLevel)
    {
        if (!CanStart(toLevel, nameof(NewLevel))) return;
        routine = StartCoroutine(NewProcess(toLevel));
    }

    public void ContinueLevel(int toLevel)
    {
        if (!CanStart(toLevel, nameof(ContinueLevel))) return;
        routine = StartCoroutine(ContinueProcess(toLevel));
    }

    public void Restart()
    {
        if (!CanStart(atLevel, nameof(Restart))) return;
        routine = StartCoroutine(RestartProcess());
    }

    // One level routine at a time, and only for a level that has its file.
    bool CanStart(int level, string what)
    {
        if (IsBusy) { Log.Warning($"{what}({level}) ignored: a level is already being loaded."); return false; }
        if (!File.Exists(DataPaths.ScenePath(SceneName(level))))
        {
            Log.Error($"{what}: the level file {SceneName(level)}.json is missing.");
            HintManager.instance?.ShowWarningText($"关卡 {level} 无法载入");
            return false;
        }
        return true;
    }

    IEnumerator NewProcess(int toLevel)
    {
        yield return LoadLevel(toLevel);
        if (loadFailed) yield break;
        Guard(toLevel, () =>
        {
            if (Player.instance.IsAlive()) Player.instance.transform.rotation = Quaternion.Identity;
            OnNewLevel?.Invoke();
            StartMap(toLevel, continued: false);
        });
    }

    IEnumerator ContinueProcess(int toLevel)
    {
        yield return LoadLevel(toLevel);
        if (loadFailed) yield break;
        Guard(toLevel, () =>
        {
            OnContinueLevel?.Invoke();
            StartMap(toLevel, continued: true);
        });
    }

    /// <summary>The loaded level's map starts or resumes, play begins and the opening runs.</summary>
    void StartMap(int toLevel, bool continued)
    {
        var map = Map.instance;
        if (!map) Log.Error($"{SceneName(toLevel)} has no map.");
        else if (continued) map!.Continue();
        else map!.Init();
        GameController.gameState = GameState.Playing;
        EffectManager.instance?.PlayActionDirector();
    }

    IEnumerator LoadLevel(int toLevel)
    {
        levelBefore = atLevel;
        loadMark = SaveManager.instance?.LoadCount ?? 0;
        atLevel = toLevel;
        GameController.gameState = GameState.Loading;
        yield return LoadLevelAsync(toLevel);
    }

    IEnumerator LoadLevelAsync(int toLevel)
    {
        loadFailed = false;
        Exception? failure = null;
        yield return new Guarded(SceneManager.LoadScene(SceneName(toLevel), true), e => failure = e);
        if (failure is null && Map.instance.IsAlive() && Map.instance.GetComponent<LevelFile>() is { buildError: { } broken }) failure = broken;
        if (failure is not null)
        {
            // A level file that cannot be built leaves the game in the menu as it was.
            loadFailed = true;
            Log.Error($"{SceneName(toLevel)} could not be loaded: {failure.Message}");
            HintManager.instance?.ShowWarningText($"关卡 {toLevel} 无法载入");
            if (SceneManager.GetSceneByName(SceneName(toLevel)) is not null) SceneManager.UnloadScene(SceneName(toLevel)).Complete();
            atLevel = levelBefore;
            GameController.gameState = GameState.Main;
            yield break;
        }
        yield return CheckMemory();
        Guard(toLevel, () => OnLevelLoaded?.Invoke());
    }

    bool loadFailed;
    int levelBefore = -1;
    // The save manager's count of files read when the routine began: a record read after it may be
    // what made the level fail.
    int loadMark;

    /// <summary>Runs a step of a level start; when it throws, the level is abandoned (below).</summary>
    void Guard(int toLevel, Action step)
    {
        try { step(); }
        catch (Exception e) when (e is not OutOfMemoryException) { AbandonLevel(toLevel, e); }
    }

    /// <summary>
    /// A level that failed half-way through its start never keeps the game in Loading: the record read
    /// last during the start (the likely cause) is set aside, the level objects are told the level
    /// unloads, the scene is unloaded and the menu comes back with a hint. Nothing is saved.
    /// </summary>
    void AbandonLevel(int toLevel, Exception e)
    {
        loadFailed = true;
        string scene = SceneName(toLevel);
        Log.Error($"{scene} could not be started: {e}");
        if (SaveManager.instance?.LastLoadedSince(loadMark) is { } record)
            SaveManager.SetAside(record, $"{scene} could not be started on it: {e.Message}");
        GameController.gameState = GameState.Main;
        try { OnLevelUnload?.Invoke(); }
        catch (Exception u) when (u is not OutOfMemoryException) { Log.Error($"Unloading the failed {scene}: {u}"); }
        PublicPoolManager.instance?.ReleaseAllPools();
        if (SceneManager.GetSceneByName(scene) is not null) SceneManager.UnloadScene(scene).Complete();
        atLevel = levelBefore;
        UIController.instance?.TurnToMain();
        HintManager.instance?.ShowWarningText($"关卡 {toLevel} 载入失败，已返回主菜单");
    }

    /// <summary>Runs a stepwise operation and hands its exception to <c>onError</c> instead of throwing.</summary>
    sealed class Guarded : IEnumerator
    {
        readonly IEnumerator inner;
        readonly Action<Exception> onError;
        public Guarded(IEnumerator inner, Action<Exception> onError) { this.inner = inner; this.onError = onError; }
        public object? Current => inner.Current;
        public bool MoveNext()
        {
            try { return inner.MoveNext(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                onError(e);
                return false;
            }
        }
        public void Reset() => throw new NotSupportedException();
    }

    IEnumerator CheckMemory()
    {
        if (criticalMemory < Application.systemMemorySize)
        {
            // Release what nothing references any more.
            GC.Collect();
            yield return null;
        }
    }

    IEnumerator UnloadLevelAsync()
    {
        yield return SceneManager.UnloadScene(SceneName(atLevel));
    }

    IEnumerator RestartProcess()
    {
        OnLevelUnload?.Invoke();
        PublicPoolManager.instance?.ReleaseAllPools();
        yield return UnloadLevelAsync();
        yield return NewProcess(atLevel);
        AudioManager.instance?.RestartGame();
    }

    /// <summary>Leaves the level for the main menu, keeping it as the current level.</summary>
    public void TurnToMain()
    {
        SaveManager.instance?.SaveGame();
        GameController.gameState = GameState.Main;
        OnLevelUnload?.Invoke();
        PublicPoolManager.instance?.ReleaseAllPools();
        StartCoroutine(UnloadLevelAsync());
        UIController.instance?.TurnToMain();
    }

    /// <summary>Ends the level for good, after its result panel.</summary>
    public void ConcludeLevel(bool success)
    {
        if (success)
        {
            OnSuccess?.Invoke();
            if (atLevel == highestLevel)
            {
                highestLevel = atLevel + 1;
                if (atLevel == CurseLevel)
                {
                    HintManager.instance?.ShowNegaBonusHint();
                    MetaBonusManager.instance?.AddNegaBonus();
                }
            }
        }
        else OnFailure?.Invoke();
        TurnToMain();
        if (MainMenu.instance.IsAlive()) MainMenu.instance.OnClickOpenShopPage();
        atLevel = -1;
        MainMenu.instance?.RefreshLevelState();
    }

    public void Pause()
    {
        AudioManager.instance?.PauseAllAudio();
        if (CameraToolBar.instance.IsAlive()) CameraToolBar.instance.OnPause = true;
        Time.timeScale = 0f;
        OnPause?.Invoke();
    }

    public void Continue()
    {
        AudioManager.instance?.ResumeAllAudio();
        if (CameraToolBar.instance.IsAlive()) CameraToolBar.instance.OnPause = false;
        Time.timeScale = 1f;
        OnContinue?.Invoke();
    }

    // A level being loaded is never saved: its map is not registered yet and its records are half made.
    void SavePass()
    {
        if (GameController.gameState == GameState.Loading) return;
        SaveManager.instance?.SaveGame();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SavePass();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) SavePass();
    }

    protected override void OnApplicationQuit()
    {
        SavePass();
        OnLevelUnload?.Invoke();
    }
}
