/*
 * Opens and fills the level's panels on request and reacts to the level's events.
 * ReceiveInteraction is the entry: it chooses a case by PanelType, and helpers activate the panel
 * and hand the messages to the component on it. Start subscribes to LevelManager, and each level
 * load subscribes to that level's EnemyManager and Map, whose events close panels, tint the frames
 * and set isGameOver, which blocks requests until the next load. Missing scene objects are mostly
 * skipped, whereas the message casts demand the exact record order.
 */
using System.Globalization;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The in-level UI hub: turns a panel kind and a list of panel messages (read by position) into an open
/// panel, pausing the level for the upgrade and promotion panels. It never pays: the panels' rows and
/// buttons pay and run the offer's callback. It also owns the pause menu, the back-to-menu button, the
/// settings button and two screen frames tinted while a battle runs.
/// </summary>
public class UIController : Component
{
    public const string MaxPromotedHint = "本建筑已达到最大进阶次数";
    public const string MaxPromotedHintDefence = "本建筑已达到最大进阶次数！";
    const float FrameTweenSeconds = 2f;
    /// <summary>
    /// A list whose first record equals this form level gets the maximum text instead of a count of
    /// remaining purchases.
    /// </summary>
    const int MaxFormLevel = 3;
    // The level-1 offers of the mine panels: a mine's first row at exactly these prices.
    const int StoneMineTutorialPrice = 8, GoldMineTutorialPrice = 150, RedGemMineTutorialPrice = 60;

    public static UIController? instance;
    public GameObject? panel_Grave;
    public GameObject? panel_Turret;
    public GameObject? panel_Turret_Promote;
    public GameObject? panel_Promote;
    public GameObject? panel_CstrUpgrade3, panel_CstrUpgrade4, panel_CstrUpgrade5, panel_CstrUpgrade6;
    public GameObject? panel_Home;
    public GameObject? panel_MineUpgrade;
    public GameObject? panel_Recover;
    public GameObject? panel_Recover2;
    public GameObject? panel_Reward;
    public GameObject? panel_Statistic;
    public GameObject? panel_GameDefeat;
    public GameObject? panel_StatisticTutorial;
    public GameObject? panel_GameDefeatTutorial;
    public GameObject? panel_Settings;
    public GameObject? panel_Pause;
    /// <summary>The tool bar that shows the wave countdown.</summary>
    public CameraToolBar? cameraToolBar;
    public Transform? promotePrt;
    public Text? promoteTitleTxt;
    public Text? promoteHintTxt;
    public Text? upgrades3TitleTxt, upgrades4TitleTxt, upgrades5TitleTxt, upgrades6TitleTxt;
    public Text? upgrades3HintTxt, upgrades4HintTxt, upgrades5HintTxt, upgrades6HintTxt;
    public Text? UpgradesMineTitleTxt, UpgradesMineHintTxt;
    public Image? frame1, frame2;
    public Color enemyColor = Color.red;
    /// <summary>From the game-over event of the current level until the next level loads.</summary>
    public bool isGameOver;
    public GameObject? upgradeBonus;
    public GameObject? upgrade4Bonus, upgrade5Bonus, upgrade6Bonus;
    public GameObject? mineUpgradeBonus;
    public GameObject? enemyCountingBonus;
    public GameObject? negaBonusVictory, negaBonusDefeat;
    public GameObject? directorLevel1MineralHome;
    public GameObject? directorLevel1Mine;
    /// <summary>The mine whose panel is open.</summary>
    public Mine? currentMine;
    public Text? levelTextOnPause;
    public List<GameObject> bonusCellOnPause = new();

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very manager it subscribed to, even
    /// if LevelManager.instance has changed by then.
    /// </summary>
    LevelManager? levelManager;

    protected override void Awake() => instance = this;

    public void SetInstance() => instance = this;

    protected override void OnDestroy()
    {
        // A plain reference test, unlike IsAlive elsewhere, so the handlers are also removed from
        // a manager that the engine has already destroyed.
        if (levelManager is not null)
        {
            levelManager.OnLevelLoaded -= OnLevelLoaded;
            levelManager.OnLevelUnload -= OnLevelUnload;
        }
        // If another hub has taken over as instance, it keeps that role.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (frame1.IsAlive()) frame1.color = Color.black;
        if (frame2.IsAlive()) frame2.color = Color.black;
        // The exchange panel's component is where every exchange's icons fly to: it exists from the
        // start, so that the home's direct exchange shows them before any panel has opened.
        if (panel_Home.IsAlive() && !panel_Home.activeSelf)
        {
            panel_Home.SetActive(true);
            panel_Home.SetActive(false);
        }
        levelManager = LevelManager.instance;
        if (levelManager is null) return;
        // Subscribed before the hub deactivates itself below: C# events reach an inactive object
        // too, and OnLevelLoaded is what switches it on again.
        levelManager.OnLevelLoaded += OnLevelLoaded;
        levelManager.OnLevelUnload += OnLevelUnload;
        // The level interface stands aside while the main menu shows (a quick start plays at once).
        if (GameController.instance is not { quickStart: true }) gameObject.SetActive(false);
    }

    // The level's own managers go away with its scene, so nothing unsubscribes from them.
    void OnLevelLoaded()
    {
        gameObject.SetActive(true);
        if (EnemyManager.instance is { } em)
        {
            em.OnBattleStart += OnBattleStart;
            em.OnBattleEnd += OnBattleEnd;
        }
        if (Map.instance is { } map) map.onGameOver += OnGameOver;
        isGameOver = false;
    }

    void OnBattleStart()
    {
        // If the mine panel is open, hiding it runs MineUI.OnDisable, which also takes the avatar
        // out of the mine.
        CloseAllUI();
        TweenFrames(enemyColor, FrameTweenSeconds);
    }

    void OnBattleEnd() => TweenFrames(Color.black, FrameTweenSeconds);

    void OnGameOver() => isGameOver = true;

    /// <summary>
    /// With a duration of 0 the frames do not fade over two seconds as they do after a battle.
    /// </summary>
    void OnLevelUnload() => TweenFrames(Color.black, 0f);

    void TweenFrames(Color to, float seconds)
    {
        if (frame1.IsAlive()) frame1.DOColor(to, seconds);
        if (frame2.IsAlive()) frame2.DOColor(to, seconds);
    }

    // ---- the panel protocol ----

    /// <summary>Opens the panel of kind <paramref name="type"/> filled from <paramref name="messages"/>, read by position.</summary>
    public void ReceiveInteraction(PanelType type, List<UIUnitMessage> messages)
    {
        // Runs for each request, before the game-over test. The home panel is switched on just
        // long enough for HomeUI.SetCoinDirectly and then off, so a home panel that was open
        // closes whenever another request arrives.
        if (panel_Home)
        {
            panel_Home!.SetActive(true);
            panel_Home.GetComponent<HomeUI>()?.SetCoinDirectly(true);
            panel_Home.SetActive(false);
        }
        if (isGameOver) return;
        switch (type)
        {
            case PanelType.Cstr_Turret:
                // Records 0 and 1 hold the form level and the purchases left. The hint needs both,
                // so it has to be written before they are removed.
                ShowTurretPromoteCount(messages);
                // This shortens the caller's own list, leaving just the offers; sending the same
                // list a second time would lose two of them.
                messages.RemoveRange(0, 2);
                // Returns instead of breaking, so that a count without a matching panel does not
                // pause the level.
                if (!OpenUpgradePanel(messages, "防御塔升级")) return;
                SetBadge(upgradeBonus, BonusType.哈尔的移动炮塔);
                SetBadge(upgrade4Bonus, BonusType.哈尔的移动炮塔);
                SetBadge(upgrade5Bonus, BonusType.哈尔的移动炮塔);
                SetBadge(upgrade6Bonus, BonusType.哈尔的移动炮塔);
                Pause();
                break;
            case PanelType.Cstr_Turret_Promote:
                // Record 0 is the form level. At level 2 there is a single choice, record 1, which
                // goes straight to the promotion page; other levels show the list of choices. The
                // test looks for the same panel that the branch below will open.
                if (!HasPanel(Param(messages, 0) == 2 ? panel_Promote : panel_Turret_Promote, type)) return;
                if (Param(messages, 0) == 2) ShowTurretPromotePageUI(2, messages[1]);
                else
                {
                    if (panel_Turret_Promote.IsAlive()) panel_Turret_Promote.SetActive(true);
                    // The 1 is the type value stored in each cell, not the form level; the level
                    // stays in record 0 for the cell's press.
                    InstantiatePromoteCells(messages, 1);
                    CloseAllUpgradeUI();
                    SetText(promoteTitleTxt, "防御塔进阶");
                    if (promoteHintTxt.IsAlive()) promoteHintTxt.gameObject.SetActive(AtLevel == 1);
                    SetBadge(upgradeBonus, BonusType.进阶药水);
                }
                Pause();
                break;
            case PanelType.Cstr_StoneMine: OpenMinePanel(messages, "石头矿井", StoneMineTutorialPrice, BonusType.石头宝矿); break;
            case PanelType.Cstr_GoldMine: OpenMinePanel(messages, "黄金矿井", GoldMineTutorialPrice, BonusType.黄金宝矿); break;
            case PanelType.Cstr_RedGemMine: OpenMinePanel(messages, "红水晶矿井", RedGemMineTutorialPrice, BonusType.红水晶宝矿); break;
            case PanelType.Cstr_Grave:
                if (panel_Grave)
                {
                    panel_Grave!.SetActive(true);
                    // Record 0 supplies just its callback, and the level keeps running while this
                    // panel is open.
                    panel_Grave.GetComponent<GraveStartWaveUI>()?.SetCallBack(((InteractionMessage)messages[0]).callback);
                }
                break;
            case PanelType.Cstr_MineralHome:
                OpenThreeRowPanel(messages, "矿工小屋", MaxPromotedHint);
                // Shown in level 1 while the stone mine is still locked; without an unlock manager
                // the pattern fails and the object is hidden.
                if (directorLevel1MineralHome)
                    directorLevel1MineralHome!.SetActive(AtLevel == 1 && CstrUnlockManager.instance is { unlockStoneMine: false });
                SetBadge(upgradeBonus, BonusType.矿工古书);
                Pause();
                break;
            case PanelType.Cstr_Home:
                // The start of this method has just switched the panel off, so it has to be opened
                // here again. No message is read.
                if (panel_Home.IsAlive()) panel_Home.SetActive(true);
                break;
            case PanelType.Cstr_Smithy:
                OpenThreeRowPanel(messages, "铁匠铺", MaxPromotedHint);
                SetBadge(upgradeBonus, BonusType.铁匠古书);
                Pause();
                break;
            case PanelType.Cstr_DefendCenter:
                OpenThreeRowPanel(messages, "防御中心", MaxPromotedHintDefence);
                Pause();
                break;
            case PanelType.Cstr_StoneMine_Promote: OpenMinePromotePage(type, messages, "石头矿井进阶"); break;
            case PanelType.Cstr_GoldMine_Promote: OpenMinePromotePage(type, messages, "黄金矿井进阶"); break;
            case PanelType.Cstr_RedGemMine_Promote: OpenMinePromotePage(type, messages, "红水晶矿井进阶"); break;
            case PanelType.Cstr_MineralHome_Promote: OpenPromotePage(type, messages, "工人小屋进阶"); break;
            case PanelType.Cstr_Home_Promote: OpenPromotePage(type, messages, "大本营进阶"); break;
            case PanelType.Cstr_Smithy_Promote: OpenPromotePage(type, messages, "铁匠铺进阶"); break;
            case PanelType.Cstr_DefendCenter_Promote: OpenPromotePage(type, messages, "防御中心进阶"); break;
            case PanelType.Cd_Enemy:
                if (cameraToolBar.IsAlive()) cameraToolBar.SetCountDown(Param(messages, 0));
                // Visible before the first wave only, while curWave is 0, and only with the relic
                // equipped.
                if (enemyCountingBonus)
                    enemyCountingBonus!.SetActive(EnemyManager.instance is { curWave: 0 } && CheckHaveBonus(BonusType.时间魔杖));
                break;
            case PanelType.Cstr_Recover:
                if (panel_Recover)
                {
                    panel_Recover!.SetActive(true);
                    // Record 0 is the free rebuild and record 1 the paid one. The price is passed
                    // twice, as text to show and as the number RecoverUI.TryPay will take.
                    var free = (InteractionMessage)messages[0];
                    var paid = (InteractionMessage)messages[1];
                    panel_Recover.GetComponent<RecoverUI>()?.SetInfo(free.callback, paid.callback,
                        paid.cost.ToString(CultureInfo.InvariantCulture), paid.costType, paid.cost);
                }
                break;
            case PanelType.Cstr2_Recover:
                if (panel_Recover2)
                {
                    panel_Recover2!.SetActive(true);
                    // This kind has no free rebuild, so the paid offer is record 0 here, not
                    // record 1.
                    var paid = (InteractionMessage)messages[0];
                    panel_Recover2.GetComponent<RecoverUI2>()?.SetInfo(paid.callback, paid.cost.ToString(CultureInfo.InvariantCulture), paid.costType, paid.cost);
                }
                break;
            case PanelType.Success:
                ShowScores(messages, panel_Statistic, panel_StatisticTutorial, negaBonusVictory, defeat: false);
                break;
            case PanelType.Failure:
                ShowScores(messages, panel_GameDefeat, panel_GameDefeatTutorial, negaBonusDefeat, defeat: true);
                break;
            case PanelType.Reward:
                if (panel_Reward)
                {
                    panel_Reward!.SetActive(true);
                    // The message's param serves as a flag: 0 becomes false, any other number
                    // true.
                    var r = (RewardMessage)messages[0];
                    panel_Reward.GetComponent<GainAwardChestUI>()?.SetInfo(r.items, r.callback, r.param != 0);
                }
                break;
        }
    }

    /// <summary>
    /// Without a level manager the result is -1, so comparisons with level 1 fail.
    /// </summary>
    static int AtLevel => LevelManager.instance ? LevelManager.instance!.atLevel : -1;

    /// <summary>
    /// A record of another type, or an index past the end, throws instead of yielding a wrong
    /// number, so senders must keep the order each panel kind expects.
    /// </summary>
    static int Param(List<UIUnitMessage> messages, int i) => ((IntParamMessage)messages[i]).param;

    static void SetText(Text? t, string s)
    {
        if (t.IsAlive()) t.text = s;
    }

    static void Pause() => LevelManager.instance?.Pause();

    /// <summary>The hint of an upgrade list: the purchases left before the next promotion.</summary>
    static string PromoteHint(List<UIUnitMessage> messages, string maxText) =>
        Param(messages, 0) == MaxFormLevel ? maxText
            : "本建筑再升级" + Param(messages, 1).ToString(CultureInfo.InvariantCulture) + "次后可进阶";

    // The N-row panel of a turret list, titled; a count outside the panels' sizes opens nothing.
    bool OpenUpgradePanel(List<UIUnitMessage> offers, string title)
    {
        // The count is taken after the two leading records were removed: a turret list of 7
        // records arrives here as 5 offers and uses the five-row panel. True means that the count
        // matched, and the caller then pauses the level.
        switch (offers.Count)
        {
            case 3: Instantiate3UpgradeCells(offers); SetText(upgrades3TitleTxt, title); return true;
            case 4: Instantiate4UpgradeCells(offers); SetText(upgrades4TitleTxt, title); return true;
            case 5: Instantiate5UpgradeCells(offers); SetText(upgrades5TitleTxt, title); return true;
            case 6: Instantiate6UpgradeCells(offers); SetText(upgrades6TitleTxt, title); return true;
            default:
                Log.Error($"A turret sent {offers.Count} offers; the upgrade panels show 3 to 6.");
                return false;
        }
    }

    void OpenThreeRowPanel(List<UIUnitMessage> messages, string title, string maxText)
    {
        // Read before the next line removes the two records it is built from.
        SetText(upgrades3HintTxt, PromoteHint(messages, maxText));
        messages.RemoveRange(0, 2);
        Instantiate3UpgradeCells(messages);
        SetText(upgrades3TitleTxt, title);
    }

    void OpenMinePanel(List<UIUnitMessage> messages, string title, int tutorialPrice, BonusType badge)
    {
        if (panel_MineUpgrade.IsAlive()) panel_MineUpgrade.SetActive(true);
        // Has to come before RemoveRange, since the form level and the purchases left are records
        // 0 and 1.
        SetText(UpgradesMineHintTxt, PromoteHint(messages, MaxPromotedHint));
        messages.RemoveRange(0, 2);
        // The list now starts at the first offer, which MineUI pairs with its first row.
        panel_MineUpgrade?.GetComponent<MineUI>()?.SetInfo(messages);
        SetText(UpgradesMineTitleTxt, title);
        if (directorLevel1Mine)
        {
            var first = messages.Count > 0 ? messages[0] as InteractionMessage : null;
            // The price alone decides: a stone mine whose first offer costs 8 shows the object,
            // and one at 9 hides it. The level number is looked at later, in
            // StoneMineHintInLevel1.SetInfo, to choose between its two child objects.
            bool offer = first is not null && first.cost == tutorialPrice;
            directorLevel1Mine!.SetActive(offer);
            if (offer) directorLevel1Mine.GetComponent<StoneMineHintInLevel1>()?.SetInfo(first!);
        }
        SetBadge(mineUpgradeBonus, badge);
        Pause();
    }

    // A pausing panel that the scene lacks opens nothing and leaves the level running.
    static bool HasPanel(GameObject? panel, PanelType type)
    {
        if (panel) return true;
        Log.Warning($"The level interface has no panel for {type}; the level goes on.");
        return false;
    }

    void OpenMinePromotePage(PanelType type, List<UIUnitMessage> messages, string title)
    {
        // Tested before anything changes, so that without the page the mine panel stays open and
        // the level is not paused.
        if (!HasPanel(panel_Promote, type)) return;
        ShowPromotePageUI((int)type, messages);
        if (panel_MineUpgrade.IsAlive()) panel_MineUpgrade.SetActive(false);
        SetText(promoteTitleTxt, title);
        SetBadge(upgradeBonus, BonusType.进阶药水);
        // Must follow the hiding of the mine panel: its MineUI.OnDisable continues the level,
        // which would undo a pause made earlier.
        Pause();
    }

    void OpenPromotePage(PanelType type, List<UIUnitMessage> messages, string title)
    {
        if (!HasPanel(panel_Promote, type)) return;
        ShowPromotePageUI((int)type, messages);
        // Covers the mine panel as well, so here too the pause has to come afterwards.
        CloseAllUpgradeUI();
        SetText(promoteTitleTxt, title);
        SetBadge(upgradeBonus, BonusType.进阶药水);
        Pause();
    }

    void ShowScores(List<UIUnitMessage> messages, GameObject? normal, GameObject? tutorial, GameObject? curseMarker, bool defeat)
    {
        var lm = LevelManager.instance;
        // Level 1 played again after level 2 was reached counts as a replay: it uses the tutorial
        // panel, gives 0 stars and leaves the curse marker alone. With atLevel 1 and highestLevel
        // 1 the normal panel opens.
        bool replay = lm.IsAlive() && lm.atLevel == 1 && lm.highestLevel >= 2;
        var panel = replay ? tutorial : normal;
        if (!panel.IsAlive()) return;
        panel.SetActive(true);
        if (!replay && curseMarker) curseMarker!.SetActive(CheckHaveNegaBonus());
        // Records 0, 1, 2 and 4 are score numbers and record 3 is the star count, which a replay
        // does not read.
        int stars = replay ? 0 : Param(messages, 3);
        if (defeat) panel.GetComponent<DefeatStatisticUI>()?.SetInfo(Param(messages, 0), Param(messages, 1), Param(messages, 2), stars, Param(messages, 4));
        else panel.GetComponent<EndStatisticUI>()?.SetInfo(Param(messages, 0), Param(messages, 1), Param(messages, 2), stars, Param(messages, 4));
    }

    // ---- relic badges ----

    public static bool CheckHaveBonus(BonusType type)
    {
        var m = MetaBonusManager.instance;
        // Without a relic manager nothing counts as equipped, so badges that depend on this are
        // hidden.
        if (!m.IsAlive()) return false;
        foreach (var u in m.equips) if (u.type == type) return true;
        return false;
    }

    public static bool CheckHaveNegaBonus()
    {
        var m = MetaBonusManager.instance;
        if (!m.IsAlive()) return false;
        // Relies on the order of the BonusType values: 防御塔诅咒 and everything above it count as
        // curses, so a new kind has to be placed on the right side of that value.
        foreach (var u in m.equips) if (u.type >= BonusType.防御塔诅咒) return true;
        return false;
    }

    public static void SetBonusIcon(Image img, BonusType type)
    {
        if (MetaBonusManager.instance is { } m) img.sprite = new Sprite(m.GetBonusIcon(type));
    }

    /// <summary>A badge shows exactly when a relic of the kind is equipped; its first child shows the kind's icon.</summary>
    static void SetBadge(GameObject? badge, BonusType type)
    {
        if (!badge.IsAlive()) return;
        badge.SetActive(CheckHaveBonus(type));
        // The icon is renewed even when the badge was just hidden; a badge without a child or
        // Image is only switched on or off.
        if (badge.transform.childCount > 0 && badge.transform.GetChild(0).gameObject.GetComponent<Image>() is { } img) SetBonusIcon(img, type);
    }

    // ---- panels ----

    public void Instantiate3UpgradeCells(List<UIUnitMessage> list) => ShowUpgradePanel(panel_CstrUpgrade3, list);
    public void Instantiate4UpgradeCells(List<UIUnitMessage> list) => ShowUpgradePanel(panel_CstrUpgrade4, list);
    public void Instantiate5UpgradeCells(List<UIUnitMessage> list) => ShowUpgradePanel(panel_CstrUpgrade5, list);
    public void Instantiate6UpgradeCells(List<UIUnitMessage> list) => ShowUpgradePanel(panel_CstrUpgrade6, list);

    static void ShowUpgradePanel(GameObject? panel, List<UIUnitMessage> list)
    {
        if (!panel.IsAlive()) return;
        // The panel is made active before its component receives the offers; a scene without this
        // panel skips both steps.
        panel.SetActive(true);
        panel.GetComponent<CstrUpgradeUI>()?.SetInfo(list);
    }

    /// <summary>The hint of a turret list (5 to 8 records) on the panel that will show its offers.</summary>
    public void ShowTurretPromoteCount(List<UIUnitMessage> list)
    {
        // Counts the list with its two leading records still in place, so 5 records mean 3 offers
        // and the three-row panel. Called after their removal it would pick the wrong text; with
        // another count no hint changes.
        var hint = list.Count switch
        {
            5 => upgrades3HintTxt,
            6 => upgrades4HintTxt,
            7 => upgrades5HintTxt,
            8 => upgrades6HintTxt,
            _ => null,
        };
        if (hint.IsAlive()) hint.text = PromoteHint(list, MaxPromotedHint);
    }

    public void ShowTurretPromotePageUI(int level, UIUnitMessage message)
    {
        // Leaves pausing to others: ReceiveInteraction pauses after this returns, and a pressed
        // PromoteCell belongs to a list that was opened with a pause. Both the upgrade panels and
        // the list of choices give way to the page.
        CloseAllUpgradeUI();
        if (panel_Turret_Promote.IsAlive()) panel_Turret_Promote.SetActive(false);
        if (!panel_Promote.IsAlive()) return;
        panel_Promote.SetActive(true);
        var m = (InteractionMessage)message;
        panel_Promote.GetComponent<CstrPromoteUI>()?.SetTurretInfo(level, m.callback, m.Brief, m.description, m.Sprite, m.costType, m.cost, m.upgradeType);
    }

    public void InstantiatePromoteCells(List<UIUnitMessage> list, int type)
    {
        if (!promotePrt.IsAlive()) return;
        // Counts offers, not records. The level in record 0 is skipped, so the offer in record 1
        // gets index 0, and PromoteCell adds the 1 back when pressed. This holds as long as record
        // 0 is the one record that is not an offer.
        int i = 0;
        foreach (var record in list)
        {
            if (record is not InteractionMessage m) continue;
            // There is one prepared child per choice; offers beyond the number of children are
            // dropped.
            if (i >= promotePrt.childCount) break;
            promotePrt.GetChild(i).gameObject.GetComponent<PromoteCell>()?.SetCellInfo(m, type, list, i);
            i++;
        }
    }

    public void ShowPromotePageUI(int type, List<UIUnitMessage> list)
    {
        if (!panel_Promote.IsAlive()) return;
        panel_Promote.SetActive(true);
        // Record 0 is the form level and record 1 the promotion offer, so the list needs both and
        // must not have been shortened.
        var m = (InteractionMessage)list[1];
        panel_Promote.GetComponent<CstrPromoteUI>()?.SetInfo((PanelType)type, Param(list, 0), m.callback, m.Brief, m.description, m.Sprite, m.costType, m.cost);
    }

    public void CloseAllUI()
    {
        // The pause, settings and result panels are not in this set, so a battle start leaves them
        // as they are.
        Hide(panel_Promote);
        Hide(panel_Turret);
        CloseAllUpgradeUI();
        Hide(panel_Recover);
        Hide(panel_Home);
    }

    public void CloseAllUpgradeUI()
    {
        Hide(panel_MineUpgrade);
        Hide(panel_CstrUpgrade3);
        Hide(panel_CstrUpgrade4);
        Hide(panel_CstrUpgrade5);
        Hide(panel_CstrUpgrade6);
    }

    static void Hide(GameObject? panel)
    {
        // Panels already closed are left alone; switching off an open one matters for the mine
        // panel, whose OnDisable leaves the mine and continues the level.
        if (panel.IsAlive() && panel.activeSelf) panel.SetActive(false);
    }

    public void OnClosePromotePanel() => Hide(panel_Promote);

    /// <summary>The close control of the promotion pages: play goes on (unless the map view is open) and
    /// the avatar turns away from the building.</summary>
    public void ContinueEnemyCount()
    {
        // The pattern needs a camera whose map view is enabled; with no camera at all it fails and
        // play continues.
        if (MainCamera.instance is not { mapCam.enabled: true }) LevelManager.instance?.Continue();
        // A half turn relative to the current facing, so a heading of 30 degrees becomes 210, and
        // a second call would turn the avatar back.
        if (Player.instance.IsAlive()) Player.instance.transform.rotation *= QuaternionUtil.Euler(0f, 180f, 0f);
        CstrPromoteArea.instance?.OnCloseBtn();
    }

    // ---- level controls ----

    /// <summary>The level loader's hook; nothing to do.</summary>
    public void StartLevel() { }

    /// <summary>Shows the main menu on its level page, with the relics the avatar wears there.</summary>
    public void TurnToMain()
    {
        var menu = MainMenu.instance;
        // Checked before the hub hides itself, otherwise a scene without a main menu would be left
        // with neither interface.
        if (!menu.IsAlive()) return;
        gameObject.SetActive(false);
        menu.gameObject.SetActive(true);
        menu.OnClickOpenGamePage();
        if (PlayerEquipBonus.instance is { } display && display) display.gameObject.SetActive(true);
    }

    public void OnClickOpenSettings()
    {
        if (panel_Settings.IsAlive()) panel_Settings.SetActive(true);
    }

    public void OnClickBackToMainMenu()
    {
        // The pause is lifted before leaving, so that the stop made by the pause menu is not
        // carried out of the level.
        LevelManager.instance?.Continue();
        LevelManager.instance?.TurnToMain();
    }

    public void OnClickPauseGame()
    {
        if (panel_Pause.IsAlive()) panel_Pause.SetActive(true);
        // The level pauses even if the scene has no pause panel.
        LevelManager.instance?.Pause();
        ShowLevelDetails();
    }

    public void ShowLevelDetails()
    {
        SetText(levelTextOnPause, "第" + AtLevel.ToString(CultureInfo.InvariantCulture) + "关");
        // All cells are hidden first, so relics from an earlier opening do not linger: with 2
        // relics and 5 cells, the first two are shown again below.
        foreach (var cell in bonusCellOnPause) if (cell) cell.SetActive(false);
        var m = MetaBonusManager.instance;
        if (!m.IsAlive()) return;
        // Relics and cells pair by index, and the shorter list sets the limit; relics beyond the
        // last cell are not shown.
        for (int i = 0; i < m.equips.Count && i < bonusCellOnPause.Count; i++)
        {
            var cell = bonusCellOnPause[i];
            if (!cell) continue;
            cell.SetActive(true);
            // Each card component on the cell gets the same relic, whatever its class, as long as
            // it implements IBonusCard.
            foreach (var card in cell.GetComponents<IBonusCard>()) card.SetInfo(m.equips[i]);
        }
    }

    public void OnClickResumeGame() => LevelManager.instance?.Continue();
}
