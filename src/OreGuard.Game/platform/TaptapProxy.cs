using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>Stand-in for the game-platform login: logs and starts the game at once.</summary>
public sealed class TaptapProxy : Component
{
    public static TaptapProxy? instance;
    public bool needLogin;

    protected override void Awake() => instance = this;

    public void Init()
    {
        Log.Info("TaptapProxy.Init: platform login stand-in, login succeeded");
        GameController.instance?.StartGame();
    }
}
