using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class PromotionPageTests
{
    static CstrPromoteArea Stage => CstrPromoteArea.instance!;

    static bool On(Transform? parent, int child) => parent!.gameObject.activeSelf && parent.GetChild(child).gameObject.activeSelf;

    // From level 1 to the quick line: the current side shows the basic model, the promoted side the
    // level-2 model of that line, nothing else; a target without a pair leaves the stage empty with the
    // cameras on; from level 4 on the models stay as they are.
    [Fact]
    public void TheStageShowsTheCurrentAndThePromotedModelOfTheLine()
    {
        using var h = Level(2);
        Stage.SetTurretInfo(UpgradeType.Turret_Pro_Repeater, 1);
        Assert.True(On(Stage.repeaterPrt, 0) && On(Stage.repeaterProPrt, 1));
        Assert.False(Stage.repeaterProPrt!.GetChild(0).gameObject.activeSelf || Stage.ballistraPrt!.gameObject.activeSelf);
        Assert.True(Stage.prevCamera!.activeSelf && Stage.nextCamera!.activeSelf);
        Stage.SetTurretInfo(UpgradeType.Turret_Pro_Citadel, 4);
        Assert.True(On(Stage.repeaterProPrt, 1));
        Stage.SetTurretInfo(UpgradeType.Mine_Pro, 1);
        Assert.False(Stage.repeaterPrt!.gameObject.activeSelf || Stage.turretPrt!.gameObject.activeSelf);
        Assert.True(Stage.prevCamera.activeSelf);
        Stage.OnCloseBtn();
        Assert.False(Stage.prevCamera.activeSelf || Stage.nextCamera.activeSelf);
    }

    // The tutorial cover over the promote button: every page on level 1, only a promotion from level 2 on
    // level 2, none later.
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    public void TheTutorialCoverShowsOnTheFirstLevels(int atLevel, int formLevel, bool covered)
    {
        using var h = Level(2);
        LevelManager.instance!.atLevel = atLevel;
        var page = UIController.instance!.panel_Promote!.GetComponent<CstrPromoteUI>()!;
        page.gameObject.SetActive(true);
        page.SetTurretInfo(formLevel, () => { }, "b", "d", "turret", ResType.WARCOIN, 10, UpgradeType.Turret_Pro_Fortress);
        Assert.Equal(covered, page.lockedBtn!.activeSelf);
    }

    // Dragging 100 pixels to the left turns both sides by +15 degrees about the vertical axis.
    [Fact]
    public void DraggingTurnsBothModels()
    {
        using var h = Level(2);
        var page = UIController.instance!.panel_Promote!.GetComponent<CstrPromoteUI>()!;
        page.gameObject.SetActive(true);
        page.SetTurretInfo(1, () => { }, "b", "d", "turret", ResType.WARCOIN, 10, UpgradeType.Turret_Pro_Repeater);
        Input.SetMouse(new Vector2(600f, 300f), true);
        page.BeginDrag();
        Input.SetMouse(new Vector2(500f, 300f), true);
        page.Drag();
        page.EndDrag();
        Input.SetMouse(new Vector2(500f, 300f), false);
        Assert.Equal(15f, page.model1!.eulerAngles.Y, 2);
        Assert.Equal(15f, page.model2!.eulerAngles.Y, 2);
    }

    // Short of war coins: the hint, nothing paid, the page stays; with them: paid once for two presses,
    // the page closes, the level goes on and the promotion runs once.
    [Fact]
    public void ThePromoteButtonPaysOnceAndNotWithoutTheMoney()
    {
        using var h = Level(2);
        var page = UIController.instance!.panel_Promote!.GetComponent<CstrPromoteUI>()!;
        int promoted = 0;
        page.gameObject.SetActive(true);
        LevelManager.instance!.Pause();
        var rm = ResManager.instance!;
        rm.warCoinAmount = 50f;
        page.SetTurretInfo(1, () => promoted++, "b", "d", "turret", ResType.WARCOIN, 120, UpgradeType.Turret_Pro_Ballista);
        page.OnClickPromoteBtn();
        Assert.Equal((0, 50f, true), (promoted, rm.warCoinAmount, page.gameObject.activeSelf));
        rm.warCoinAmount = 500f;
        page.OnClickPromoteBtn();
        page.OnClickPromoteBtn();
        Assert.Equal((1, 380f, false), (promoted, rm.warCoinAmount, page.gameObject.activeSelf));
        Assert.Equal(1f, Time.timeScale);
    }

    // With ads switched off the rebuild-everything offer rebuilds every wreck at once and says so.
    [Fact]
    public void WithoutAdsTheAdOfferRebuildsEverythingAtOnce()
    {
        using var h = Level(2);
        var turret = Cstr(PanelType.Cstr_Turret);
        var post = (Construction2)Cstr(PanelType.Cstr_PostStation);
        Unbury(h, turret);
        Unbury(h, post);
        turret.Hurt(1e6f);
        post.Hurt(1e6f);
        if (AdController.instance is { } ads) ads.useAd = false;
        float price = post.curCost;
        var panel = UIController.instance!.panel_Recover!.GetComponent<RecoverUI>()!;
        panel.OnClickRecoverByAD();
        Assert.False(turret.destructed || post.destructed);
        Assert.Equal(price, post.curCost);
    }
}
