/*
 * Runs the page on which the player inspects and buys one promotion. SetInfo or SetTurretInfo
 * passes through Fill, which keeps the price and callback for the button and registers the page
 * for frame updates, and then has CstrPromoteArea set out the models. While the page is active,
 * MyUpdate slowly turns both model roots and the drag methods set their angle by hand.
 * OnClickPromoteBtn checks the price again, pays, closes the page and runs the callback.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>The single promotion page: the current and the promoted form side by side on the preview
/// stage, the promoted form's name, text and price, and the promote button.</summary>
public class CstrPromoteUI : Component, IUpdate
{
    /// <summary>
    /// A drag of 100 pixels turns the models by 15 degrees.
    /// </summary>
    const float DragDegreesPerPixel = 0.15f;

    public Text? briefTxt;
    public Text? descriptionTxt;
    public Text? costTxt;
    public Image? iconImg;
    public Image? costIcon;
    public Action? callback;
    public ResType resType;
    public int costValue;
    public Transform? model1, model2;
    public Vector3 startAngle;
    public Vector3 startPoint;
    public bool isRotate;
    public float rotationSpeed = 2f;
    public GameObject? lockedBtn;
    public UpgradeType upgradeType;

    public void SetTurretInfo(int level, Action? callback, string brief, string? description, string sprite, ResType costType, int cost, UpgradeType upgradeType)
    {
        Fill(level, callback, brief, description, sprite, costType, cost);
        this.upgradeType = upgradeType;
        CstrPromoteArea.instance?.SetTurretInfo(upgradeType, level);
    }

    public void SetInfo(PanelType type, int level, Action? callback, string brief, string? description, string sprite, ResType costType, int cost)
    {
        Fill(level, callback, brief, description, sprite, costType, cost);
        // Turrets get their models through SetTurretInfo, as the stage's SetInfo has no entry for
        // this panel type.
        if (type != PanelType.Cstr_Turret_Promote) CstrPromoteArea.instance?.SetInfo(type, level);
    }

    void Fill(int level, Action? cb, string brief, string? description, string sprite, ResType costType, int cost)
    {
        if (briefTxt.IsAlive()) briefTxt.text = brief;
        if (descriptionTxt.IsAlive()) descriptionTxt.text = description ?? "";
        var rm = ResManager.instance;
        if (costTxt.IsAlive())
        {
            costTxt.text = NumberFormatTool.FormatNumber(cost);
            // Red needs an amount strictly below the cost: 50 of 50 stays white. The colour is set
            // once per Fill and does not follow later income.
            costTxt.color = rm is not null && rm.GetResAmount(costType) < cost ? Color.red : Color.white;
        }
        // Without an icon path the previous sprite stays.
        if (costIcon.IsAlive() && rm?.GetCostIcon(costType) is { Length: > 0 } icon) costIcon.sprite = new Sprite(icon);
        if (iconImg.IsAlive()) iconImg.sprite = new Sprite(sprite);
        resType = costType;
        callback = cb;
        costValue = cost;
        InitDragRotate();
        CstrPromoteArea.instance?.SetCameraState(true);
        int at = LevelManager.instance is { } lm ? lm.atLevel : -1;
        // Locked on game level 1 for every form, and on game level 2 only for form level 2;
        // without a level manager, at is -1 and nothing is locked.
        if (lockedBtn.IsAlive()) lockedBtn.SetActive(at == 1 || (at == 2 && level == 2));
        UpdateManager.instance?.AddUpdate(this);
    }

    public void InitDragRotate()
    {
        var area = CstrPromoteArea.instance;
        model1 = area is not null && area.oriPrt.IsAlive() ? area.oriPrt.transform : null;
        model2 = area is not null && area.proPrt.IsAlive() ? area.proPrt.transform : null;
        if (model1 is not null) model1.localEulerAngles = Vector3.Zero;
        if (model2 is not null) model2.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Pays the price and promotes; short of money, says so and nothing changes. The callback is
    /// taken for this press, so a second press while the first is paid pays nothing.</summary>
    public void OnClickPromoteBtn()
    {
        var cb = callback;
        if (cb is null) return;
        // The two resource types form one pattern, so the test reads: either coin type, and a
        // resource manager present.
        if (resType is ResType.WARCOIN or ResType.COIN && ResManager.instance is { } rm)
        {
            if (rm.GetResAmount(resType) < costValue)
            {
                HintManager.instance?.ShowText(resType == ResType.WARCOIN ? "战争币不足" : "金币不足");
                return;
            }
            callback = null;
            rm.SubResourceAmount(resType, costValue);
        }
        // Covers the path that skipped the payment block, where the callback is still set.
        callback = null;
        AudioManager.PlayUnpauseAudio("升级", false, true);
        HintManager.instance?.ShowText("进阶成功！");
        // With the map view on, the level stays paused; SwitchCameraMap continues it when the map
        // closes.
        if (MainCamera.instance is not { mapCam.enabled: true }) LevelManager.instance?.Continue();
        SetPromoteGroupState(false);
        // Runs last, from the local copy, so a page that the callback opens again is not closed by
        // the line above.
        cb();
    }

    public void OnClickCloseBtn() => SetPromoteGroupState(false);

    public void SetPromoteGroupState(bool state)
    {
        gameObject.SetActive(state);
        CstrPromoteArea.instance?.SetCameraState(state);
    }

    public void BeginDrag()
    {
        isRotate = true;
        var p = Input.mousePosition;
        startPoint = new Vector3(p.X, p.Y, 0f);
        // Model1's angle serves as the start for both models, which keeps them facing the same
        // way.
        startAngle = model1 is not null ? model1.localEulerAngles : Vector3.Zero;
    }

    public void Drag()
    {
        if (!isRotate) return;
        // Measured from the drag's start, not the last frame: moving from x 300 to 200 gives +15
        // degrees, and each call replaces the turn MyUpdate added.
        float x = (startPoint.X - Input.mousePosition.X) * DragDegreesPerPixel;
        var angles = new Vector3(startAngle.X, startAngle.Y + x, startAngle.Z);
        if (model1 is not null) model1.eulerAngles = angles;
        if (model2 is not null) model2.eulerAngles = angles;
    }

    public void EndDrag() => isRotate = false;

    public void MyUpdate()
    {
        // Closing only deactivates the object, so the page takes itself off the update list here.
        if (!gameObject.activeInHierarchy) { UpdateManager.instance?.RemoveUpdate(this); return; }
        // Degrees for this frame; at speed 2 a full turn takes 180 seconds.
        float step = rotationSpeed * Time.deltaTime;
        var turn = QuaternionUtil.Euler(0f, step, 0f);
        if (model1 is not null) model1.localRotation *= turn;
        if (model2 is not null) model2.localRotation *= turn;
    }
}
