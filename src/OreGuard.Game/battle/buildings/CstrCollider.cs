using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The volume of a buried construction: the blocks over it, which free it when the last one goes.</summary>
public class CstrCollider : Component
{
    /// <summary>Breaks every block over the construction.</summary>
    public void DestroyAllBlocks() { }
}
