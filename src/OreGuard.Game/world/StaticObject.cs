using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Something that stands on a map cell: chunks, blocks and constructions.</summary>
public class StaticObject : Component
{
    /// <summary>The cell location (whole x and z, y = 0).</summary>
    public Vector3 location;

    /// <summary>Map preparation: takes the location from the world position.</summary>
    public virtual void ReadyToRun() => location = Map.Po2Lo(transform.position);

    /// <summary>Level start: takes the location from the world position.</summary>
    public virtual void Init() => location = Map.Po2Lo(transform.position);
}
