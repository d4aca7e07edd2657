using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A navigation source kept beside the map: the bounds of the map's walkable volume and the floor plane
/// as its one source. It builds nothing and has no effect on play: the enemies and miners walk the
/// navigation grid that the map makes of its open cells.
/// </summary>
public sealed class MapNavUpdater : Component
{
    /// <summary>The floor plane the source is taken from.</summary>
    public GameObject? plane;
    public Vector3 boundsMin, boundsMax;
    /// <summary>The sources of the navigation data (area 0 each).</summary>
    public readonly List<GameObject> sources = new();

    protected override void Start()
    {
        sources.Clear();
        boundsMin = Vector3.Zero;
        boundsMax = new Vector3(100, 6, 100);
    }

    /// <summary>Takes the plane as the only source; nothing is built from it.</summary>
    public void UpdateNav()
    {
        sources.Clear();
        if (plane.IsAlive()) sources.Add(plane);
    }
}
