/*
 * Drives the interface hub of a booted level and checks which panel a message opens and whether
 * the level is paused. Each test boots its own level through the kit, then reaches the hub and the
 * managers through their static instances, so the level must exist before any of them is read.
 * Time.timeScale serves as the pause signal: 1 while the level runs, 0 while it is held.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class UIHubRoutingTests
{
    // A promotion due where the interface has no promotion page opens nothing and does not pause.
    [Theory]
    [InlineData(PanelType.Cstr_Turret_Promote)]
    [InlineData(PanelType.Cstr_StoneMine_Promote)]
    [InlineData(PanelType.Cstr_Smithy_Promote)]
    public void APromotionWithoutItsPageLeavesTheLevelRunning(PanelType kind)
    {
        using var h = Level();
        var ui = UIController.instance!;
        // Both page fields are cleared before the message is sent, so none of the three kinds
        // finds a page through either of them.
        ui.panel_Promote = null;
        ui.panel_Turret_Promote = null;
        ui.ReceiveInteraction(kind, new List<UIUnitMessage> { new IntParamMessage(1), new InteractionMessage { upgradeType = UpgradeType.Mine_Pro } });
        Assert.Equal(1f, Time.timeScale);
    }

    // The first clear of level 1 shows the victory panel with its stars; a replay shows the tutorial one.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheScoresGoToTheTutorialPanelOnAReplayOfLevelOne(int highest, bool tutorial)
    {
        using var h = Level();
        LevelManager.instance!.highestLevel = highest;
        var ui = UIController.instance!;
        var scores = new List<UIUnitMessage> { new IntParamMessage(1), new IntParamMessage(2), new IntParamMessage(3), new IntParamMessage(4), new IntParamMessage(5) };
        ui.ReceiveInteraction(PanelType.Success, scores);
        // The two assertions are opposites, so a run that opens both panels, or neither, fails.
        Assert.Equal(!tutorial, ui.panel_Statistic!.activeSelf);
        Assert.Equal(tutorial, ui.panel_StatisticTutorial!.activeSelf);
    }

    [Fact]
    public void ThePauseMenuShowsOneCellPerEquippedRelic()
    {
        using var h = Level(beforeStart: () => Equip(BonusType.石头宝矿, BonusType.时间魔杖));
        var ui = UIController.instance!;
        ui.OnClickPauseGame();
        Assert.True(ui.panel_Pause!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("第1关", ui.levelTextOnPause!.text);
        // Two relics equipped before the level starts light the first two of the four cells.
        Assert.Equal(new[] { true, true, false, false }, ui.bonusCellOnPause.Select(c => c.activeSelf));
        ui.OnClickResumeGame();
        Assert.Equal(1f, Time.timeScale);
    }
}
