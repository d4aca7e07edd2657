/*
 * Switches ready-made building models on and off so that two cameras can show a building before
 * and after a promotion. SetInfo and SetTurretInfo turn the cameras on, clear the stage with
 * CloseAllPrt, choose a pair of parents and let Show activate one child under each. CstrPromoteUI
 * reaches the stage through the static instance and turns oriPrt and proPrt itself. OnCloseBtn
 * puts cameras and models away together.
 */
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The off-screen stage of the promotion page, filmed by two preview cameras: per building kind
/// one parent of current-form models and one of promoted-form models, child i being the model of form level i + 1.</summary>
public class CstrPromoteArea : Component
{
    /// <summary>
    /// Level 3 is the last that shows models, with child 3 as the promoted form; from 4 on, both
    /// setters return before CloseAllPrt and leave the stage as it was.
    /// </summary>
    const int LastLevel = 4;

    public static CstrPromoteArea? instance;

    public GameObject? oriPrt, proPrt;
    public GameObject? prevCamera, nextCamera;
    public Transform? stoneMinePrt, goldMinePrt, redGemMinePrt, homePrt, turretPrt, mineralHomePrt, smithyPrt, defendCenterPrt;
    public Transform? stoneMineProPrt, goldMineProPrt, redGemMineProPrt, homeProPrt, turretProPrt, mineralHomeProPrt, smithyProPrt, defendCenterProPrt;
    public Transform? ballistraPrt, ballistraProPrt, repeaterPrt, repeaterProPrt;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Another area may have taken the static over in its own Awake, so only the registered one
        // clears it.
        if (instance == this) instance = null;
    }

    /// <summary>The models of a building's promotion from form level <paramref name="level"/>.</summary>
    public void SetInfo(PanelType panelType, int level)
    {
        SetCameraState(true);
        if (level >= LastLevel) return;
        CloseAllPrt();
        // A type without an entry gives a null pair: Show then returns and the cleared stage stays
        // empty.
        var (ori, pro) = panelType switch
        {
            PanelType.Cstr_StoneMine_Promote => (stoneMinePrt, stoneMineProPrt),
            PanelType.Cstr_GoldMine_Promote => (goldMinePrt, goldMineProPrt),
            PanelType.Cstr_RedGemMine_Promote => (redGemMinePrt, redGemMineProPrt),
            PanelType.Cstr_MineralHome_Promote => (mineralHomePrt, mineralHomeProPrt),
            PanelType.Cstr_Home_Promote => (homePrt, homeProPrt),
            PanelType.Cstr_Smithy_Promote => (smithyPrt, smithyProPrt),
            PanelType.Cstr_DefendCenter_Promote => (defendCenterPrt, defendCenterProPrt),
            _ => ((Transform?)null, (Transform?)null),
        };
        Show(ori, pro, level);
    }

    /// <summary>The models of a turret's promotion into <paramref name="target"/> from form level <paramref name="level"/>.</summary>
    public void SetTurretInfo(UpgradeType target, int level)
    {
        SetCameraState(true);
        if (level >= LastLevel) return;
        CloseAllPrt();
        // Two targets share each pair of parents, so only the level tells their models apart.
        var (ori, pro) = target switch
        {
            UpgradeType.Turret_Pro_Ballista or UpgradeType.Turret_Pro_Cannon => (ballistraPrt, ballistraProPrt),
            UpgradeType.Turret_Pro_Repeater or UpgradeType.Turret_Pro_Gatling => (repeaterPrt, repeaterProPrt),
            UpgradeType.Turret_Pro_Fortress or UpgradeType.Turret_Pro_Citadel => (turretPrt, turretProPrt),
            _ => ((Transform?)null, (Transform?)null),
        };
        Show(ori, pro, level);
    }

    /// <summary>
    /// Level 2 shows child 1 of ori and child 2 of pro; level 0 has no current form, so only child
    /// 0 of pro appears. An index past the child count leaves that side empty.
    /// </summary>
    static void Show(Transform? ori, Transform? pro, int level)
    {
        if (ori is null || pro is null) return;
        ori.gameObject.SetActive(true);
        pro.gameObject.SetActive(true);
        if (level >= 1 && level - 1 < ori.childCount) ori.GetChild(level - 1).gameObject.SetActive(true);
        if (level >= 0 && level < pro.childCount) pro.GetChild(level).gameObject.SetActive(true);
    }

    public void SetCameraState(bool state)
    {
        if (prevCamera.IsAlive()) prevCamera.SetActive(state);
        if (nextCamera.IsAlive()) nextCamera.SetActive(state);
    }

    /// <summary>Cameras off and the stage cleared.</summary>
    public void OnCloseBtn()
    {
        SetCameraState(false);
        CloseAllPrt();
    }

    /// <summary>
    /// A new parent field must be listed here too, or CloseAllPrt leaves its models on.
    /// </summary>
    Transform?[] Parents => new[]
    {
        stoneMinePrt, goldMinePrt, redGemMinePrt, homePrt, turretPrt, mineralHomePrt, smithyPrt, defendCenterPrt,
        stoneMineProPrt, goldMineProPrt, redGemMineProPrt, homeProPrt, turretProPrt, mineralHomeProPrt, smithyProPrt, defendCenterProPrt,
        ballistraPrt, ballistraProPrt, repeaterPrt, repeaterProPrt,
    };

    /// <summary>Every parent and every model under it switched off.</summary>
    public void CloseAllPrt()
    {
        foreach (var p in Parents)
        {
            if (p is null) continue;
            p.gameObject.SetActive(false);
            // The children go off as well, since Show reactivates the parent and an earlier
            // level's model would reappear beside the new one.
            for (int i = 0; i < p.childCount; i++) p.GetChild(i).gameObject.SetActive(false);
        }
    }
}
