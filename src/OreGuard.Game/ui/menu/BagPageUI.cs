/*
 * Draws the bag from MetaBonusManager's lists and sends equip changes back to it. ShowBagPopup
 * rebuilds the cells from a pool, which Init must fetch first. For a hold, PressToEquip or
 * PressToUnequip chooses the cell and mode and SetPressing(true) starts the clock; Update then
 * counts to one second and calls EquipBonus or UnequipBonus once, and SetPressing(false) resets
 * the shared hold state. Each equip change also refreshes PlayerEquipBonus, the slot count and the
 * effects text. CheckTripoBonus runs as a coroutine, and dragging keeps its own separate state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The relic bag page: every owned relic as a cell, the equipped count against the limit and the
/// equipped relics' effects. Holding a cell for about a second equips or unequips it; a short tap opens
/// its detail page. Merges are announced one by one when the page opens. Dragging across the page turns
/// the avatar on its stand.
/// </summary>
public sealed class BagPageUI : Component
{
    public const string Equipping = "装备中";
    public const string BagFull = "背包已满，预览中";
    public const string Unequipping = "卸下中";
    public const string Equipped = "装备成功";
    public const string Unequipped = "卸下成功";
    public const string EquipSound = "装备遗物";
    public const string UnequipSound = "卸下遗物";
    public const string MergeSound = "三连";
    public const float MergeAnnounceSeconds = 2f;
    /// <summary>Degrees the avatar turns per pixel of horizontal drag.</summary>
    public const float DragDegreesPerPixel = 0.15f;

    public static BagPageUI? instance;

    public GameObject? modelTransform;
    /// <summary>
    /// Euler angles captured by BeginDrag together with startPoint; Drag measures from these two,
    /// not from the previous frame.
    /// </summary>
    public Vector3 startAngle;
    public Vector2 startPoint;
    public bool isRotate;
    public GameObject? bonusDetailPageObj;
    public GameObject? bonusCellAsset;
    public GameObject? bonusCellPrt;
    /// <summary>
    /// Null until Init finds both the pool manager and the cell asset; without it ShowBagPopup
    /// creates no cells but still refreshes the counters.
    /// </summary>
    public Pool? bonusCellPool;
    public int currentEquipBonusCount;
    public Text? currentEquipBonusCountTxt;
    public Text? currentEquipDescriptionTxt;
    public string currentEquipDescription = "";
    public GameObject? pressToEquipPopup;
    public Text? countDownTxt;
    public float countDown;
    public Image? countDownFillAmount;
    public bool isPressing;
    public bool isEquiping;
    public BagBonusCell? currentBonusCell;
    public Text? bonusCellBriefTxt, bonusCellDescriptionTxt;
    public Image? rarityFrame, iconImg;
    public GameObject? tripoComboUI;
    /// <summary>
    /// Latch for the running hold: set when the countdown reaches one second, so holding longer
    /// cannot equip or unequip again; SetPressing(false) clears it.
    /// </summary>
    public bool operationCompleted;

    // The running hold found every slot taken when it began: it only previews.
    bool previewing;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Init()
    {
        if (PublicPoolManager.instance is { } pools && bonusCellAsset)
        {
            bonusCellPool = pools.GetPool(bonusCellAsset!);
            ShowBagPopup();
        }
        if (Player.instance.IsAlive()) modelTransform = Player.instance.gameObject;
    }

    // ---- drawing ----

    public void ShowBagPopup()
    {
        var meta = MetaBonusManager.instance;
        if (bonusCellPrt)
        {
            var prt = bonusCellPrt!.transform;
            // Walks backwards so that the remaining indexes stay valid if returning a cell takes
            // it out of the parent; the second loop switches off the children still there.
            for (int i = prt.childCount - 1; i >= 0; i--) bonusCellPool?.ReturnPool(prt.GetChild(i).gameObject);
            for (int i = prt.childCount - 1; i >= 0; i--) prt.GetChild(i).gameObject.SetActive(false);
            if (meta is not null && bonusCellPool is not null)
                foreach (var unit in meta.bag)
                {
                    var go = bonusCellPool.CreateFromPool();
                    go.transform.SetParent(prt, false);
                    go.SetActive(true);
                    var cell = go.GetComponent<BagBonusCell>();
                    if (cell is null) continue;
                    cell.SetInfo(unit, unit.Brief, unit.Description, unit.Story, unit.Rarity, new Sprite(unit.Sprite));
                    // A pooled cell may last have shown another relic, so marker and fill are set
                    // on every draw instead of relying on defaults.
                    cell.SetEquipStatus(meta.equips.Contains(unit));
                    cell.SetFill(0f);
                    var press = go.GetComponent<LongPressButton>();
                    if (press is not null) press.cell = cell;
                }
        }
        PlayerEquipBonus.instance?.UpdateEquipBonus();
        RefreshCapacity();
        UpdateBonusDescription();
    }

    public void RefreshPage()
    {
        ShowBagPopup();
        if (MetaBonusManager.instance?.merged is not null) StartCoroutine(CheckTripoBonus());
    }

    public void OnClickShowOnRarityBtn() => SortBy(BonusSortPrinciple.Rarity);

    public void OnClickShowNameBtn() => SortBy(BonusSortPrinciple.Name);

    void SortBy(BonusSortPrinciple principle)
    {
        if (MetaBonusManager.instance is not { } meta) return;
        meta.sortPrinciple = principle;
        meta.SortBag();
        RefreshPage();
    }

    public void RefreshCapacity()
    {
        var meta = MetaBonusManager.instance;
        // Without a manager the text reads 0/0; with 3 equipped of 5 allowed it reads 3/5.
        currentEquipBonusCount = meta?.equips.Count ?? 0;
        if (currentEquipBonusCountTxt)
            currentEquipBonusCountTxt!.text = currentEquipBonusCount + "/" + (meta?.maxEquipCount ?? 0);
    }

    public void UpdateBonusDescription()
    {
        var sb = new System.Text.StringBuilder();
        if (MetaBonusManager.instance is { } meta)
            foreach (var u in meta.equips)
            {
                // A MaxValue of 0 prints no cap; 0.5 puts "(上限0.5) " before the description, with
                // a decimal point in every locale.
                if (u.MaxValue != 0f) sb.Append("(上限").Append(u.MaxValue.ToString(CultureInfo.InvariantCulture)).Append(") ");
                sb.Append(u.Description).Append('\n');
            }
        currentEquipDescription = sb.ToString();
        if (currentEquipDescriptionTxt.IsAlive()) currentEquipDescriptionTxt.text = currentEquipDescription;
    }

    /// <summary>
    /// False when no manager exists. The comparison is strict: with a limit of 4, three equipped
    /// relics leave room and four do not. EquipBonus relies on a true result to use the manager
    /// without another null check.
    /// </summary>
    public bool CheckHaveEquipCapacity() =>
        MetaBonusManager.instance is { } meta && meta.equips.Count < meta.maxEquipCount;

    // ---- the small detail page ----

    public void OnClickBonusDetailPageBtn(BonusUnit unit)
    {
        if (!bonusDetailPageObj.IsAlive()) return;
        bonusDetailPageObj.SetActive(true);
        if (bonusCellBriefTxt.IsAlive()) bonusCellBriefTxt.text = unit.Brief;
        if (bonusCellDescriptionTxt.IsAlive()) bonusCellDescriptionTxt.text = unit.Description;
        if (rarityFrame.IsAlive() && MainMenu.instance) rarityFrame.sprite = MainMenu.instance!.GetRaritySprite(unit.Rarity);
        if (iconImg.IsAlive()) iconImg.sprite = new Sprite(unit.Sprite);
    }

    public void HideBonusDetailPage()
    {
        if (bonusDetailPageObj.IsAlive()) bonusDetailPageObj.SetActive(false);
    }

    // ---- the hold ----

    public void PressToEquip(BagBonusCell cell)
    {
        if (CheckHaveEquipCapacity())
        {
            SetCountDownText(Equipping);
            currentBonusCell = cell;
        }
        else
        {
            // A preview: the cell is not taken, so nothing can be equipped at the end of it.
            SetCountDownText(BagFull);
            currentBonusCell = null;
        }
        previewing = currentBonusCell is null;
        isEquiping = true;
    }

    public void PressToUnequip(BagBonusCell cell)
    {
        SetCountDownText(Unequipping);
        currentBonusCell = cell;
        previewing = false;
        isEquiping = false;
    }

    /// <summary>Switches the countdown on or off. Off also forgets the cell of the hold, so a hold
    /// released early leaves nothing behind for the next one to finish.</summary>
    public void SetPressing(bool b)
    {
        // Switching on resets nothing: a hold starts from zero because the previous switch-off
        // cleared countDown and operationCompleted.
        if (b && isPressing) return;
        isPressing = b;
        if (b) return;
        countDown = 0f;
        operationCompleted = false;
        SetCountDownText("");
        // The fill is emptied before the reference is dropped; afterwards Update's idle branch has
        // no cell left to clear.
        if (currentBonusCell.IsAlive()) currentBonusCell.SetFill(0f);
        currentBonusCell = null;
        isEquiping = false;
        previewing = false;
    }

    void SetCountDownText(string text)
    {
        if (countDownTxt.IsAlive()) countDownTxt.text = text;
    }

    protected override void Update()
    {
        if (pressToEquipPopup.IsAlive() && pressToEquipPopup.activeSelf != isPressing) pressToEquipPopup.SetActive(isPressing);
        if (!isPressing)
        {
            if (currentBonusCell.IsAlive()) currentBonusCell.SetFill(0f);
            return;
        }
        countDown += Time.deltaTime;
        // Clamped because countDown runs on while the button is held: 0.4 seconds fills 0.4, 1.7
        // seconds still fills 1. A preview keeps its fill at 0 throughout.
        float shown = isEquiping && previewing ? 0f : Mathf.Clamp01(countDown);
        if (countDownFillAmount.IsAlive()) countDownFillAmount.fillAmount = shown;
        if (currentBonusCell.IsAlive()) currentBonusCell.SetFill(shown);
        if (countDown < 1f || operationCompleted) return;
        // Set before the attempt, so a refused equip is not retried on each following frame of the
        // same hold.
        operationCompleted = true;
        if (currentBonusCell is null || isEquiping && previewing) return;
        if (isEquiping)
        {
            if (!EquipBonus()) return;
            SetCountDownText(Equipped);
        }
        else
        {
            UnequipBonus();
            SetCountDownText(Unequipped);
        }
        MenuTweens.Pop(bonusDetailPageObj, 1.03f);
    }

    /// <summary>Equips the relic of the hold; false (nothing changes) without a free slot.</summary>
    public bool EquipBonus()
    {
        // Checks capacity again at the end of the hold, as the check in PressToEquip is about a
        // second old by now. The cell must also carry a unit; the pattern fails when either is
        // null.
        if (!CheckHaveEquipCapacity() || currentBonusCell is not { bonusUnit: { } unit } cell) return false;
        if (!MetaBonusManager.instance!.Equip(unit)) return false;
        cell.SetEquipStatus(true);
        cell.SetFill(0f);
        PlayerEquipBonus.instance?.UpdateEquipBonus();
        AudioManager.PlayAudio(EquipSound);
        // Dropping the cell keeps Update from writing the full fill back onto it while the button
        // is still held.
        currentBonusCell = null;
        RefreshCapacity();
        UpdateBonusDescription();
        return true;
    }

    public void UnequipBonus()
    {
        if (currentBonusCell is not { bonusUnit: { } unit } cell || MetaBonusManager.instance is not { } meta) return;
        cell.SetEquipStatus(false);
        cell.SetFill(0f);
        // Has to come before the refreshes below: RefreshCapacity and UpdateBonusDescription read
        // meta.equips and would otherwise still count this relic.
        meta.Unequip(unit);
        PlayerEquipBonus.instance?.UpdateEquipBonus();
        AudioManager.PlayAudio(UnequipSound);
        currentBonusCell = null;
        RefreshCapacity();
        UpdateBonusDescription();
    }

    // ---- merge announcements ----

    public IEnumerator CheckTripoBonus()
    {
        var meta = MetaBonusManager.instance;
        if (meta is null) yield break;
        var list = meta.merged;
        // Announces the last entry first, each for two seconds, so three merges take about six.
        // The manager's list is cleared only after the last announcement, so entries stay in it
        // while they are being shown.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var unit = list[i];
            if (tripoComboUI)
            {
                tripoComboUI!.SetActive(true);
                tripoComboUI.GetComponent<TripoComboUI>()?.SetInfo(unit.Brief, unit.Description, new Sprite(unit.Sprite), unit.Rarity);
            }
            AudioManager.PlayAudio(MergeSound);
            yield return new WaitForSeconds(MergeAnnounceSeconds);
            if (tripoComboUI.IsAlive()) tripoComboUI.SetActive(false);
        }
        meta.ClearMergedList();
    }

    // ---- turning the avatar ----

    public void BeginDrag()
    {
        isRotate = true;
        startPoint = Input.mousePosition;
        if (modelTransform.IsAlive()) startAngle = QuaternionUtil.ToEuler(modelTransform.transform.localRotation);
    }

    public void Drag()
    {
        if (!isRotate || !modelTransform) return;
        var p = Input.mousePosition;
        // Adds the whole drag since BeginDrag to the starting yaw, so nothing accumulates per
        // frame: moving from X 400 to 300 with a yaw of 20 gives 20 + 100 * 0.15 = 35 degrees.
        // Dragging right lowers the yaw instead; the X and Z angles keep their starting values.
        modelTransform!.transform.localRotation = QuaternionUtil.Euler(startAngle.X, startAngle.Y + (startPoint.X - p.X) * DragDegreesPerPixel, startAngle.Z);
    }

    public void EndDrag() => isRotate = false;
}
