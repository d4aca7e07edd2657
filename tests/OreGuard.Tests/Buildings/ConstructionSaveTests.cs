using OreGuard.Engine;
using OreGuard.Game;
using OreGuard.Tests.World;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

public class ConstructionSaveTests
{
    // A promoted turret, a promoted gold mine and a destroyed record's form and count come back from
    // "map.dat" as they were: rows in their order with levels and values, forms, counts and texts.
    [Fact]
    public void AContinuedLevelRestoresRowsFormsAndCounts()
    {
        var dir = GameHarness.NewSaveDir();
        try
        {
            List<(UpgradeType, float, float, int)> turretRows, mineRows;
            using (var h = Level(2, saveDir: dir))
            {
                var t = Cstr(PanelType.Cstr_Turret);
                Unbury(h, t);
                Buy(t, UpgradeType.Turret_Range, 2);
                Buy(t, UpgradeType.Turret_Atk, 2);
                Promote(t, UpgradeType.Turret_Pro_Repeater);
                Buy(t, UpgradeType.Turret_Second, 1);
                t.typeBefore = UpgradeType.Turret_Pro_Repeater;
                t.upgradeLeftBefore = 3;
                var gm = Cstr(PanelType.Cstr_GoldMine);
                Unbury(h, gm);
                Buy(gm, UpgradeType.Mine_DigSpeed, gm.curUnit!.upgradesBeforePromote);
                Promote(gm, UpgradeType.GMine_Pro);
                turretRows = t.properties.Select(p => (p.Key, p.Value.value, p.Value.cost, p.Value.level)).ToList();
                mineRows = gm.properties.Select(p => (p.Key, p.Value.value, p.Value.cost, p.Value.level)).ToList();
                SaveManager.instance!.SaveGame();
                LevelManager.instance!.TurnToMain();
                h.Step(2);
            }
            using (var h = WorldKit.Continue(dir, 2))
            {
                var t = Cstr(PanelType.Cstr_Turret);
                Assert.Equal(turretRows, t.properties.Select(p => (p.Key, p.Value.value, p.Value.cost, p.Value.level)).ToList());
                Assert.Equal(UpgradeType.Turret_Pro_Repeater, t.curUnit!.type);
                Assert.Equal((2, UpgradeType.Turret_Pro_Repeater, 3), (t.level, t.typeBefore, t.upgradeLeftBefore));
                Assert.True(t.built && t.canInteract);
                var gm = Cstr(PanelType.Cstr_GoldMine);
                Assert.Equal(mineRows, gm.properties.Select(p => (p.Key, p.Value.value, p.Value.cost, p.Value.level)).ToList());
                // The gold mine's rows, stored under the stone keys, keep the gold entries.
                var db = Database.instance!.upgradeInfos;
                Assert.Same(db[UpgradeType.GMine_Mineral], gm.upgradeInfos[UpgradeType.Mine_Mineral]);
                Assert.Same(db[UpgradeType.GMine_DigSpeed], gm.upgradeInfos[UpgradeType.Mine_DigSpeed]);
                Assert.Contains("黄金", Row(gm, UpgradeType.Mine_DigSpeed).description);
                Assert.Equal(Conv.Trunc(gm.properties[UpgradeType.Mine_Mineral].cost), Row(gm, UpgradeType.Mine_Mineral).cost);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    // A saved form the construction does not have is refused with its name, not a missing key.
    [Fact]
    public void ASavedFormThatIsNotAmongTheFormsIsNamed()
    {
        using var h = Level();
        var t = Cstr(PanelType.Cstr_Turret);
        var record = t.SaveData();
        record.curUnit = UpgradeType.BS_Pro;
        var e = Assert.Throws<DataException>(() => t.LoadData(record));
        Assert.Contains("BS_Pro", e.Message);
    }

    // A promotion target that is not one of the forms is not offered, so nothing is ever paid for it.
    [Fact]
    public void AnUnreachablePromotionTargetIsNotOffered()
    {
        using var h = Level();
        var t = Cstr(PanelType.Cstr_Turret);
        Unbury(h, t);
        t.curUnit!.promoteCstrs.Add(UpgradeType.MH_Pro);
        var offers = Offers(t.CreatePromoteMessages());
        Assert.DoesNotContain(offers, o => o.upgradeType == UpgradeType.MH_Pro);
        Assert.Equal(3, offers.Count);
    }
}
