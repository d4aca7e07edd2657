using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The off-screen stage of the promotion page, filmed by two preview cameras.</summary>
public class CstrPromoteArea : Component
{
    public static CstrPromoteArea? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Cameras off and the stage cleared.</summary>
    public void OnCloseBtn() { }
}
