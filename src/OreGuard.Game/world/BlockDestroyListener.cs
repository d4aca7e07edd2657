using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Tells its subscribers when its object is destroyed.</summary>
public sealed class BlockDestroyListener : Component
{
    public event BlockDestroyedEventHandler? OnDestroyed;

    protected override void OnDestroy()
    {
        if (OnDestroyed is not null && gameObject) OnDestroyed(gameObject);
    }
}
