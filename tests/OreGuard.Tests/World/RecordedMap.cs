using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;

namespace OreGuard.Tests.World;

/// <summary>A map whose saved record is handed in by the test.</summary>
public sealed class RecordedMap : Map
{
    public MapStorage? record;
    public override void LoadData() => Apply(record);
}
