/*
 * Turns an offer into a row's texts, buttons and price, then handles its press. SetCellInfo looks
 * up the upgrade's brief and sprite and hands everything to SetUpgradeInfo, which stores the
 * callback, cost and type that OnClick later reads. A Countdown offer also fills countDownTime,
 * which MyUpdate lowers second by second while the row is registered with UpdateManager, from
 * OnEnable to OnDisable. Sending a new offer overwrites the old one, so a row can be reused in
 * place.
 */
using System.Collections;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// One offer row of an upgrade panel. Its look follows the offer's <see cref="CellType"/>; pressing a
/// Standard row pays its cost in coins or war coins, then every pressed row runs the offer's callback
/// (the construction answers by sending its panel again).
/// </summary>
public sealed class UpgradeCell : Component, IUpdate
{
    const float EnableDelay = 0.1f, EnabledScale = 1.2f;
    public const string FreeText = "FREE";

    public Image? icon;
    public Text? briefTxt, descriptionTxt;
    public Text? costTxt;
    public Image? costIcon;
    public Action? callback;
    public GameObject? upgradeBtn;
    public GameObject? adBtn, countDownBtn, maxLevelBtn;
    public ResType resType;
    public int costValue;
    public CellType cellType;
    public float timeCD;
    public float countDownTime;

    // The frame of the last press: a second press in the same frame, or one made while the first is
    // still being paid (its callback re-sends the panel), pays nothing.
    int pressedFrame = -1;
    bool paying;

    public void SetCellInfo(InteractionMessage m)
    {
        // An upgrade type without an entry gives a null sprite and an empty brief; the rest of the
        // message still applies.
        var info = Database.instance?.upgradeInfos.GetValueOrDefault(m.upgradeType);
        SetUpgradeInfo(info is null ? null : new Sprite(info.sprite), info?.brief ?? "", m.description ?? "", m.cost, m.costType, m.cellType, m.callback);
    }

    public void SetUpgradeInfo(Sprite? img, string brief, string desc, float cost, ResType costType, CellType type, Action? cb)
    {
        if (icon.IsAlive()) icon.sprite = img;
        if (briefTxt.IsAlive()) briefTxt.text = brief;
        if (descriptionTxt.IsAlive()) descriptionTxt.text = desc;
        callback = cb;
        cellType = type;
        // Runs before the branches because it hides the ad, max-level and countdown buttons and
        // zeroes countDownTime; later it would undo what a branch has just set.
        CloseAllBtn();
        if (type == CellType.MaxLevel)
        {
            SetInteractable(false);
            if (maxLevelBtn.IsAlive()) maxLevelBtn.SetActive(true);
            return;
        }
        int n = Conv.Trunc(cost);
        if (type == CellType.Countdown)
        {
            if (countDownBtn)
            {
                countDownBtn!.SetActive(true);
                SetCountDownText(n);
            }
            countDownTime = cost;
            return;
        }
        if (type == CellType.Free)
        {
            if (costTxt)
            {
                costTxt!.text = FreeText;
                costTxt.color = new Color(0f, 1f, 0f, 1f);
            }
            costValue = n;
            resType = costType;
            SetInteractable(true);
            return;
        }
        if (type == CellType.Ad && adBtn) adBtn!.SetActive(true);
        if (costTxt.IsAlive()) costTxt.text = NumberFormatTool.FormatNumber(n);
        resType = costType;
        costValue = n;
        var rm = ResManager.instance;
        if (rm is null || costType is not (ResType.COIN or ResType.WARCOIN)) return;
        if (costIcon.IsAlive() && rm.GetCostIcon(costType) is { Length: > 0 } name) costIcon.sprite = new Sprite(name);
        float balance = costType == ResType.COIN ? rm.coinAmount : rm.warCoinAmount;
        // Compares the truncated price, the same number OnClick subtracts: with n = 50 a balance
        // of 50 is enough, while 49.5 disables the button and turns the price red.
        bool afford = n <= balance;
        SetInteractable(afford);
        if (costTxt.IsAlive()) costTxt.color = afford ? Color.white : Color.red;
    }

    void SetInteractable(bool on)
    {
        if (upgradeBtn.IsAlive() && upgradeBtn.GetComponent<Button>() is { } b) b.interactable = on;
    }

    public void CloseAllBtn()
    {
        if (adBtn.IsAlive()) adBtn.SetActive(false);
        if (maxLevelBtn.IsAlive()) maxLevelBtn.SetActive(false);
        if (countDownBtn.IsAlive()) countDownBtn.SetActive(false);
        countDownTime = 0f;
    }

    public void OnClick()
    {
        if (paying || pressedFrame == Time.frameCount) return;
        pressedFrame = Time.frameCount;
        // Cleared in the finally block, so a callback that throws cannot leave the row refusing
        // later presses.
        paying = true;
        try
        {
            // A Standard row priced 50 in coins subtracts 50; a Free row may carry the same
            // costValue, but its type keeps it from being charged.
            if (cellType == CellType.Standard && resType is ResType.COIN or ResType.WARCOIN)
                ResManager.instance?.SubResourceAmount(resType, costValue);
            AudioManager.PlayUnpauseAudio("建筑交互", false, true);
            AudioManager.PlayUnpauseAudio("升级", false, true);
            if (upgradeBtn)
            {
                upgradeBtn!.SetActive(false);
                upgradeBtn.SetActive(true);
            }
            // Comes after the payment because the callback may send a new offer into this row,
            // replacing costValue, resType and cellType.
            callback?.Invoke();
        }
        finally { paying = false; }
    }

    /// <summary>The close control of an upgrade panel: the level that the hub paused goes on.</summary>
    public void ContinueEnemyCount() => LevelManager.instance?.Continue();

    protected override void OnEnable()
    {
        StartCoroutine(EnableRoutine());
        UpdateManager.instance?.AddUpdate(this);
    }

    protected override void OnDisable() => UpdateManager.instance?.RemoveUpdate(this);

    IEnumerator EnableRoutine()
    {
        yield return new WaitForSeconds(EnableDelay);
        if (upgradeBtn)
        {
            upgradeBtn!.SetActive(false);
            upgradeBtn.SetActive(true);
        }
        transform.localScale = new Vector3(EnabledScale);
    }

    public void MyUpdate()
    {
        if (cellType is not (CellType.Countdown or CellType.Ad)) return;
        timeCD += Time.deltaTime;
        // Ticks once the gathered time passes one second: countDownTime 90 becomes 89 and the
        // label follows. At zero or below the ticking stops; Ad rows stop here too, since
        // SetUpgradeInfo leaves their countDownTime at 0.
        if (timeCD <= 1f || countDownTime <= 0f) return;
        timeCD = 0f;
        countDownTime -= 1f;
        SetCountDownText(Conv.Trunc(countDownTime));
    }

    void SetCountDownText(int seconds)
    {
        if (!countDownBtn.IsAlive() || countDownBtn.transform.childCount == 0) return;
        // Prefers a Text on the button's first child and falls back to one deeper below it; the
        // child count check above keeps GetChild(0) valid.
        var t = countDownBtn.transform.GetChild(0).gameObject.GetComponent<Text>() ?? countDownBtn.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(true);
        if (t.IsAlive()) t.text = NumberFormatTool.FormatSecondsToTime(seconds);
    }
}
