/*
 * Applies one orientation flag to the whole screen. Init takes the flag from SettingsManager, so
 * the settings must be loaded by then, and passes it to SetIsLandscape, which switches the paired
 * objects, the window and the shared canvases. SetIsLandscape does not store the flag:
 * GetCurrentInitFOV reads the setting itself, so a caller that turns the screen must also update
 * SettingsManager or the two disagree.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>Switches the game between portrait and landscape: canvases, window size, reference
/// resolutions and listeners; gives the camera's initial field of view; fades the start-up screen.</summary>
public class ScreenManager : Component
{
    public static ScreenManager? instance;

    public GameObject? mainMenuPortrait, mainMenuLandscape;
    public GameObject? gameCanvasPortrait, gameCanvasLandscape;
    public Canvas? interactionCanvas, hintCanvas;
    public float initFOV_Landscape = 24f;
    public float initFOV_Portrait = 52f;
    public GameObject? uiContainerPortrait, uiContainerLandscape;
    public event Action? OnScreenLandscape;
    public event Action? OnScreenPortrait;
    public GameObject? loginUI;

    /// <summary>Reference resolution of the shared canvases in landscape (portrait swaps it).</summary>
    public Vector2 referenceLandscape = new(2532f, 1170f);
    /// <summary>Window size in landscape (portrait swaps it).</summary>
    public Vector2 windowLandscape = new(1280f, 720f);
    public float loginFadeSeconds = 1f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer manager may already have taken the slot in Awake; destroying the older one must
        // not clear it.
        if (instance == this) instance = null;
    }

    public virtual void Init()
    {
        // Without a SettingsManager the pattern fails and the game starts in portrait.
        SetIsLandscape(SettingsManager.instance is { isLandscape: true });
        if (!loginUI.IsAlive()) return;
        var ui = loginUI;
        var group = ui.GetComponent<CanvasGroup>() ?? ui.AddComponent<CanvasGroup>();
        // The object may be destroyed during the fade, so it is checked again before being
        // switched off.
        group.DOFade(0f, loginFadeSeconds).OnComplete(() => { if (ui) ui.SetActive(false); });
    }

    public void SetIsLandscape(bool landscape)
    {
        SetActive(gameCanvasLandscape, landscape);
        SetActive(gameCanvasPortrait, !landscape);
        // Outside the Main state both menus stay as they are, so turning the screen mid-level does
        // not open one.
        if (GameController.gameState == GameState.Main)
        {
            SetActive(mainMenuLandscape, landscape);
            SetActive(mainMenuPortrait, !landscape);
        }
        SetActive(uiContainerLandscape, landscape);
        SetActive(uiContainerPortrait, !landscape);

        Screen.orientation = landscape ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
        // Portrait swaps the axes: 1280 x 720 becomes 720 x 1280.
        var window = landscape ? windowLandscape : Swap(windowLandscape);
        Screen.SetResolution((int)window.X, (int)window.Y);

        ResManager.instance?.GetResTopBar();
        if (GamePageUI.instance.IsAlive()) GamePageUI.instance.UpdateGameInfo();

        var reference = landscape ? referenceLandscape : Swap(referenceLandscape);
        if (interactionCanvas.IsAlive()) interactionCanvas.referenceResolution = reference;
        if (hintCanvas.IsAlive()) hintCanvas.referenceResolution = reference;

        // Raised last, so listeners find the canvases, window size and reference resolutions
        // already switched.
        if (landscape) OnScreenLandscape?.Invoke();
        else OnScreenPortrait?.Invoke();
    }

    public float GetCurrentInitFOV() => SettingsManager.instance is { isLandscape: true } ? initFOV_Landscape : initFOV_Portrait;

    static Vector2 Swap(Vector2 v) => new(v.Y, v.X);

    static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive()) go.SetActive(on);
    }
}
