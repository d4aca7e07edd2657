using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>A trigger on a block: an enemy that touches it breaks the block without drops.</summary>
public sealed class BlockTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy") || !this) return;
        GetComponentInParent<Block>()?.ForceBreak();
    }
}
