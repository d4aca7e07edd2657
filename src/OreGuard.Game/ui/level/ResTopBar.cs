/*
 * Mirrors the amounts held by ResManager into six rows and animates the row of a changed resource.
 * The manager keeps the bar it reports to in resTopBar, and OnEnable claims that place unless
 * another active bar holds it. Redraws go through UpdateResourceUI and Draw, which latch a flag
 * per resource to decide whether its row shows. Awake has to find the rows from the texts before a
 * redraw can switch them.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The level's resource bar: the four carried minerals and the two currencies. A row shows from the
/// first time its amount is above 0 until the next <see cref="Init"/>; a change flashes its counter
/// green and pops its icon; the first gain of a resource in the player's history shows a popup.
/// </summary>
public sealed class ResTopBar : Component, IResTopBar
{
    const float FlashSeconds = 0.5f, PopSeconds = 0.25f, PopScale = 1.3f, PopupSeconds = 3f;
    static readonly Color Flash = new(0f, 1f, 0f, 1f);

    public static ResTopBar? instance;
    public Text? stoneTxt, goldTxt, diamondTxt, redGemTxt;
    /// <summary>
    /// Awake overwrites these rows and the two currency rows with the parents of the texts, so a
    /// value assigned earlier does not last.
    /// </summary>
    public GameObject? stoneUI, goldUI, diamondUI, redGemUI;
    public Text? coinTxt, warCoinTxt;
    public GameObject? coinUI, warCoinUI;
    public GameObject? unlockNewResourcePopup;
    public Image? newResourceIcon;
    public Text? newResourceTxt, newResourceDescTxt;
    /// <summary>
    /// One latch per row, set by Draw as soon as the amount is above 0.
    /// </summary>
    public bool unlockStoneInGame, unlockGoldInGame, unlockDiamondInGame, unlockRedGemInGame, unlockCoinInGame, unlockWarCoinInGame;

    protected override void Awake()
    {
        instance = this;
        stoneUI = RowOf(stoneTxt); goldUI = RowOf(goldTxt); diamondUI = RowOf(diamondTxt); redGemUI = RowOf(redGemTxt);
        coinUI = RowOf(coinTxt); warCoinUI = RowOf(warCoinTxt);
    }

    protected override void OnDestroy()
    {
        // Another bar may have become the instance since, and that one must not be cleared.
        if (instance == this) instance = null;
    }

    // The bar shown is the one the resource manager reports to, also where no orientation change has
    // chosen one yet (a quick start initialises no managers).
    protected override void OnEnable()
    {
        var rm = ResManager.instance;
        if (rm is null || ReferenceEquals(rm.resTopBar, this)) return;
        // A bar that is still active keeps its claim; a destroyed or inactive one is replaced.
        if (rm.resTopBar is ResTopBar other && other && other.isActiveAndEnabled) return;
        rm.resTopBar = this;
        Init();
    }

    /// <summary>
    /// The counter text has to be a direct child of its row; a missing text or parent gives null,
    /// which Draw and ChangeResourceAmount skip.
    /// </summary>
    static GameObject? RowOf(Text? t) => t.IsAlive() && t.transform.parent is { } p ? p.gameObject : null;

    public void Init()
    {
        UpdateResourceUI();
        unlockStoneInGame = unlockGoldInGame = unlockDiamondInGame = unlockRedGemInGame = unlockCoinInGame = unlockWarCoinInGame = false;
    }

    public void UpdateResourceUI()
    {
        var rm = ResManager.instance;
        if (rm is null) return;
        Draw(stoneTxt, stoneUI, rm.stoneAmount, ref unlockStoneInGame);
        Draw(goldTxt, goldUI, rm.goldAmount, ref unlockGoldInGame);
        Draw(diamondTxt, diamondUI, rm.diamondAmount, ref unlockDiamondInGame);
        Draw(redGemTxt, redGemUI, rm.redGemAmount, ref unlockRedGemInGame);
        Draw(coinTxt, coinUI, rm.coinAmount, ref unlockCoinInGame);
        Draw(warCoinTxt, warCoinUI, rm.warCoinAmount, ref unlockWarCoinInGame);
    }

    static void Draw(Text? txt, GameObject? row, float amount, ref bool latch)
    {
        if (txt.IsAlive()) SetText(txt, Conv.Trunc(amount));
        // Draw never lowers the latch, so a row that reached 5 and was spent down to 0 stays
        // visible. The test uses the untruncated amount, so 0.6 already opens the row.
        if (amount > 0f) latch = true;
        if (row.IsAlive() && row.activeSelf != latch) row.SetActive(latch);
    }

    // The text is only rebuilt when the shown number changes.
    static void SetText(Text t, int n)
    {
        var s = NumberFormatTool.FormatNumber(n);
        if (t.text != s) t.text = s;
    }

    public void ChangeResourceAmount(ResType type)
    {
        // A type without a row, such as STAR, animates nothing, but the bar is still redrawn at
        // the end.
        var (txt, row) = type switch
        {
            ResType.STONE => (stoneTxt, stoneUI),
            ResType.GOLD => (goldTxt, goldUI),
            ResType.DIAMOND => (diamondTxt, diamondUI),
            ResType.REDGEM => (redGemTxt, redGemUI),
            ResType.COIN => (coinTxt, coinUI),
            ResType.WARCOIN => (warCoinTxt, warCoinUI),
            _ => (null, null),
        };
        if (txt)
        {
            var t = txt!;
            // Two tweens in a row, half a second to green and half a second back to white, which
            // makes white the resting colour. The text is tested again because it may be gone when
            // the first one ends.
            t.DOColor(Flash, FlashSeconds).OnComplete(() => { if (t) t.DOColor(Color.white, FlashSeconds); });
        }
        if (row.IsAlive() && row.transform.childCount > 0)
        {
            // The first child is the one that pops, so the icon must stay in first place under the
            // row.
            var icon = row.transform.GetChild(0);
            icon.DOScale(new Vector3(PopScale), PopSeconds).OnComplete(() => { if (icon) icon.DOScale(Vector3.One, PopSeconds); });
        }
        UpdateResourceUI();
    }

    /// <summary>
    /// Whether this is the first gain is up to the caller; nothing here checks it. STAR has a popup
    /// text although the bar has no row for it.
    /// </summary>
    public void UnlockNewResource(ResType type)
    {
        var rm = ResManager.instance;
        (string title, string desc)? texts = type switch
        {
            ResType.STONE => ("石头", "石头可在大本营处兑换1金币"),
            ResType.GOLD => ("黄金！", "价值10金币"),
            ResType.DIAMOND => ("钻石！", "价值100金币"),
            ResType.REDGEM => ("红水晶", "价值5战争币"),
            ResType.COIN => ("金币", "升级建筑、解锁新区域"),
            ResType.WARCOIN => ("战争币", "升级玩家和防御塔"),
            ResType.STAR => ("星星币", "可在局外购买装备强化自己！"),
            _ => null,
        };
        if (texts is null) return;
        if (unlockNewResourcePopup.IsAlive()) unlockNewResourcePopup.SetActive(true);
        // Without a manager or an icon name the popup keeps its previous picture.
        if (newResourceIcon.IsAlive() && rm?.GetCostIcon(type) is { } icon) newResourceIcon.sprite = new Sprite(icon);
        if (newResourceTxt.IsAlive()) newResourceTxt.text = texts.Value.title;
        if (newResourceDescTxt.IsAlive()) newResourceDescTxt.text = texts.Value.desc;
        AudioManager.PlayAudio("解锁新资源");
        // The popup closes itself after 3 seconds; the method is found by name, so it must stay
        // callable without arguments.
        Invoke(nameof(CloseUnlockPopup), PopupSeconds);
    }

    public void CloseUnlockPopup()
    {
        if (unlockNewResourcePopup.IsAlive()) unlockNewResourcePopup.SetActive(false);
    }
}
