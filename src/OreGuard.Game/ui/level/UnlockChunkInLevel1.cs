using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The level-1 marker that points at the chunk to buy.</summary>
public class UnlockChunkInLevel1 : Component
{
    public static UnlockChunkInLevel1? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowUnlockHint() { }

    public void HideUnlockHint() { }
}
