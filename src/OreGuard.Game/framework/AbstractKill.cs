using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Ends an object's own use; the subclasses destroy, deactivate or return it to its pool.</summary>
public class AbstractKill : Component
{
    public virtual void Kill() { }
}
