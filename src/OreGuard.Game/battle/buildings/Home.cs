using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The home base: where ore is exchanged; the level is lost when it falls.</summary>
public class Home : Construction
{
    public static Home? instance;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}
