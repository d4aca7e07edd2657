using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Flips the colliders of its object between trigger and solid.</summary>
public sealed class TriggerizeCollider : Component
{
    public Collider[] colliders = Array.Empty<Collider>();

    public void GetColliders() => colliders = gameObject.GetComponents<Collider>();

    public void Triggerize() { foreach (var c in colliders) if (c) c.isTrigger = true; }

    public void Colliderize() { foreach (var c in colliders) if (c) c.isTrigger = false; }
}
