using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class CatalogueCheckTests
{
    // A form, row or promotion target without its catalogue entry is found when the level starts.
    [Fact]
    public void AFormMissingFromTheCatalogueIsNamedAtLevelStart()
    {
        using var h = BuildingKit.Level();
        var t = BuildingKit.Cstr(PanelType.Cstr_Turret);
        Database.instance!.upgradeInfos.Remove(UpgradeType.Turret_Pro_Cannon);
        var e = Assert.Throws<DataException>(() => t.StartGame());
        Assert.Contains("Turret_Pro_Cannon", e.Message);
    }
}
