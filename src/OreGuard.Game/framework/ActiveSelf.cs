using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Switches its object on when asked (button and animation events).</summary>
public sealed class ActiveSelf : Component
{
    public void Active() => gameObject.SetActive(true);
}
