/*
 * Opens the smithy's upgrade panel through a real interaction, then presses its close button and
 * checks both the panel and the time scale.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class PanelCloseTests
{
    // The close control of an upgrade panel hides it and lets the level go on.
    [Fact]
    public void ClosingAnUpgradePanelResumesTheLevel()
    {
        using var h = Level();
        var smithy = Cstr(PanelType.Cstr_Smithy);
        Unbury(h, smithy);
        smithy.Interact();
        var ui = UIController.instance!;
        Assert.True(ui.panel_CstrUpgrade3!.activeSelf);
        // The open panel holds the level at time scale 0.
        Assert.Equal(0f, Time.timeScale);
        // Found by child names, so renaming Window or Close in the panel breaks this lookup.
        var close = ui.panel_CstrUpgrade3.transform.Find("Window/Close")!.gameObject.GetComponent<Button>()!;
        close.onClick.Invoke();
        Assert.False(ui.panel_CstrUpgrade3.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
