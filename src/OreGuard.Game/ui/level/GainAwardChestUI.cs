/*
 * Shows a won wave's reward and pays it out once, plain or multiplied. SetInfo stores the items
 * and the callback, and OnClickOpenChest swaps the closed chest for the award rows. Both ways of
 * collecting add the resources first and end in Collect, which hides the panel and runs the
 * callback. The panel's active flag guards the payout, so it has to be active before anything can
 * be collected.
 */
using System.Globalization;
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The reward chest after a won wave: a closed chest that previews five times the reward for an ad,
/// then the open chest with the plain reward. The wave goes on when one of them is collected.
/// </summary>
public class GainAwardChestUI : Component
{
    const int AdFactor = 5;

    public GameObject? resCell;
    public Transform? resPrt;
    public GameObject? chestPopup;
    public GameObject? awardPopup;
    public Action? callback;
    public List<DropItem> itemList = new();
    public GameObject? rewardADStarBtn;
    public List<ResCell> ADcellList = new();

    public void SetInfo(List<DropItem> items, Action? cb, bool showAD)
    {
        callback = cb;
        // The list is kept, not copied, and read again at payout, so it must not change while the
        // panel is open.
        itemList = items;
        if (chestPopup.IsAlive()) chestPopup.SetActive(true);
        if (awardPopup.IsAlive()) awardPopup.SetActive(false);
        if (rewardADStarBtn.IsAlive()) rewardADStarBtn.SetActive(showAD);
        foreach (var c in ADcellList) if (c) c.gameObject.SetActive(false);
        // Stops at the shorter of the two lists; the loop above has already hidden the cells left
        // over from a longer reward.
        for (int i = 0; i < items.Count && i < ADcellList.Count; i++)
        {
            ADcellList[i].gameObject.SetActive(true);
            ADcellList[i].SetInfo(items[i].resType, items[i].maxAmount * AdFactor);
        }
        AudioManager.PlayAudio("战斗胜利");
        Player.instance?.CloseJoystick();
    }

    public void OnClickOpenChest()
    {
        if (chestPopup.IsAlive()) chestPopup.SetActive(false);
        if (awardPopup.IsAlive()) awardPopup.SetActive(true);
        if (resPrt)
        {
            // Counting down keeps the remaining indices valid even if a destroyed child leaves at
            // once.
            for (int i = resPrt!.childCount - 1; i >= 0; i--) Destroy(resPrt.GetChild(i).gameObject);
            if (resCell is not null)
                foreach (var item in itemList)
                {
                    var row = Instantiate(resCell, resPrt);
                    row.GetComponent<ResCell>()?.SetInfo(item.resType, item.maxAmount);
                    row.transform.localScale = Vector3.One;
                }
        }
        if (AdController.instance is { useAd: true } ads) ads.LoadAd(AdType.WaveChest);
        Player.instance?.OpenJoystick();
        AudioManager.PlayAudio("解锁新资源");
    }

    public void OnClickGainAward()
    {
        if (!gameObject.activeSelf) return;
        foreach (var item in itemList) ResManager.instance?.AddResourceAmount(item.resType, item.maxAmount);
        // The text is built before Collect runs the callback, so it names the wave as it stands
        // before the callback can change it.
        Collect("第" + (EnemyManager.instance?.curWave ?? 0).ToString(CultureInfo.InvariantCulture) + "波战斗胜利!");
    }

    public void OnClickGainAwardByAD()
    {
        if (AdController.instance is { useAd: true } ads) ads.ViewAd(AdType.WaveChest, GainAwardByAdCallback);
        else GainAwardByAdCallback();
    }

    public void GainAwardByAdCallback()
    {
        // An ad can end after the plain reward was taken; the closed panel then blocks a second
        // payout.
        if (!gameObject.activeSelf) return;
        if (AdController.instance is { useAd: true }) HintManager.instance?.ShowADHint();
        // Pays what the preview showed: a maxAmount of 20 gives 100.
        foreach (var item in itemList) ResManager.instance?.AddResourceAmount(item.resType, item.maxAmount * AdFactor);
        Collect("成功获得5倍奖励！");
    }

    // The chest closes before the wave goes on; a second press of a collect button finds it closed.
    void Collect(string hint)
    {
        gameObject.SetActive(false);
        var cb = callback;
        // Cleared before the call, so a callback that sets up the panel again keeps its new one.
        callback = null;
        cb?.Invoke();
        HintManager.instance?.ShowText(hint);
        AudioManager.PlayAudio("获得物品");
    }
}
