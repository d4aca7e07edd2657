/*
 * Drives the choice of a level and the hand-over from the menu to the level. The selected number
 * lives in MainMenu and the progress in LevelManager; UpdateGameInfo reads both and redraws from
 * them, so a change of selection or progress has to come before a redraw. A press of start or
 * resume sets isEntering, schedules the level call and then CloseMainMenu. CloseMainMenu either
 * leaves the menu and has WatchLoad follow the load, or goes back through StayInMenu. Init must
 * have run before the ready page can show relic cells, since it fetches their pool.
 */
using System.Collections;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The level page: the selected level's title, picture and state, the level cards, the arrows, and the
/// start, resume and restart controls. A start or resume fades to black and hands the level number to
/// the level manager one second later, when the menu closes.
/// </summary>
public sealed class GamePageUI : Component
{
    public const string TutorialReplayHint = "再次通过本新手教程\n无法获得星星币";
    public const float ShortCooldown = 0.5f;
    /// <summary>
    /// Shorter than EnterDelay, so a start button's cooldown runs out at 0.9 s while the menu
    /// closes at 1 s; Cooldown checks isEntering to cover that gap.
    /// </summary>
    public const float LongCooldown = 0.9f;
    /// <summary>
    /// Shared by the level call and CloseMainMenu, which is scheduled right after it; CloseMainMenu
    /// judges the result of the level call, so the two delays must stay in step.
    /// </summary>
    public const float EnterDelay = 1f;
    public const float ArrowRedrawDelay = 0.25f;
    public const float MarkerPop = 1.05f;
    public const float GroupPop = 1.1f;
    public const float ReadyCellScale = 0.6f;

    public static GamePageUI? instance;

    public Text? levelNameTxt;
    public Image? levelImg;
    public Text? currentLevelTxt;
    public GameObject? lockLevelStateImg, atLevelStateImg, finishStateImg;
    public GameObject? prevLevelBtn, nextLevelBtn;
    public GameObject? levelCellPrt;
    public GameObject? startBtnGroup, resumeBtnGroup;
    public Button? confirmStartBtn, confirmRestartBtn, resumeBtn;
    public GameObject? confirmRestartPage, readyToGoPage;
    public Text? readyToGoTitleTxt, noBonusHintTxt, confirmRestartTitleTxt;
    public GameObject? bonusCellAsset;
    public GameObject? bonusCellPrt;
    /// <summary>
    /// Null until Init finds both the pool manager and the cell asset; while it is null the ready
    /// page opens without relic cells.
    /// </summary>
    public Pool? bonusCellPool;
    public List<BonusUnit> equipBonusList = new();
    public GameObject? equipBonusObj;
    public ScrollRect? levelCarousel;

    /// <summary>A start or resume has been pressed and the menu has not closed yet: every further
    /// press of start, resume or restart is ignored, so a level is never loaded twice.</summary>
    public bool isEntering { get; private set; }

    protected override void Awake() => instance = this;

    /// <summary>
    /// Clears the static only while it still points here, so that destroying an old page does not
    /// drop a newer one that has taken its place.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Turns an instance that tests false into a plain null, so that callers can rely on ?., ?? and
    /// pattern matching.
    /// </summary>
    static LevelManager? Levels => LevelManager.instance ? LevelManager.instance : null;
    /// <summary>
    /// Without a level manager this is 1, which leaves just the first level unlocked; AtLevel uses
    /// -1 for "no level in progress".
    /// </summary>
    static int Highest => Levels?.highestLevel ?? 1;
    static int AtLevel => Levels?.atLevel ?? -1;
    static MainMenu? Menu => MainMenu.instance ? MainMenu.instance : null;

    /// <summary>
    /// Selects the level in progress, or else the highest one reached, before the first redraw,
    /// which reads that selection.
    /// </summary>
    public void Init()
    {
        var menu = Menu;
        if (menu is not null) menu.SetCurrentLevelIndex(AtLevel != -1 ? AtLevel : Highest);
        UpdateGameInfo();
        if (PublicPoolManager.instance is { } pools && bonusCellAsset) bonusCellPool = pools.GetPool(bonusCellAsset!);
    }

    // ---- drawing ----

    public void UpdateGameInfo()
    {
        var menu = Menu;
        if (menu is null) return;
        int n = menu.GetCurrentLevelIndex(), h = Highest;
        var data = menu.GetCurrentLevelData();
        if (data is not null)
        {
            if (levelNameTxt.IsAlive()) levelNameTxt.text = data.Name;
            if (levelImg.IsAlive()) levelImg.sprite = data.Img;
        }
        if (levelCellPrt)
        {
            var prt = levelCellPrt!.transform;
            // Stops at the shorter of the level list and the row of cards; cards beyond the list
            // keep what they show.
            for (int i = 0; i < menu.levelDataList.Count && i < prt.childCount; i++)
            {
                var entry = menu.levelDataList[i];
                prt.GetChild(i).gameObject.GetComponent<ShowLevelCell>()?.SetInfo(entry.Index, entry.Img, entry.Name);
            }
        }
        menu.MoveCarousel(n);
        if (currentLevelTxt.IsAlive()) currentLevelTxt.text = ShowLevelCell.TitleOf(n);

        // With h = 3, level 2 shows the finished marker, level 3 the current one and level 4 the
        // lock. The endless entry counts as locked here however high h is, so it gets neither the
        // start nor the resume group.
        bool unlocked = n <= h && n != ShowLevelCell.EndlessIndex;
        MenuTweens.ShowPopping(lockLevelStateImg, !unlocked, MarkerPop);
        MenuTweens.ShowPopping(atLevelStateImg, n == h, MarkerPop);
        MenuTweens.ShowPopping(finishStateImg, n < h, MarkerPop);

        // The endless entry ends the row, so it has no next arrow; level 1 has no previous one.
        if (n == ShowLevelCell.EndlessIndex)
        {
            SetActive(nextLevelBtn, false);
            SetActive(prevLevelBtn, true);
        }
        else
        {
            SetActive(prevLevelBtn, n != 1);
            SetActive(nextLevelBtn, true);
        }

        // Both groups go off first, so that at most one is on afterwards: resume when the selected
        // level is the one in progress, start for another unlocked level, none for a locked one.
        SetActive(startBtnGroup, false);
        SetActive(resumeBtnGroup, false);
        if (unlocked)
            MenuTweens.ShowPopping(AtLevel == n ? resumeBtnGroup : startBtnGroup, true, GroupPop);

        // A redraw can fall between a press and the closing of the menu; without this test it
        // would revive the buttons that BeginEntering made dead.
        if (!isEntering)
        {
            if (confirmRestartBtn.IsAlive()) confirmRestartBtn.interactable = true;
            if (confirmStartBtn.IsAlive()) confirmStartBtn.interactable = true;
        }
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go.SetActive(on);
    }

    // ---- arrows ----

    public void OnClickNextLevelBtn()
    {
        if (Menu is not { } menu || !menu.NextLevelIndex()) return;
        ScheduleRedraw();
        ShortCooldownOn(nextLevelBtn);
    }

    public void OnClickPrevLevelBtn()
    {
        if (Menu is not { } menu) return;
        int n = menu.GetCurrentLevelIndex();
        if (n - 1 <= 0) return;
        menu.SetCurrentLevelIndex(n - 1);
        ScheduleRedraw();
        ShortCooldownOn(prevLevelBtn);
    }

    /// <summary>
    /// Drops a redraw that is still waiting, so pressing both arrows within 0.25 s gives one
    /// redraw, timed from the last press and showing the final selection.
    /// </summary>
    void ScheduleRedraw()
    {
        CancelInvoke(nameof(UpdateGameInfo));
        Invoke(nameof(UpdateGameInfo), ArrowRedrawDelay);
    }

    void ShortCooldownOn(GameObject? arrow)
    {
        if (arrow.IsAlive() && arrow.GetComponent<Button>() is { } b) StartCoroutine(Cooldown(b, ShortCooldown));
    }

    /// <summary>Makes a button dead for a while (game time; the menu keeps the time scale at 1).</summary>
    public IEnumerator Cooldown(Button button, float seconds)
    {
        button.interactable = false;
        // Example: start is pressed at 0 s and this wait ends at 0.9 s with isEntering still true,
        // so the button stays dead and EndEntering revives it when the menu closes at 1 s.
        yield return new WaitForSeconds(seconds);
        // After a start or resume the entering controls stay dead until the menu has closed.
        if (!isEntering || !EnterButtons().Contains(button)) button.interactable = true;
    }

    /// <summary>
    /// Gathers the three named buttons and those inside the two groups. A named button may also sit
    /// in a group, hence the Contains test.
    /// </summary>
    List<Button> EnterButtons()
    {
        var list = new List<Button>();
        foreach (var b in new[] { confirmStartBtn, resumeBtn, confirmRestartBtn })
            if (b.IsAlive()) list.Add(b);
        foreach (var group in new[] { startBtnGroup, resumeBtnGroup })
            if (group)
                foreach (var b in group!.GetComponentsInChildren<Button>(true))
                    if (!list.Contains(b)) list.Add(b);
        return list;
    }

    void BeginEntering()
    {
        isEntering = true;
        foreach (var b in EnterButtons()) b.interactable = false;
    }

    void EndEntering()
    {
        isEntering = false;
        foreach (var b in EnterButtons()) b.interactable = true;
    }

    // ---- starting, resuming, abandoning ----

    public void OnClickOpenReadyToGoPage()
    {
        if (isEntering || Menu is not { } menu) return;
        int n = menu.GetCurrentLevelIndex(), h = Highest;
        if (h > 1 && n == 1) HintManager.instance?.ShowText(TutorialReplayHint);
        // With just the first level reached, the ready page is skipped and the level starts at
        // once. The start call comes first because it sets isEntering, which keeps the group
        // button dead when its cooldown ends.
        if (h == 1)
        {
            OnClickStartGameBtn();
            var groupButton = startBtnGroup ? startBtnGroup!.GetComponentInChildren<Button>() : null;
            if (groupButton is not null) StartCoroutine(Cooldown(groupButton, LongCooldown));
            return;
        }
        SetActive(readyToGoPage, true);
        if (readyToGoTitleTxt.IsAlive()) readyToGoTitleTxt.text = ShowLevelCell.TitleOf(n);
        equipBonusList = MetaBonusManager.instance?.equips ?? new List<BonusUnit>();
        if (bonusCellPrt && bonusCellPool is not null)
        {
            var prt = bonusCellPrt!.transform;
            // Runs backwards so that the indexes still to be visited stay valid if returning a
            // cell takes it out of this parent.
            for (int i = prt.childCount - 1; i >= 0; i--) bonusCellPool.ReturnPool(prt.GetChild(i).gameObject);
        }
        if (noBonusHintTxt.IsAlive()) noBonusHintTxt.gameObject.SetActive(equipBonusList.Count == 0);
        if (bonusCellPrt && bonusCellPool is not null)
            foreach (var unit in equipBonusList)
            {
                var go = bonusCellPool.CreateFromPool();
                go.transform.SetParent(bonusCellPrt!.transform, false);
                go.SetActive(true);
                // The long SetInfo is needed here: it sets the curse frame from the name, while
                // the short one leaves the frame as the pooled cell last had it.
                go.GetComponent<BonusCell>()?.SetInfo(unit, unit.Brief, unit.Description, unit.Story, unit.Rarity, new Sprite(unit.Sprite));
                var anim = go.GetComponent<Animator>();
                if (anim is not null) anim.enabled = false;
                go.transform.localScale = new System.Numerics.Vector3(ReadyCellScale);
            }
    }

    public void OnClickStartGameBtn()
    {
        if (isEntering) return;
        // Must come before the Cooldown call below, which looks at isEntering to decide whether to
        // revive the button.
        BeginEntering();
        Invoke(nameof(NewLevel), EnterDelay);
        if (confirmStartBtn.IsAlive()) StartCoroutine(Cooldown(confirmStartBtn, LongCooldown));
        EnteringGame();
    }

    public void OnClickResumeGameBtn()
    {
        if (isEntering) return;
        BeginEntering();
        Invoke(nameof(ContinueLevel), EnterDelay);
        if (resumeBtn.IsAlive()) StartCoroutine(Cooldown(resumeBtn, LongCooldown));
        EnteringGame();
    }

    public void OnClickOpenConfirmRestartPage()
    {
        if (isEntering || Menu is not { } menu) return;
        SetActive(confirmRestartPage, true);
        if (confirmRestartTitleTxt.IsAlive()) confirmRestartTitleTxt.text = ShowLevelCell.TitleOf(menu.GetCurrentLevelIndex());
    }

    /// <summary>
    /// Gives up the level in progress without starting another: atLevel becomes -1 first, so the
    /// redraw offers start instead of resume and the menu lifts the cover that depends on atLevel.
    /// </summary>
    public void OnClickRestartGameBtn()
    {
        if (isEntering) return;
        if (confirmRestartBtn.IsAlive()) StartCoroutine(Cooldown(confirmRestartBtn, LongCooldown));
        SetActive(confirmRestartPage, false);
        if (Levels is { } lm) lm.atLevel = -1;
        UpdateGameInfo();
        Menu?.RefreshLockBonusAtLevel();
    }

    public void EnteringGame()
    {
        SceneLoader.instance?.TurnToBlackDrama();
        Invoke(nameof(CloseMainMenu), EnterDelay);
    }

    /// <summary>
    /// When the selection is outside the level list nothing is handed over; if the manager is then
    /// idle and the state still Main, CloseMainMenu keeps the menu open.
    /// </summary>
    public void NewLevel()
    {
        if (Menu?.GetCurrentLevelData() is { } data) Levels?.NewLevel(data.Index);
    }

    public void ContinueLevel()
    {
        if (Menu?.GetCurrentLevelData() is { } data) Levels?.ContinueLevel(data.Index);
    }

    /// <summary>Leaves the menu for the level that is loading. When the level manager refused to start
    /// it (its file is missing), the menu stays and the fade lifts instead.</summary>
    public void CloseMainMenu()
    {
        var menu = Menu;
        // && binds tighter than ||: the menu stays when there is no level manager, or when the
        // manager is idle and the game state is still Main, meaning that no level has begun.
        if (Levels is not { } lm || !lm.IsBusy && GameController.gameState == GameState.Main)
        {
            StayInMenu();
            return;
        }
        if (menu is not null) menu.gameObject.SetActive(false);
        SetActive(readyToGoPage, false);
        SetActive(confirmRestartPage, false);
        if (PlayerEquipBonus.instance is { } display)
        {
            equipBonusObj = display.gameObject;
            equipBonusObj.SetActive(false);
        }
        AudioManager.PlayAudio("开始游戏");
        menu?.PlayerStateInGame();
        if (UIController.instance is { } hub && hub)
        {
            hub.OnClickResumeGame();
            if (hub.panel_Pause.IsAlive()) hub.panel_Pause.SetActive(false);
        }
        EndEntering();
        // Run by GameController rather than by this page, because the menu has just been switched
        // off and the watch has to outlast it.
        GameController.Run(WatchLoad(lm));
    }

    // A level whose start fails is given up by the level manager after the menu has closed: the
    // menu comes back (when the level manager has not brought it back itself) and the fade lifts.
    static IEnumerator WatchLoad(LevelManager lm)
    {
        while (lm && lm.IsBusy) yield return null;
        // Leaving the Main state means the level did start, so there is nothing to undo.
        if (!lm || GameController.gameState != GameState.Main || Menu is not { } menu) yield break;
        if (!menu.gameObject.activeSelf)
        {
            // Switching the menu on runs its OnEnable, which puts the avatar back on its stand;
            // the call below then reopens and redraws the level page.
            menu.gameObject.SetActive(true);
            menu.OnClickOpenGamePage();
            if (PlayerEquipBonus.instance is { } display) display.gameObject.SetActive(true);
        }
        if (SceneLoader.instance is { } fade && fade.coverage > 0f) fade.ExitBlackDrama();
    }

    /// <summary>
    /// Ends the entering state before the redraw, since UpdateGameInfo leaves the start and restart
    /// buttons alone while isEntering is set.
    /// </summary>
    void StayInMenu()
    {
        EndEntering();
        SceneLoader.instance?.ExitBlackDrama();
        UpdateGameInfo();
    }
}
