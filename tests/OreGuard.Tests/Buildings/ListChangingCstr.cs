using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using static OreGuard.Tests.Buildings.BuildingKit;

namespace OreGuard.Tests.Buildings;

/// <summary>A construction whose battle start and end change the map's construction list.</summary>
public sealed class ListChangingCstr : Construction
{
    public int starts, ends;

    public override void StartBattle()
    {
        starts++;
        var list = Map.instance!.constructions;
        list.Remove(this);
        list.Add(this);
    }

    public override void EndBattle()
    {
        ends++;
        Map.instance!.constructions.Remove(this);
    }
}
