using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The battle speed-up: once a battle has run for a while it offers double game speed, which ends with
/// the battle. Every way out of a battle (won, lost, left for the menu) puts the game back to speed 1.
/// </summary>
public class BattleSpeedUI : Component, IUpdate
{
    public const string SpeedUpHint = "战斗加速！";
    /// <summary>Seconds of battle before the offer shows.</summary>
    public const float OfferAfter = 15f;

    public static BattleSpeedUI? instance;
    public float battleCount;
    public float battleTimeSpeed = 2f;
    public bool InCounting;
    public bool InBattle;
    public GameObject? speedUpPrt;
    public GameObject? speedingObj;
    public GameObject? speedUpBtnObj;
    public GameObject? hintText;

    LevelManager? levelManager;
    EnemyManager? battleFrom;

    // The level interface may be put away before its first frame: the level hooks are taken at once.
    protected override void Awake()
    {
        instance = this;
        Hook();
    }

    protected override void Start() => Hook();

    void Hook()
    {
        if (levelManager is not null) return;
        levelManager = LevelManager.instance;
        if (levelManager is null) return;
        levelManager.OnLevelLoaded += OnLevelLoaded;
        levelManager.OnLevelUnload += BattleEnd;
    }

    // The level's managers go away with its scene; the subscriptions go with them.
    void OnLevelLoaded()
    {
        battleFrom = EnemyManager.instance;
        if (battleFrom is not null)
        {
            battleFrom.OnBattleStart += BattleStart;
            battleFrom.OnBattleEnd += BattleEnd;
        }
        // A lost level ends its battle without the battle's own end.
        if (Map.instance is { } map) map.onGameOver += BattleEnd;
    }

    protected override void OnEnable()
    {
        if (speedUpPrt.IsAlive()) speedUpPrt.SetActive(false);
        if (speedUpBtnObj.IsAlive()) speedUpBtnObj.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (battleFrom.IsAlive())
        {
            battleFrom!.OnBattleStart -= BattleStart;
            battleFrom.OnBattleEnd -= BattleEnd;
        }
        if (levelManager is not null)
        {
            levelManager.OnLevelLoaded -= OnLevelLoaded;
            levelManager.OnLevelUnload -= BattleEnd;
        }
        UpdateManager.instance?.RemoveUpdate(this);
        if (instance == this) instance = null;
    }

    /// <summary>Level start (from the wave manager).</summary>
    public void Init() => BattleEnd();

    public void BattleStart()
    {
        int level = LevelManager.instance?.atLevel ?? -1;
        if (hintText.IsAlive())
        {
            if (level != 1 && level != 2) hintText.SetActive(false);
            else if (EnemyManager.instance is { curWave: 1 }) hintText.SetActive(true);
        }
        InCounting = true;
        InBattle = true;
        battleCount = 0f;
        UpdateManager.instance?.AddUpdate(this);
    }

    public void MyUpdate()
    {
        if (!InBattle || GameController.gameState != GameState.Playing) return;
        bool fast = Mathf.Approximately(Time.timeScale, battleTimeSpeed);
        if (speedingObj.IsAlive() && speedingObj.activeSelf != fast) speedingObj.SetActive(fast);
        if (InCounting)
        {
            if (battleCount < OfferAfter) battleCount += Time.deltaTime;
            else
            {
                InCounting = false;
                if (speedUpPrt.IsAlive()) speedUpPrt.SetActive(true);
            }
        }
        else if (Mathf.Approximately(Time.timeScale, 1f) && speedUpBtnObj.IsAlive() && !speedUpBtnObj.activeSelf)
            speedUpBtnObj.SetActive(true);
    }

    /// <summary>The speed-up button.</summary>
    public void OnClickSpeedUp()
    {
        Time.timeScale = battleTimeSpeed;
        if (speedUpBtnObj.IsAlive()) speedUpBtnObj.SetActive(false);
        HintManager.instance?.ShowText(SpeedUpHint);
    }

    public void BattleEnd()
    {
        InCounting = false;
        // Only a running speed-up is ended here: a paused level stays paused.
        if (Mathf.Approximately(Time.timeScale, battleTimeSpeed)) Time.timeScale = 1f;
        InBattle = false;
        if (speedUpPrt.IsAlive()) speedUpPrt.SetActive(false);
        if (speedUpBtnObj.IsAlive()) speedUpBtnObj.SetActive(true);
        if (speedingObj.IsAlive()) speedingObj.SetActive(false);
        UpdateManager.instance?.RemoveUpdate(this);
    }
}
