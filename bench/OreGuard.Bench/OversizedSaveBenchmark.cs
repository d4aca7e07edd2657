using BenchmarkDotNet.Attributes;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>A relic record grown to <see cref="Megabytes"/> MB at start-up: it is set aside by its size
/// without being read, however large it is.</summary>
[MemoryDiagnoser]
public class OversizedSaveBenchmark
{
    [Params(50, 200)]
    public int Megabytes;

    string template = "";

    [GlobalSetup]
    public void Setup()
    {
        BenchWorld.Boot();
        template = Path.Combine(Path.GetTempPath(), $"oreguard-oversized-{Megabytes}.dat");
        using var f = File.Create(template);
        var blanks = new byte[1 << 20];
        Array.Fill(blanks, (byte)' ');
        for (int i = 0; i < Megabytes; i++) f.Write(blanks);
    }

    [IterationSetup]
    public void PutFile() => File.Copy(template, SaveManager.PathOf(MetaBonusManager.SaveFile), overwrite: true);

    [Benchmark]
    public bool LoadOversizedRelicRecord() => SaveManager.LoadData<MetaBonusStorage>(MetaBonusManager.SaveFile) is null;

    [GlobalCleanup]
    public void Cleanup() => File.Delete(template);
}
