using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The grave panel: the offer to start the next wave early.</summary>
public class GraveStartWaveUI : Component
{
    public Action? callback;

    public void SetCallBack(Action? cb) => callback = cb;
}
