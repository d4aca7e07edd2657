/*
 * Turns the unburying of a construction into a popup that shows once per kind, remembered by one
 * flag for each kind. CstrCollider calls UnlockConstruction through the static instance when the
 * last covering block is gone; the switch picks the flag, the texts and the follow-up, and Unlock
 * does the rest. The same flags also serve as level 1 progress, since the chunk guide and the
 * grave hint wait for certain sets of them. Start registers the object as a saver and loads the
 * flags, so they should be in place before the first unlock arrives.
 */
using System.Collections;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// The first time in the player's whole game that a kind of construction is unburied, a short popup
/// names it; on level 1 it also drives the chunk guide and the hint to open the grave. The popups
/// shown are kept in "cstrUnlock.dat".
/// </summary>
public class CstrUnlockManager : Component, ISaver
{
    public const string SaveFile = "cstrUnlock.dat";
    public const string GraveHint = "准备好就可以开启墓穴";
    const float PopupSeconds = 3f, GraveHintDelay = 2f;

    /// <summary>
    /// Set in Awake, so it is available before Start has loaded the flags.
    /// </summary>
    public static CstrUnlockManager? instance;
    /// <summary>
    /// A new kind needs its flag here, a case in UnlockConstruction, a field in CstrUnlockStorage,
    /// and a line in both SaveData and LoadData; left out of the last two, its popup would return
    /// after a reload.
    /// </summary>
    public bool unlockHome, unlockStoneMine, unlockMineralHome, unlockTurret, unlockDefendCenter, unlockRedGemMine,
        unlockGoldMine, unlockSmithy, unlockGrave, unlockBombDummy, unlockPostStation, unlockPortal;
    public GameObject? unlockPopup;
    public Text? cstrTitleTxt, cstrDescTxt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        SaveManager.instance?.RemoveSaver(this);
        // Cleared only while it still points here, so a manager whose Awake has already taken over
        // the slot keeps it.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        SaveManager.instance?.AddSaver(this);
        // A quick start skips the record and leaves the flags as they are; without a
        // GameController the pattern does not match either, and the record is loaded.
        if (GameController.instance is not { quickStart: true }) LoadData();
    }

    /// <summary>
    /// Names the level 1 check to run after a popup; the check itself decides whether its set of
    /// flags is complete.
    /// </summary>
    enum FollowUp { None, Chunk, Grave }

    /// <summary>
    /// A panel type without a case passes through silently, with no popup and no flag.
    /// </summary>
    public void UnlockConstruction(PanelType type)
    {
        switch (type)
        {
            case PanelType.Cstr_Turret: Unlock(ref unlockTurret, "防御塔", "攻击怪物，保卫家园", FollowUp.Grave); break;
            case PanelType.Cstr_StoneMine: Unlock(ref unlockStoneMine, "石矿", "雇用矿工生产石头", FollowUp.Chunk); break;
            case PanelType.Cstr_GoldMine: Unlock(ref unlockGoldMine, "黄金矿", "雇用矿工生产黄金", FollowUp.None); break;
            case PanelType.Cstr_RedGemMine: Unlock(ref unlockRedGemMine, "红水晶矿", "雇用矿工生产红水晶", FollowUp.Grave); break;
            case PanelType.Cstr_Grave:
                Unlock(ref unlockGrave, "怪物墓穴", "敌人将从这里出现！点击<color=\"red\">右上角地图</color>，查看所有墓穴", FollowUp.Grave); break;
            case PanelType.Cstr_MineralHome: Unlock(ref unlockMineralHome, "矿工小屋", "提升全体矿工的能力", FollowUp.Chunk); break;
            case PanelType.Cstr_Home: Unlock(ref unlockHome, "大本营", "贴近1秒后，\n将你挖掘到的石头兑换为金币", FollowUp.Chunk); break;
            case PanelType.Cstr_Smithy: Unlock(ref unlockSmithy, "铁匠铺", "使用红水晶提升玩家能力", FollowUp.None); break;
            case PanelType.Cstr_DefendCenter: Unlock(ref unlockDefendCenter, "工程中心", "提升全体建筑的产能+防御力", FollowUp.None); break;
            case PanelType.Cstr_Portal: Unlock(ref unlockPortal, "传送门", "传送至另一处同色传送门", FollowUp.None); break;
            case PanelType.Cstr_PostStation: Unlock(ref unlockPostStation, "驿站", "快速将资源换取为金币或战争币", FollowUp.None); break;
            case PanelType.Cstr_BombDummy: Unlock(ref unlockBombDummy, "炸弹人", "被敌人摧毁后将引发爆炸", FollowUp.None); break;
        }
    }

    /// <summary>
    /// The flag comes by reference, so setting it writes the field itself. That must happen before
    /// the follow-up, which reads the fields again: with stone mine and home already true,
    /// unlocking the mineral home completes the set only because its flag is set by then. A flag
    /// already true skips the follow-up as well as the popup.
    /// </summary>
    void Unlock(ref bool flag, string title, string desc, FollowUp then)
    {
        if (flag) return;
        OpenPopup(title, desc);
        flag = true;
        if (then == FollowUp.Chunk) ShowUnlockChunk();
        else if (then == FollowUp.Grave) ShowUnlockGrave();
    }

    void OpenPopup(string title, string desc)
    {
        if (unlockPopup.IsAlive()) unlockPopup.SetActive(true);
        if (cstrTitleTxt.IsAlive()) cstrTitleTxt.text = title;
        if (cstrDescTxt.IsAlive()) cstrDescTxt.text = desc;
        AudioManager.PlayAudio("解锁新资源");
        // The close is scheduled by method name, so ClosePopUp has to remain a method that can be
        // called without arguments.
        Invoke(nameof(ClosePopUp), PopupSeconds);
    }

    public void ClosePopUp()
    {
        if (unlockPopup.IsAlive()) unlockPopup.SetActive(false);
    }

    /// <summary>
    /// False also when there is no LevelManager.
    /// </summary>
    static bool OnLevel1 => LevelManager.instance is { atLevel: 1 };

    /// <summary>
    /// The three flags may come in any order; whichever is set last opens the guide.
    /// </summary>
    void ShowUnlockChunk()
    {
        if (OnLevel1 && unlockStoneMine && unlockHome && unlockMineralHome) UnlockChunkInLevel1.instance?.ShowUnlockHint();
    }

    void ShowUnlockGrave()
    {
        if (OnLevel1 && unlockStoneMine && unlockHome && unlockMineralHome && unlockGrave && unlockTurret && unlockRedGemMine)
            StartCoroutine(GraveHintLater());
    }

    /// <summary>
    /// The hint appears 2 seconds after the unlock, while the popup's 3 seconds are still running.
    /// </summary>
    IEnumerator GraveHintLater()
    {
        yield return new WaitForSeconds(GraveHintDelay);
        HintManager.instance?.ShowText(GraveHint);
    }

    public void SaveData() => SaveManager.SaveData(SaveFile, new CstrUnlockStorage
    {
        unlockHome = unlockHome, unlockStoneMine = unlockStoneMine, unlockMineralHome = unlockMineralHome,
        unlockTurret = unlockTurret, unlockDefendCenter = unlockDefendCenter, unlockRedGemMine = unlockRedGemMine,
        unlockGoldMine = unlockGoldMine, unlockSmithy = unlockSmithy, unlockGrave = unlockGrave,
        unlockPortal = unlockPortal, unlockPostStation = unlockPostStation, unlockBombDummy = unlockBombDummy,
    });

    public void LoadData()
    {
        var s = SaveManager.LoadData<CstrUnlockStorage>(SaveFile);
        // Without a record the flags keep their current values.
        if (s is null) return;
        unlockHome = s.unlockHome; unlockStoneMine = s.unlockStoneMine; unlockMineralHome = s.unlockMineralHome;
        unlockTurret = s.unlockTurret; unlockDefendCenter = s.unlockDefendCenter; unlockRedGemMine = s.unlockRedGemMine;
        unlockGoldMine = s.unlockGoldMine; unlockSmithy = s.unlockSmithy; unlockGrave = s.unlockGrave;
        unlockPortal = s.unlockPortal; unlockPostStation = s.unlockPostStation; unlockBombDummy = s.unlockBombDummy;
    }
}
