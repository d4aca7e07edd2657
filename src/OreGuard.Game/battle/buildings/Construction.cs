using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A building on the map. Only what the avatar's dwell needs is here for now: whether the avatar may
/// interact with it, its outline while the avatar stands at it, and the interaction itself.
/// </summary>
public class Construction : Component
{
    /// <summary>The avatar's dwell may start here and <see cref="Interact"/> does its work.</summary>
    public bool canInteract = true;

    /// <summary>Shown while the avatar stands at the building.</summary>
    public bool outlineOn;

    public virtual void SetCanInteract(bool state) => canInteract = state;

    public void SetOutline(bool on) => outlineOn = on;

    /// <summary>Builds and sends the building's panel.</summary>
    public virtual void Interact() { }
}
