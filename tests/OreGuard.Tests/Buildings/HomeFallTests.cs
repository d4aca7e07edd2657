using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class HomeFallTests
{
    // The home never becomes a wreck: its fall loses the level, and later hits lose it again without a
    // second panel.
    [Fact]
    public void TheHomesFallLosesTheLevel()
    {
        using var h = BuildingKit.Level();
        var home = BuildingKit.Cstr<Home>(PanelType.Cstr_Home);
        BuildingKit.Unbury(h, home);
        int overs = 0;
        Map.instance!.onGameOver += () => overs++;
        home.Hurt(home.hp + 10f);
        Assert.Equal(2, Map.instance.conclusion);
        Assert.False(home.destructed);
        Assert.True(UIController.instance!.panel_GameDefeat!.activeSelf);
        home.Hurt(5f);
        Assert.Equal(2, overs);
        Assert.True(UIController.instance.isGameOver);
    }
}
