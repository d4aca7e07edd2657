/*
 * Checks which constructions the levels place and that a home works alone. The first test boots
 * levels 1 and 2 in turn and gathers the kinds found in the map's construction list; the second
 * builds a four by four map holding one home. Both reach the world through Map.instance, so a
 * harness must be running before the map is read.
 */
using System.Numerics;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class LevelPlacementTests
{
    // The first two levels show every construction kind, each buried (graves aside).
    [Fact]
    public void LevelsOneAndTwoPlaceEveryKindBuried()
    {
        // Filled across both levels, so a kind passes if either level has it.
        var kinds = new HashSet<PanelType>();
        foreach (var level in new[] { 1, 2 })
        {
            // Disposed at the end of each pass, before the next level boots.
            using var h = Level(level);
            foreach (var c in Map.instance!.constructions)
            {
                kinds.Add(c.panelType);
                if (c.panelType == PanelType.Cstr_Grave) continue;
                Assert.False(c.canInteract, $"level {level}: {c.name} is not buried");
                Assert.NotEmpty(c.GetComponentInChildren<CstrCollider>()!.collidingBlocks);
            }
        }
        foreach (var k in new[] { PanelType.Cstr_Home, PanelType.Cstr_Turret, PanelType.Cstr_StoneMine, PanelType.Cstr_GoldMine,
                                  PanelType.Cstr_RedGemMine, PanelType.Cstr_Grave, PanelType.Cstr_MineralHome, PanelType.Cstr_Smithy,
                                  PanelType.Cstr_DefendCenter, PanelType.Cstr_Portal, PanelType.Cstr_PostStation, PanelType.Cstr_BombDummy })
            Assert.Contains(k, kinds);
    }

    // A small map with a home base only: building it, exchanging and opening its panel need no smithy
    // and no miner house.
    [Fact]
    public void AMapWithoutSmithyOrMinerHouseStillWorks()
    {
        using var h = WorldKit.Boot();
        var map = WorldKit.Build(new[] { "ss..", "ss..", "....", "...." }, 4, new[] { true }, new Vector3(3, 0, 3), lf =>
            lf.constructions.Add(new CstrPlacement { kind = "Cstr_Home", template = "Home", location = Vector3.Zero }));
        map.Init();
        h.Step(2);
        Assert.Null(MineralHouse.instance);
        // Single throws unless the map holds exactly one construction.
        var home = (Home)map.constructions.Single();
        Unbury(h, home);
        ResManager.instance!.SetStoneAmount(4f);
        home.Interact();
        // The first visit already turned 4 stones into 4 coins; with direct mode off the second
        // takes the panel path, so the total stays 4.
        home.setDirectlyExChange = false;
        home.Interact();
        Assert.Equal(4f, ResManager.instance.coinAmount);
    }
}
