using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The home exchange panel: the carried minerals, the coins and war coins an exchange would give, and
/// one button for each exchange. Its anchors are also where the flying icons of every exchange go.
/// </summary>
public sealed class HomeUI : Component, IUpdate
{
    public const int MaxIcons = 50;

    public static HomeUI? instance;
    public int gainCoinAmount;
    public int gainWarCoinAmount;
    public Text? stoneTxt, goldTxt, diamondTxt, redGemTxt;
    public Text? gainCoinTxt, gainWarCoinTxt;
    public int stoneAmount, goldAmount, diamondAmount, redGemAmount;
    public GameObject? stoneUI, goldUI, diamondUI, redGemUI;
    public GameObject? startPos;
    public GameObject? targetPos1;
    public GameObject? targetPos2;
    public GameObject? parent;

    // An exchange pressed twice in one frame pays once.
    int coinFrame = -1, warCoinFrame = -1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        stoneUI = RowOf(stoneTxt); goldUI = RowOf(goldTxt); diamondUI = RowOf(diamondTxt); redGemUI = RowOf(redGemTxt);
        UpdateAmount();
        UpdateManager.instance?.AddUpdate(this);
    }

    protected override void OnDisable() => UpdateManager.instance?.RemoveUpdate(this);

    static GameObject? RowOf(Text? t) => t.IsAlive() && t.transform.parent is { } p ? p.gameObject : null;

    public void MyUpdate() => UpdateAmount();

    public void UpdateAmount()
    {
        var rm = ResManager.instance;
        if (rm is null) return;
        stoneAmount = Conv.Trunc(rm.stoneAmount);
        goldAmount = Conv.Trunc(rm.goldAmount);
        diamondAmount = Conv.Trunc(rm.diamondAmount);
        redGemAmount = Conv.Trunc(rm.redGemAmount);
        Show(stoneUI, rm.stoneAmount > 0f);
        Show(goldUI, rm.goldAmount > 0f);
        Show(diamondUI, rm.diamondAmount > 0f);
        Show(redGemUI, rm.redGemAmount > 0f);
        gainCoinAmount = stoneAmount * Conv.Trunc(rm.stonePrice) + goldAmount * Conv.Trunc(rm.goldPrice) + diamondAmount * Conv.Trunc(rm.diamondPrice);
        gainWarCoinAmount = Conv.Trunc(rm.redGemPrice * redGemAmount);
        SetText(stoneTxt, stoneAmount);
        SetText(goldTxt, goldAmount);
        SetText(diamondTxt, diamondAmount);
        SetText(redGemTxt, redGemAmount);
        SetText(gainCoinTxt, gainCoinAmount);
        SetText(gainWarCoinTxt, gainWarCoinAmount);
    }

    static void Show(GameObject? row, bool on)
    {
        if (row.IsAlive() && row.activeSelf != on) row.SetActive(on);
    }

    // Texts are only rebuilt when their number changes, so an open panel costs nothing per frame.
    static void SetText(Text? t, int n)
    {
        if (!t.IsAlive()) return;
        var s = NumberFormatTool.FormatNumber(n);
        if (t.text != s) t.text = s;
    }

    public void GainCoinBtn()
    {
        if (coinFrame == Time.frameCount) return;
        coinFrame = Time.frameCount;
        ResManager.instance?.ExchangeCoin();
        Fly(true, gainCoinAmount);
        UpdateAmount();
    }

    public void GainWarCoinBtn()
    {
        if (warCoinFrame == Time.frameCount) return;
        warCoinFrame = Time.frameCount;
        ResManager.instance?.ExchangeWarCoin();
        Fly(false, gainWarCoinAmount);
        UpdateAmount();
    }

    void Fly(bool coin, int count)
    {
        var target = coin ? targetPos1 : targetPos2;
        if (!startPos.IsAlive() || !target || !parent || count <= 0) return;
        EffectManager.instance?.ShowAwardEffect(coin, startPos.transform.position, target!.transform.position, parent!.transform, -1,
            Math.Min(count, MaxIcons), null);
    }

    /// <summary>Flying icons of an exchange made elsewhere (the home's direct exchange, a post station):
    /// from a screen position to the coin or war-coin target.</summary>
    public void FlyFrom(System.Numerics.Vector3 screenPos, bool coin, int count)
    {
        var target = coin ? targetPos1 : targetPos2;
        if (!target.IsAlive() || !parent || count <= 0) return;
        EffectManager.instance?.ShowAwardEffect(coin, screenPos, target.transform.position, parent!.transform, -1, Math.Min(count, MaxIcons), null);
    }

    public void SetCoinDirectly(bool state)
    {
        if (Home.instance.IsAlive()) Home.instance.SetDirectlyExchange(state);
        if (SettingsManager.instance.IsAlive()) SettingsManager.instance.isDirectlyExchange = state;
    }
}
