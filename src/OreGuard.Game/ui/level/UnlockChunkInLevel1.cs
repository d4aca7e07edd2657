using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The level-1 marker that points at the first chunk to buy once the start buildings are dug out.</summary>
public sealed class UnlockChunkInLevel1 : Component
{
    public static UnlockChunkInLevel1? instance;
    public MeshRenderer? renderer;

    protected override void Awake()
    {
        instance = this;
        renderer = GetComponent<MeshRenderer>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowUnlockHint()
    {
        if (renderer.IsAlive()) renderer.enabled = true;
    }

    public void HideUnlockHint()
    {
        if (renderer.IsAlive()) renderer.enabled = false;
    }
}
