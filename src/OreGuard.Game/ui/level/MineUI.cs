/*
 * Fills the mine panel's rows from a list of offers and moves the avatar between walking the level
 * and digging in a mine. SetInfo also stores the construction the player stands at as the hub's
 * currentMine, which OnClickInMine reads later, so SetInfo has to run first. Leaving goes through
 * OnClickExitMine, from the button or from OnDisable, which clears currentMine and lets the level
 * continue.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The mine panel: one row per mine upgrade, and the controls to enter the mine (the avatar digs inside
/// it, with the level running and the view dimmed) and to leave it again.
/// </summary>
public sealed class MineUI : Component
{
    const float MoveSeconds = 0.5f, DimSeconds = 1f, DimAlpha = 0.2f;

    public GameObject? normalPopup;
    public GameObject? inMinePopup;
    public CanvasGroup? blackDim;
    public List<GameObject> upgradeCell = new();

    public void SetInfo(List<UIUnitMessage> offers)
    {
        // Offers and rows pair by index and the shorter list ends the loop: 4 offers for 3 rows
        // fill three rows, and the fourth is only logged below.
        for (int i = 0; i < offers.Count && i < upgradeCell.Count; i++)
            if (upgradeCell[i]) upgradeCell[i].GetComponent<UpgradeCell>()?.SetCellInfo((InteractionMessage)offers[i]);
        if (offers.Count > upgradeCell.Count) Log.Error($"{name}: {offers.Count} offers for {upgradeCell.Count} rows.");
        var ui = UIController.instance;
        var at = Player.instance?.playerInteraction?.interactionConstruction;
        // A construction that is not a Mine stores null here, and OnClickInMine then returns
        // without doing anything.
        if (ui.IsAlive() && at) ui.currentMine = at as Mine;
    }

    public void OnClickInMine()
    {
        var ui = UIController.instance;
        var mine = ui ? ui!.currentMine : null;
        var p = Player.instance;
        if (!mine.IsAlive() || !p) return;
        if (p!.playerInteraction) p.playerInteraction!.gameObject.SetActive(false);
        LevelManager.instance?.Continue();
        p.transform.rotation = Quaternion.Identity;
        var t = p.transform;
        // The avatar can be destroyed during the half-second move, so the completion step tests t
        // again before turning it.
        if (mine.playerSpawnPos)
            t.DOMove(mine.playerSpawnPos!.position, MoveSeconds).SetEase(Ease.Linear).OnComplete(() => { if (t) t.rotation = Quaternion.Identity; });
        if (p.playerDig.IsAlive()) p.playerDig.DigMine(mine, mine.type);
        blackDim?.DOFade(DimAlpha, DimSeconds);
        if (normalPopup.IsAlive()) normalPopup.SetActive(false);
        if (inMinePopup.IsAlive()) inMinePopup.SetActive(true);
    }

    public void OnClickExitMine()
    {
        if (blackDim.IsAlive()) blackDim.alpha = 1f;
        var p = Player.instance;
        if (p.IsAlive() && p.playerDig) p.playerDig!.ExitDigMine();
        if (p.IsAlive() && p.playerInteraction) p.playerInteraction!.gameObject.SetActive(true);
        if (UIController.instance.IsAlive()) UIController.instance.currentMine = null;
        if (normalPopup.IsAlive()) normalPopup.SetActive(true);
        if (inMinePopup.IsAlive()) inMinePopup.SetActive(false);
        // When OnDisable brought us here the object is already being switched off, and the test
        // avoids a second SetActive.
        if (gameObject.activeSelf) gameObject.SetActive(false);
        LevelManager.instance?.Continue();
    }

    /// <summary>
    /// Closing the panel from outside, as the hub does when a battle starts, therefore also ends
    /// the digging and continues the level.
    /// </summary>
    protected override void OnDisable() => OnClickExitMine();
}
