using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The in-level UI hub: turns a panel kind and a list of panel messages into an open panel, owns the
/// pause menu and the back-to-menu button, and tints the screen frames during battles.
/// </summary>
public class UIController : Component
{
    public static UIController? instance;

    /// <summary>The tool bar that shows the wave countdown.</summary>
    public CameraToolBar? cameraToolBar;
    /// <summary>From the game-over event of the current level until the next level loads.</summary>
    public bool isGameOver;
    /// <summary>The mine whose panel is open.</summary>
    public Mine? currentMine;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens the panel of kind <paramref name="type"/> filled from <paramref name="messages"/>, read by position.</summary>
    public void ReceiveInteraction(PanelType type, List<UIUnitMessage> messages) { }

    /// <summary>Shows the main menu on its level page with the equipped-relic display.</summary>
    public void TurnToMain() { }
}
