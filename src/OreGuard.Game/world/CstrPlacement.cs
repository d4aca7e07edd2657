using System.Numerics;

namespace OreGuard.Game;

/// <summary>A construction or a grave placed on a cell (the kind names its panel kind).</summary>
public sealed class CstrPlacement
{
    public string kind = "";
    public string template = "";
    public Vector3 location;
}
