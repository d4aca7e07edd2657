/*
 * Prices one chunk and sells it: SetCost stores the chunk and price and sets the button by the
 * coin balance, then OnClick charges the stored price, unlocks the chunk and hides the button.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>A button that buys a chunk for coins (a scene that places one gives it its chunk and cost).</summary>
public sealed class UnlockChunkUI : Component
{
    public int unlockChunkCost;
    public Button? unlockBtn;
    public Text? unlockCostTxt;
    public Chunk? chunk;

    public void SetCost(Chunk ck, int cost)
    {
        chunk = ck;
        unlockChunkCost = cost;
        // A missing resource manager counts as 0 coins; a balance equal to the cost is enough, so
        // 100 coins buy a 100-coin chunk.
        bool enough = (ResManager.instance?.coinAmount ?? 0f) >= cost;
        if (unlockCostTxt)
        {
            unlockCostTxt!.text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            unlockCostTxt.color = enough ? Color.white : Color.red;
        }
        if (unlockBtn.IsAlive()) unlockBtn.interactable = enough;
    }

    public void OnClick()
    {
        ResManager.instance?.SubResourceAmount(ResType.COIN, unlockChunkCost);
        if (chunk.IsAlive()) chunk.Unlock();
        if (LevelManager.instance is { atLevel: 1 }) UnlockChunkInLevel1.instance?.HideUnlockHint();
        gameObject.SetActive(false);
    }
}
