using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The level's wave manager: counts down to the waves, runs the battles, owns the live enemies and the
/// curse factors, and writes "enemy.dat".
/// </summary>
public class EnemyManager : Component
{
    public const string SaveFile = "enemy.dat";

    public static EnemyManager? instance;

    /// <summary>Seconds left to the next wave; -1 when no countdown runs.</summary>
    public float waveCounter = -1f;
    public float combatTime;
    public float timeScore;
    /// <summary>The live enemies.</summary>
    public List<Enemy> enemies = new();
    /// <summary>Index of the wave that is running or coming.</summary>
    public int curWave;
    /// <summary>A battle is running.</summary>
    public bool battleState;
    /// <summary>A battle ended and its reward chest waits to be closed.</summary>
    public bool isAfterBattle;
    public bool clock;
    public bool comingHint;
    public float enemyHpFactor = 1f, enemyAtkFactor = 1f, timeFactor = 1f;

#pragma warning disable CS0067 // raised once the waves run
    /// <summary>A wave started, or a battle was restored.</summary>
    public event Action? OnBattleStart;
    /// <summary>A battle ended; also raised once by <see cref="Init"/>.</summary>
    public event Action? OnBattleEnd;
    /// <summary>The countdown to the next wave started.</summary>
    public event Action? OnAfterBattleEnd;
#pragma warning restore CS0067

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public virtual void MyUpdate() { }

    public virtual void SaveData() { }

    /// <summary>Continued level: restores the waves, the battle and the live enemies.</summary>
    public virtual void LoadData() { }

    /// <summary>New level: starts the first countdown or waits for the first wave.</summary>
    public virtual void Init()
    {
        if (CameraToolBar.instance) CameraToolBar.instance!.Init();
        OnBattleEnd?.Invoke();
    }

    public virtual void EndBattleCallback() { }

    /// <summary>Every live enemy looks for its target again (a construction was built during a battle).</summary>
    public void ReSelectTarget() { }
}
