using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Placeholder surface of the level lifecycle until it is built.</summary>
public class LevelManager : Component
{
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

    protected override void Awake() => instance = this;

    public virtual void Init() => Log.Info("LevelManager.Init");

    public void Pause() { Time.timeScale = 0f; OnPause?.Invoke(); }
    public void Continue() { Time.timeScale = 1f; OnContinue?.Invoke(); }

    // Raisers kept until the lifecycle is built, so that subscribers compile and can be tested.
    internal void RaiseForTests(string e)
    {
        switch (e)
        {
            case nameof(OnLevelUnload): OnLevelUnload?.Invoke(); break;
            case nameof(OnLevelLoaded): OnLevelLoaded?.Invoke(); break;
            case nameof(OnNewLevel): OnNewLevel?.Invoke(); break;
            case nameof(OnContinueLevel): OnContinueLevel?.Invoke(); break;
            case nameof(OnSuccess): OnSuccess?.Invoke(); break;
            case nameof(OnFailure): OnFailure?.Invoke(); break;
        }
    }
}
