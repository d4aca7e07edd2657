using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The level-1 offer on a mine panel: the first miner of a mine for a fixed coin price.</summary>
public sealed class StoneMineHintInLevel1 : Component
{
    public const string NotEnoughCoins = "请先解锁大本营，\n将石头兑换为金币";

    public Action? callback;
    public int price;
    public Text? priceTxt;
    public GameObject? level1Obj, otherObj;
    public UpgradeCell? upgradeCell;

    int pressedFrame = -1;

    public void SetInfo(InteractionMessage m)
    {
        bool level1 = LevelManager.instance is { atLevel: 1 };
        if (level1Obj.IsAlive()) level1Obj.SetActive(level1);
        if (otherObj.IsAlive()) otherObj.SetActive(!level1);
        callback = m.callback;
        if (priceTxt)
        {
            priceTxt!.text = NumberFormatTool.FormatNumber(price);
            priceTxt.color = Coins() >= price ? Color.white : Color.red;
        }
        upgradeCell?.SetCellInfo(m);
    }

    static float Coins() => ResManager.instance?.coinAmount ?? 0f;

    public void OnClick()
    {
        // One press pays once, however often the button reports it in a frame.
        if (pressedFrame == Time.frameCount) return;
        pressedFrame = Time.frameCount;
        if (Coins() < price)
        {
            HintManager.instance?.ShowText(NotEnoughCoins);
            return;
        }
        ResManager.instance?.SubResourceAmount(ResType.COIN, price);
        var cb = callback;
        callback = null;
        cb?.Invoke();
        gameObject.SetActive(false);
    }
}
