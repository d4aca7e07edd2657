/*
 * Starts a real level, adds a construction that alters the map's list, and sends battle start and
 * battle end through the map to see that the walk survives the change.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class ConstructionListTests
{
    // The map's battle fan-out reaches every construction once, also when one of them changes the list.
    [Fact]
    public void TheBattleFanOutWalksACopyOfTheList()
    {
        using var h = BuildingKit.Level();
        var map = Map.instance!;
        var changer = new GameObject("Changer").AddComponent<ListChangingCstr>();
        // At index 0 it is reached first, so its change falls while the others still wait for
        // their call.
        map.constructions.Insert(0, changer);
        int count = map.constructions.Count;
        map.StartBattle();
        Assert.Equal(1, changer.starts);
        Assert.Equal(count, map.constructions.Count);
        Assert.All(map.constructions.Where(c => c != changer && c.panelType != PanelType.Cstr_Portal), c => Assert.False(c.canInteract));
        map.EndBattle();
        Assert.Equal(1, changer.ends);
        Assert.Equal(count - 1, map.constructions.Count);
    }
}
