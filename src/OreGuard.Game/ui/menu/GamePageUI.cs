using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The menu's level page: the selected level, its state and the start and resume buttons.</summary>
public class GamePageUI : Component
{
    public static GamePageUI? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Redraws the page.</summary>
    public void UpdateGameInfo() { }
}
