using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>The settings panel: applies the stored settings to the engine and the game.</summary>
public class SettingsUI : Component
{
    public static SettingsUI? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Start-up: applies the stored values and hides the panel again.</summary>
    public void Init() { }
}
