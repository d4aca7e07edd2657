using System.Numerics;

namespace OreGuard.Game;

/// <summary>A construction or a grave placed on a cell (the kind names its panel kind).</summary>
public sealed class CstrPlacement
{
    public string kind = "";
    public string template = "";
    public Vector3 location;
    /// <summary>A portal's other end: the index of its placement in the same list; -1 for none.</summary>
    public int pair = -1;
    /// <summary>A mine's portal routes to the home base, each a list of portal placement indices (pairs of
    /// entrances: even entries are entered on the way home, odd ones on the way to the mine).</summary>
    public List<List<int>> routes = new();
    /// <summary>A mine's miners may walk straight home when no route stands.</summary>
    public bool directlyHome;
}
