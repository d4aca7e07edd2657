using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Marks the map object for editor drawing; it does nothing in play.</summary>
public sealed class MapGizmos : Component
{
}
