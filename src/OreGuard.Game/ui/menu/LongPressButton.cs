using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>Turns presses on a bag cell into a tap (the detail page) or a hold (equip or unequip,
/// counted down by the bag page). Put it before the cell's button so that it receives the press.</summary>
public sealed class LongPressButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Time at which a hold hands over to the page's countdown.</summary>
    public const float HandOverTime = 0.15f;

    public Button? targetButton;
    /// <summary>Hold time before a press counts as long; must stay below <see cref="HandOverTime"/>.</summary>
    public float pressDuration = 0.1f;
    public float pressStartTime;
    public bool isPressing;
    public BagBonusCell? cell;
    public bool isLongPressed;

    bool subscribed;

    protected override void Start()
    {
        if (targetButton && !subscribed)
        {
            targetButton!.onClick.AddListener(OnButtonClick);
            subscribed = true;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        pressStartTime = Time.time;
        isPressing = true;
        isLongPressed = false;
    }

    protected override void Update()
    {
        if (!isPressing) return;
        float e = Time.time - pressStartTime;
        if (e >= pressDuration)
        {
            OnLongPress();
            isLongPressed = true;
        }
        if (e >= HandOverTime)
        {
            Equip();
            isPressing = false;
        }
    }

    void OnLongPress()
    {
        var page = BagPageUI.instance;
        if (!page.IsAlive() || cell?.bonusUnit is null) return;
        page.OnClickBonusDetailPageBtn(cell.bonusUnit);
        page.SetPressing(true);
    }

    void Equip()
    {
        var page = BagPageUI.instance;
        if (!page.IsAlive() || !cell) return;
        if (cell!.isEquiped) page.PressToUnequip(cell);
        else page.PressToEquip(cell);
    }

    public void OnPointerUp(PointerEventData e)
    {
        isPressing = false;
        if (cell.IsAlive()) cell.SetFill(0f);
        var page = BagPageUI.instance;
        if (!page.IsAlive()) return;
        page.SetPressing(false);
        page.HideBonusDetailPage();
    }

    void OnButtonClick()
    {
        if (!isLongPressed && cell) cell!.OnClickBtn();
    }
}
