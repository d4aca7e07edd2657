using System.Numerics;
using BenchmarkDotNet.Attributes;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Bench;

/// <summary>
/// One engine frame of a busy level: registered per-frame entries, moving triggers and a field of
/// static blocks they pass over. Scale multiplies every count. <see cref="FrameFloorBenchmark"/> is
/// the same work without the engine.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    [Params(1, 2, 4)]
    public int Scale;

    public const int Updates = 2000, Triggers = 500, Blocks = 1600;
    /// <summary>Frames run before measuring: starts, first placements, every grid cell the triggers will visit.</summary>
    public const int SettleFrames = 600;

    [GlobalSetup]
    public void Setup()
    {
        Build(Scale, countContacts: false);
        for (int i = 0; i < SettleFrames; i++) Runtime.Step(1f / 60f);
    }

    /// <summary>Builds the scene in a fresh engine; with <paramref name="countContacts"/> every trigger
    /// also carries a listener that counts what it hears.</summary>
    public static (ContactCounts counts, int side) Build(int scale, bool countContacts)
    {
        Runtime.Reset();
        Log.ToConsole = false;
        var counts = new ContactCounts();
        var managers = new GameObject("managers");
        var um = managers.AddComponent<UpdateManager>();
        var rnd = new Random(1);
        int side = (int)MathF.Sqrt(Blocks * scale);

        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++)
            {
                var block = new GameObject("Block");
                block.layer = LayerMask.NameToLayer("Blocks");
                block.transform.position = new Vector3(x, 0.5f, z);
                block.AddComponent<BoxCollider>();
            }

        for (int i = 0; i < Triggers * scale; i++)
        {
            var go = new GameObject("Enemy") { tag = "Enemy" };
            var s = go.AddComponent<SphereCollider>();
            s.radius = 0.5f;
            s.isTrigger = true;
            var c = go.AddComponent<CirclingTrigger>();
            c.centre = new Vector3((float)rnd.NextDouble() * side, 1.2f, (float)rnd.NextDouble() * side);
            c.phase = (float)rnd.NextDouble() * 6.28f;
            go.transform.position = c.centre;
            if (countContacts) go.AddComponent<ContactCounter>().counts = counts;
            um.AddUpdate(c);
        }
        for (int i = 0; i < Updates * scale - Triggers * scale; i++)
        {
            var go = new GameObject("Unit");
            um.AddUpdate(go.AddComponent<BusyUnit>());
        }
        return (counts, side);
    }

    [Benchmark]
    public void Frame() => Runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
