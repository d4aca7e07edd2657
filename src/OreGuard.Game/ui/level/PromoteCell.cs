/*
 * Fills one choice of the turret's promotion list and, on a press, passes that choice to
 * UIController.ShowTurretPromotePageUI. SetCellInfo looks up the icon and name by upgrade type,
 * then SetPromoteInfo draws the cell and colours the price by what the player can afford. The cell
 * keeps the shared message list and its own index instead of a copy of its offer, so the list must
 * stay unchanged while the cell can be pressed.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>One choice of the turret's promotion list: the form's icon, name, text and price; pressing
/// it opens the single promotion page for that choice.</summary>
public class PromoteCell : Component
{
    const float EnabledScale = 1.2f;

    public Image? icon;
    public Text? briefTxt, descriptionTxt;
    public Text? costTxt;
    public Image? costIcon;
    public Action? callback;
    public int type;
    public GameObject? upgradeBtn;
    public GameObject? lockCostImg;
    public UpgradeType upgradeType;
    public List<UIUnitMessage> messages = new();
    public int index;

    protected override void OnEnable() => transform.localScale = new Vector3(EnabledScale);

    public void SetCellInfo(InteractionMessage message, int type, List<UIUnitMessage> messages, int index)
    {
        this.type = type;
        this.index = index;
        var info = Database.instance?.upgradeInfos.GetValueOrDefault(message.upgradeType);
        upgradeType = message.upgradeType;
        SetPromoteInfo(message, info?.sprite ?? "", info?.brief ?? "", message.description, message.cost, message.costType, message.callback, messages);
    }

    public void SetPromoteInfo(InteractionMessage message, string sprite, string brief, string? description, int cost, ResType costType, Action? cb, List<UIUnitMessage> list)
    {
        messages = list;
        upgradeType = message.upgradeType;
        if (icon.IsAlive()) icon.sprite = new Sprite(sprite);
        if (briefTxt.IsAlive()) briefTxt.text = brief;
        if (descriptionTxt.IsAlive()) descriptionTxt.text = description ?? "";
        callback = cb;
        if (costTxt.IsAlive()) costTxt.text = NumberFormatTool.FormatNumber(cost);
        // Coin and war coin prices get an icon, a colour and an affordability test; with another
        // cost type the button and the colour keep their former state. Holding exactly the price
        // is enough: 100 in stock affords a cost of 100.
        if (costType is ResType.COIN or ResType.WARCOIN && ResManager.instance is { } rm)
        {
            if (costIcon.IsAlive() && rm.GetCostIcon(costType) is { Length: > 0 } name) costIcon.sprite = new Sprite(name);
            bool afford = rm.GetResAmount(costType) >= cost;
            if (upgradeBtn.IsAlive() && upgradeBtn.GetComponent<Button>() is { } b) b.interactable = afford;
            if (costTxt.IsAlive()) costTxt.color = afford ? Color.white : Color.red;
        }
        if (lockCostImg.IsAlive()) lockCostImg.SetActive(LevelManager.instance is { atLevel: 1 });
    }

    /// <summary>The single promotion page of this choice replaces the list.</summary>
    public void OnClickBtn()
    {
        // Record 0 holds the form level and the offers follow it, so the cell with index 0 opens
        // messages[1]. Index 2 needs at least 4 records, otherwise the press does nothing.
        if (messages.Count <= index + 1 || messages[0] is not IntParamMessage level) return;
        UIController.instance?.ShowTurretPromotePageUI(level.param, messages[index + 1]);
    }
}
