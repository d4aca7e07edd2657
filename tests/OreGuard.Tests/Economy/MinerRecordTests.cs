using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Economy;

public class MinerRecordTests
{
    // A plain rebuild of the mine releases its miners for good: they leave the house's list and its record,
    // and a miner taken again from the pool is listed once.
    [Fact]
    public void MinersReleasedByAPlainRebuildLeaveTheListAndTheRecord()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        k.Hire();
        k.Hire();
        h.RunFor(1f);
        var mine = k.TheMine;
        mine.Destructed();
        Assert.All(mine.minerals, m => Assert.False(m.isAlive));
        mine.NeverRecover();
        Assert.Empty(mine.minerals);
        Assert.Empty(k.TheHouse.minerals);
        Assert.Empty(((MHStorage)k.TheHouse.SaveData()).minerals);
        var again = k.Hire();
        Assert.Single(k.TheHouse.minerals);
        Assert.Same(again, k.TheHouse.minerals[0]);
        Assert.True(h.RunUntil(() => again.IsDig, 20f), "a miner hired again does not work");
    }

    // A miner record that names no mine of the map is not brought back.
    [Fact]
    public void AMinerRecordWithoutAMineIsSkipped()
    {
        var k = MinerKit.Open();
        using var h = k.h;
        k.Hire();
        var record = (MHStorage)k.TheHouse.SaveData();
        var kept = record.minerals[0];
        record.minerals.Add(new MineralStorage { mine = -1, isAlive = true, position = kept.position });
        record.minerals.Add(new MineralStorage { mine = MinerKit.Home, isAlive = true, position = kept.position });
        foreach (var m in k.TheHouse.minerals.ToList()) { m.Die(); m.gameObject.SetActive(false); }
        k.TheMine.minerals.Clear();
        k.TheHouse.LoadData(record);
        Assert.Single(k.TheHouse.minerals);
        Assert.Same(k.TheMine, k.TheHouse.minerals[0].mine);
    }

    // A per-dig row that would make pieces of no whole unit is refused when the catalogue loads.
    [Theory]
    [InlineData(UpgradeType.Mine_PerDig, 0.5f)]
    [InlineData(UpgradeType.RMine_PerDig, 0f)]
    public void APerDigBelowOneIsRefusedAtLoad(UpgradeType row, float ini)
    {
        using var h = new GameHarness();
        var table = UpgradeTable.Load("upgrades");
        table.upgradeInfos[row].valueRegular.iniValue = ini;
        var e = Assert.Throws<DataException>(() => table.Check("upgrades"));
        Assert.Contains(row.ToString(), e.Message);
    }
}
