/*
 * Holds the selected level number and the level list that the level page works from, switches
 * between the three pages, and moves the avatar between its stand and the level. Awake reads and
 * checks the list; Init then loads the saved flags, initialises the pages and opens the level
 * page. The bar buttons share one path: ClearBar switches everything off, then a single page and
 * its highlight go on. The selection and the carousel follow each other: SetCurrentLevelIndex
 * moves the carousel, and RefreshLevelIndex takes over the card it has centred. Relic cells ask
 * this class for the frames, colours and materials of a rarity.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The main menu between levels: the bottom bar with the relic bag, the level page and the relic shop,
/// the lock covers, the star counter, the settings entry, the relic detail page and the rarity look,
/// and the avatar on its display stand. Keeps whether the bag and the shop have been visited in "main.dat".
/// </summary>
public class MainMenu : Component, ISaver
{
    public const string SaveFile = "main.dat";
    public const string BagPageSound = "底部遗物按钮";
    public const string GamePageSound = "底部游戏按钮";
    public const string ShopPageSound = "底部商店按钮";

    public static MainMenu? instance;

    public GameObject? equipBonusPrt;
    /// <summary>
    /// The order is fixed by the code: 0 is the bag, 1 the level page, 2 the shop. pressedBtnList
    /// uses the same indexes, and missing entries are skipped in both.
    /// </summary>
    public List<GameObject?> pageList = new();
    public GameObject? startGameEffect;
    public List<GameObject?> pressedBtnList = new();
    public GameObject? settingPage;
    public GameObject? bonusCellDetailPage, afterUpgradePage, bonusToggle;
    public Text? bonusCellBriefTxt, bonusCellDescriptionTxt, bonusCellStoryTxt;
    public Image? rarityFrame, iconImg;
    public Text? UPbonusCellBriefTxt, UPbonusCellDescriptionTxt, UPbonusCellStoryTxt;
    public Image? UPrarityFrame, UPiconImg;
    public Sprite? greenFrame, blueFrame, purpleFrame, orangeFrame;
    public GameObject? lockBtn1, lockBtn2;
    public GameObject? lockBonusBtnInGame;
    /// <summary>
    /// Counts from 1, so level n is entry n - 1 of levelDataList and card n - 1 of the carousel.
    /// </summary>
    public int currentLevelIndex = 1;
    public List<LevelData> levelDataList = new();
    /// <summary>Icon shine of Blue relics and of Purple and Orange ones (surface effect names).</summary>
    public string shineMat = "", shineRainbowMat = "";
    /// <summary>
    /// Set on the first visit to each page and saved; while false, opening the page also shows its
    /// guide.
    /// </summary>
    public bool hasOpenBag, hasOpenShop;
    public GameObject? hasGuideBag, hasGuideShop;
    public Text? restartLevelPanelText;
    public GameObject? startCam;
    /// <summary>
    /// Indexed by the numeric value of Rarity, 0 to 3; GetRarityColor falls back to entry 0, or to
    /// white when the list is empty.
    /// </summary>
    public List<Color> rarityColors = new();

    /// <summary>Table name of the designers' level list (data/tables).</summary>
    public string levelTable = "levels";

    protected override void Awake()
    {
        instance = this;
        LoadLevelList();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    bool inited;

    // Before the start-up has run (and in a quick start, where it never runs) the avatar is left alone.
    protected override void OnEnable()
    {
        // After Init, each time the menu is switched on again, as GamePageUI does after a failed
        // load, the avatar returns to its stand.
        if (inited) PlayerStateOnMain();
    }

    /// <summary>A quick start plays the level at once: the menu steps aside.</summary>
    protected override void Start()
    {
        if (GameController.instance is { quickStart: true }) gameObject.SetActive(false);
    }

    /// <summary>Reads the level list named by <see cref="levelTable"/> unless the list is already filled,
    /// and draws the pictures of the entries that show their level's map. Entry k must describe level k.</summary>
    public void LoadLevelList()
    {
        if (levelDataList.Count > 0 || string.IsNullOrEmpty(levelTable)) return;
        var table = DataTables.Load<LevelTable>(levelTable);
        for (int i = 0; i < table.levels.Count; i++)
        {
            var entry = table.levels[i];
            // GetCurrentLevelData finds a level by its position, while the level manager is given
            // the entry's Index, so the two must agree. A third entry with index 4 is rejected as
            // "entry 3 must describe level 3".
            if (entry is null || entry.Index != i + 1)
                throw new DataException($"Table '{levelTable}': entry {i + 1} must describe level {i + 1} (it has index {entry?.Index}).");
            if (string.IsNullOrWhiteSpace(entry.Name))
                throw new DataException($"Table '{levelTable}': level {i + 1} has no name.");
        }
        // Assigned after the whole table has passed, so a bad table leaves the list empty rather
        // than half checked.
        levelDataList = table.levels;
        LevelMapPicture.MakePictures(levelDataList, table.mapPicture);
    }

    public virtual void Init()
    {
        inited = true;
        // Read before the menu registers as a saver, so that a save made through the manager
        // writes the loaded flags and not the initial false ones.
        LoadData();
        SaveManager.instance?.AddSaver(this);
        // The pages are switched on together for their Init calls, then off again, and the level
        // page alone is left open. SetPage is used for that instead of OnClickOpenGamePage, which
        // would also play the button sound.
        SetPagesListState(true);
        Page(0)?.GetComponent<BagPageUI>()?.Init();
        Page(1)?.GetComponent<GamePageUI>()?.Init();
        Page(2)?.GetComponent<ShopPageUI>();
        SetPagesListState(false);
        SetPage(1, true);
        StarTopBar.instance?.UpdateResourceUI();
        if (startGameEffect.IsAlive()) startGameEffect.SetActive(false);
        RefreshLockBonusAtLevel();
        PlayerStateOnMain();
    }

    /// <summary>
    /// Gives null for an index past the end or for an entry that tests false, so callers need one
    /// null test; the index must not be negative.
    /// </summary>
    GameObject? Page(int i) => i < pageList.Count && pageList[i] ? pageList[i] : null;

    void SetPage(int i, bool on)
    {
        if (Page(i) is { } p) p.SetActive(on);
    }

    /// <summary>
    /// Switches a highlight on and touches no other, so ClearBar has to run first or two buttons
    /// would look pressed.
    /// </summary>
    void Highlight(int i)
    {
        if (i < pressedBtnList.Count && pressedBtnList[i]) pressedBtnList[i]!.SetActive(true);
    }

    // ---- the record ----

    public void SaveData() => SaveManager.SaveData(SaveFile, new MainStorage { hasBagUI = hasOpenBag, hasShopUI = hasOpenShop });

    /// <summary>
    /// With no record the flags stay as they are, false on a fresh start, and both guides will show
    /// on the first visits.
    /// </summary>
    public void LoadData()
    {
        var s = SaveManager.LoadData<MainStorage>(SaveFile);
        if (s is null) return;
        hasOpenBag = s.hasBagUI;
        hasOpenShop = s.hasShopUI;
    }

    // ---- the bottom bar ----

    void ClearBar()
    {
        foreach (var b in pressedBtnList)
            if (b.IsAlive()) b.SetActive(false);
        SetPagesListState(false);
    }

    public void OnClickOpenBonusPage()
    {
        ClearBar();
        SetPage(0, true);
        BagPageUI.instance?.RefreshPage();
        Highlight(0);
        PlayerStateOnMain();
        AudioManager.PlayAudio(BagPageSound);
        if (!hasOpenBag)
        {
            if (hasGuideBag.IsAlive()) hasGuideBag.SetActive(true);
            // Set before SaveGame below, so the first visit is already in the flags when SaveData
            // writes them.
            hasOpenBag = true;
        }
        SaveManager.instance?.SaveGame();
    }

    public void OnClickOpenGamePage()
    {
        ClearBar();
        SetPage(1, true);
        // Redrawn on each opening, because the progress may have changed while the page was
        // hidden. Unlike the bag and the shop, this page has no guide and triggers no save.
        GamePageUI.instance?.UpdateGameInfo();
        Highlight(1);
        RefreshLockBonusAtLevel();
        AudioManager.PlayAudio(GamePageSound);
    }

    public void OnClickOpenShopPage()
    {
        ClearBar();
        SetPage(2, true);
        Highlight(2);
        ShopPageUI.instance?.UpdateAdButtonState();
        AudioManager.PlayAudio(ShopPageSound);
        if (!hasOpenShop)
        {
            if (hasGuideShop.IsAlive()) hasGuideShop.SetActive(true);
            hasOpenShop = true;
        }
        SaveManager.instance?.SaveGame();
    }

    public void OnClickOpenSettingPage()
    {
        if (settingPage.IsAlive()) settingPage.SetActive(true);
    }

    public void SetPagesListState(bool state)
    {
        foreach (var p in pageList)
            if (p.IsAlive()) p.SetActive(state);
    }

    public void OnClickOpenBagGuide() => ShowGuideAgain(hasGuideBag);

    public void OnClickOpenShopGuide() => ShowGuideAgain(hasGuideShop);

    /// <summary>
    /// Reopens a guide with its third child hidden; the first visit shows the guide without
    /// touching that child. The count test keeps GetChild(2) in range.
    /// </summary>
    static void ShowGuideAgain(GameObject? guide)
    {
        if (!guide.IsAlive()) return;
        guide.SetActive(true);
        if (guide.transform.childCount > 2) guide.transform.GetChild(2).gameObject.SetActive(false);
    }

    public void OnClickOpenBonusBtn()
    {
        if (restartLevelPanelText && LevelManager.instance)
            restartLevelPanelText!.text = "当前正在进行第" + LevelManager.instance!.atLevel + "关";
    }

    /// <summary>
    /// The first two covers depend on progress, on while level 1 is the highest reached; the third
    /// depends on a level being in progress (atLevel other than -1). Without a level manager the
    /// covers stay as they are.
    /// </summary>
    public void RefreshLockBonusAtLevel()
    {
        var lm = LevelManager.instance;
        if (!lm.IsAlive()) return;
        bool onlyFirst = lm.highestLevel == 1;
        if (lockBtn1.IsAlive()) lockBtn1.SetActive(onlyFirst);
        if (lockBtn2.IsAlive()) lockBtn2.SetActive(onlyFirst);
        if (lockBonusBtnInGame.IsAlive()) lockBonusBtnInGame.SetActive(lm.atLevel != -1);
    }

    public void RefreshLevelState()
    {
        PlayerStateOnMain();
        var lm = LevelManager.instance;
        if (!lm.IsAlive()) return;
        RefreshLockBonusAtLevel();
        // While a level is in progress the selection is kept; otherwise it jumps to the highest
        // level reached, and the page is redrawn after that.
        if (lm.atLevel == -1)
        {
            SetCurrentLevelIndex(lm.highestLevel);
            GamePageUI.instance?.UpdateGameInfo();
        }
    }

    // ---- the avatar on its stand ----

    public void PlayerStateOnMain()
    {
        var player = Player.instance;
        // Without a player the whole method is skipped, including the audio phase, the time scale
        // and the camera below.
        if (!player.IsAlive()) return;
        var t = player.transform;
        if (equipBonusPrt.IsAlive()) t.SetParent(equipBonusPrt.transform, true);
        // Switched off before the avatar is moved, so the controller is not active while its
        // position is set directly; PlayerStateInGame switches it on again.
        if (player.characterController.IsAlive()) player.characterController.enabled = false;
        t.position = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        player.outline = false;
        if (player.playerAnim)
        {
            player.playerAnim!.SetBool("IsRun", false);
            player.playerAnim.SetBool("IsDig", false);
            player.playerAnim.SetBool("AttackEnemy", false);
        }
        AudioManager.instance?.SwitchPhase(GamePhase.MainMenu);
        // The level page's cooldowns run on game time, so a time scale left at 0 would keep its
        // buttons dead.
        Time.timeScale = 1f;
        if (ResManager.instance is { } res) res.SetStarAmount(res.starAmount);
        if (startCam.IsAlive()) startCam.SetActive(true);
    }

    /// <summary>
    /// Reverses the parenting, the controller switch and the audio phase; position, outline and
    /// startCam are left as they are.
    /// </summary>
    public void PlayerStateInGame()
    {
        var player = Player.instance;
        if (!player.IsAlive()) return;
        player.transform.SetParent(null, true);
        if (player.characterController.IsAlive()) player.characterController.enabled = true;
        AudioManager.instance?.SwitchPhase(GamePhase.Management);
    }

    // ---- level selection ----

    public void SetCurrentLevelIndex(int index)
    {
        currentLevelIndex = index;
        MoveCarousel(index);
    }

    /// <summary>In portrait the carousel centres the card of the level.</summary>
    internal void MoveCarousel(int index)
    {
        var page = GamePageUI.instance;
        // A missing settings manager counts as portrait. The carousel counts cards from 0, so
        // level 1 is card 0.
        if (SettingsManager.instance is { isLandscape: true } || page is null || !page.levelCarousel) return;
        page.levelCarousel!.SnapTo(index - 1);
    }

    public bool NextLevelIndex()
    {
        // With 11 entries and level 11 selected, 11 < 12 holds and the selection stays; the false
        // result tells the arrow handler to skip its redraw and cooldown.
        if (levelDataList.Count < currentLevelIndex + 1) return false;
        SetCurrentLevelIndex(currentLevelIndex + 1);
        return true;
    }

    public bool PrevLevelIndex()
    {
        if (currentLevelIndex - 1 < 1) return false;
        SetCurrentLevelIndex(currentLevelIndex - 1);
        return true;
    }

    public int GetCurrentLevelIndex() => currentLevelIndex;

    public LevelData? GetCurrentLevelData() =>
        currentLevelIndex >= 1 && currentLevelIndex <= levelDataList.Count ? levelDataList[currentLevelIndex - 1] : null;

    /// <summary>Takes the level of the card the carousel has centred; the page redraws when it changed.</summary>
    public void RefreshLevelIndex()
    {
        var page = GamePageUI.instance;
        if (page is null || !page.levelCarousel) return;
        int index = page.levelCarousel!.snappedIndex + 1;
        // The equality test also ends the circle: the redraw below moves the carousel to this same
        // card, and a further call for that card returns here. A snappedIndex of -1 gives 0 and is
        // ignored.
        if (index < 1 || index == currentLevelIndex) return;
        // Written directly rather than through SetCurrentLevelIndex, since the carousel already
        // shows this card.
        currentLevelIndex = index;
        page.UpdateGameInfo();
    }

    // ---- the relic detail page and the rarity look ----

    public void OnClickBonusDetailPageBtn(BonusUnit unit)
    {
        if (bonusCellDetailPage.IsAlive()) bonusCellDetailPage.SetActive(true);
        // Orange is the top rarity, so its page offers no switch to the upgraded view. For the
        // others both views are filled below, and the page opens with the upgraded one hidden.
        if (bonusToggle.IsAlive()) bonusToggle.SetActive(unit.Rarity != Rarity.Orange);
        if (afterUpgradePage.IsAlive()) afterUpgradePage.SetActive(false);
        if (bonusCellBriefTxt.IsAlive()) bonusCellBriefTxt.text = unit.Brief;
        if (bonusCellDescriptionTxt.IsAlive()) bonusCellDescriptionTxt.text = unit.Description;
        if (bonusCellStoryTxt.IsAlive()) bonusCellStoryTxt.text = unit.Story;
        if (rarityFrame.IsAlive()) rarityFrame.sprite = GetRaritySprite(unit.Rarity);
        if (iconImg.IsAlive()) iconImg.sprite = new Sprite(unit.Sprite);
        if (UPbonusCellBriefTxt.IsAlive()) UPbonusCellBriefTxt.text = unit.Brief;
        if (UPbonusCellDescriptionTxt.IsAlive()) UPbonusCellDescriptionTxt.text = unit.AfterUpgradeDescription;
        if (UPbonusCellStoryTxt.IsAlive()) UPbonusCellStoryTxt.text = unit.Story;
        if (UPrarityFrame.IsAlive()) UPrarityFrame.sprite = GetUpgradeRaritySprite(unit.Rarity);
        if (UPiconImg)
        {
            UPiconImg!.sprite = new Sprite(unit.Sprite);
            UPiconImg.material = GetRarityMaterial(unit.Rarity);
        }
    }

    public Sprite? GetRaritySprite(Rarity rarity) => rarity switch
    {
        Rarity.Blue => blueFrame,
        Rarity.Purple => purpleFrame,
        Rarity.Orange => orangeFrame,
        _ => greenFrame,
    };

    /// <summary>
    /// Gives the frame one step up: Green becomes blue, Blue purple, Purple orange. Orange has no
    /// step above it and keeps its own.
    /// </summary>
    public Sprite? GetUpgradeRaritySprite(Rarity rarity) => rarity switch
    {
        Rarity.Green => blueFrame,
        Rarity.Blue => purpleFrame,
        Rarity.Purple or Rarity.Orange => orangeFrame,
        _ => greenFrame,
    };

    /// <summary>
    /// Gives the frame one step down; Blue and Green both end at green, the lowest.
    /// </summary>
    public Sprite? GetBeforeUpgradeRarity(Rarity rarity) => rarity switch
    {
        Rarity.Purple => blueFrame,
        Rarity.Orange => purpleFrame,
        _ => greenFrame,
    };

    public Color GetRarityColor(Rarity rarity)
    {
        int i = (int)rarity;
        // Rarity 3 with two colours listed falls back to entry 0 instead of running past the end.
        if (i < 0 || i > 3 || i >= rarityColors.Count) i = 0;
        return rarityColors.Count > 0 ? rarityColors[i] : Color.white;
    }

    public string GetRarityMaterial(Rarity rarity) => rarity switch
    {
        Rarity.Blue => shineMat,
        Rarity.Purple or Rarity.Orange => shineRainbowMat,
        _ => "",
    };
}
