using BenchmarkDotNet.Attributes;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>The save pass of a booted game whose relic bag holds <see cref="Relics"/> relics, and
/// reading the relic record back.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    [Params(50, 100, 200)]
    public int Relics;

    [GlobalSetup]
    public void Setup()
    {
        BenchWorld.Boot();
        var mb = MetaBonusManager.instance!;
        var kinds = Enum.GetValues<BonusType>();
        for (int i = 0; i < Relics; i++)
        {
            var u = new BonusUnit(kinds[i % 22], i % 4);
            mb.bag.Add(u);
            mb.newUnits.Add(u);
        }
        for (int i = 0; i < 3; i++) mb.Equip(mb.bag[i]);
    }

    [Benchmark]
    public void SavePass() => SaveManager.instance!.SaveGame();

    [Benchmark]
    public int LoadRelicRecord() => SaveManager.LoadData<MetaBonusStorage>(MetaBonusManager.SaveFile)!.bag.Count;
}
