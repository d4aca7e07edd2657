/*
 * Checks how ScreenManager applies an orientation: which menu, canvas and container objects are
 * active, the reference resolution of the canvases, the window size and the events raised. The
 * harness boots the game, so the managers already exist and the constructor only replaces the
 * scene objects that ScreenManager refers to. Start-up runs on the first step, so objects and
 * handlers must be attached before it, and most tests step once before they switch.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class ScreenTests : IDisposable
{
    readonly GameHarness h = new();
    readonly ScreenManager screen;
    readonly GameObject menuP, menuL, canvasP, canvasL, boxP, boxL;
    int landscapeEvents, portraitEvents;

    public ScreenTests()
    {
        screen = ScreenManager.instance!;
        screen.mainMenuPortrait = menuP = new GameObject("menuP");
        screen.mainMenuLandscape = menuL = new GameObject("menuL");
        screen.gameCanvasPortrait = canvasP = new GameObject("canvasP");
        screen.gameCanvasLandscape = canvasL = new GameObject("canvasL");
        screen.uiContainerPortrait = boxP = new GameObject("boxP");
        screen.uiContainerLandscape = boxL = new GameObject("boxL");
        screen.interactionCanvas = new GameObject("interaction").AddComponent<OreGuard.Engine.UI.Canvas>();
        screen.hintCanvas = new GameObject("hint").AddComponent<OreGuard.Engine.UI.Canvas>();
        // Attached before the first frame, so the portrait event raised at start-up is counted
        // too.
        screen.OnScreenLandscape += () => landscapeEvents++;
        screen.OnScreenPortrait += () => portraitEvents++;
    }

    public void Dispose()
    {
        // The game state is static; a test that leaves it at Playing would change how the next one
        // switches menus.
        GameController.gameState = GameState.Main;
        h.Dispose();
    }

    [Fact]
    public void SwitchingToLandscapeInALevelLeavesTheMenuAloneAndSizesTheCanvases()
    {
        h.Step();
        GameController.gameState = GameState.Playing;
        // The portrait menu is deliberately left on during a switch to landscape. If the switch
        // touched the menus inside a level, the two flags would come out reversed.
        menuP.SetActive(true);
        menuL.SetActive(false);

        screen.SetIsLandscape(true);

        Assert.Equal((true, false), (canvasL.activeSelf, canvasP.activeSelf));
        Assert.Equal((true, false), (boxL.activeSelf, boxP.activeSelf));
        Assert.Equal((true, false), (menuP.activeSelf, menuL.activeSelf));
        // The canvases are laid out for 2532 by 1170 while the window is 1280 by 720; the two
        // sizes are set independently, and both swap their sides in portrait.
        Assert.Equal(new System.Numerics.Vector2(2532, 1170), screen.interactionCanvas!.referenceResolution);
        Assert.Equal(new System.Numerics.Vector2(2532, 1170), screen.hintCanvas!.referenceResolution);
        Assert.Equal((1280, 720, ScreenOrientation.Landscape), (Screen.width, Screen.height, Screen.orientation));
        Assert.Equal((1, 1), (landscapeEvents, portraitEvents));   // portrait once at start-up
    }

    [Fact]
    public void SwitchingToPortraitInTheMenuSwapsEverything()
    {
        h.Step();
        // Going to landscape first makes the return to portrait a real change, with every object
        // having to flip back.
        screen.SetIsLandscape(true);
        screen.SetIsLandscape(false);

        Assert.Equal((false, true), (canvasL.activeSelf, canvasP.activeSelf));
        Assert.Equal((false, true), (menuL.activeSelf, menuP.activeSelf));
        Assert.Equal(new System.Numerics.Vector2(1170, 2532), screen.hintCanvas!.referenceResolution);
        Assert.Equal((720, 1280, ScreenOrientation.Portrait), (Screen.width, Screen.height, Screen.orientation));
        Assert.Equal(1, landscapeEvents);
        Assert.Equal(2, portraitEvents);                 // start-up and this switch
    }

    [Fact]
    public void TheResourceBarFollowsTheOrientation()
    {
        h.Step();
        var res = ResManager.instance!;
        var p = new GameObject("barP").AddComponent<FakeResBar>();
        var l = new GameObject("barL").AddComponent<FakeResBar>();
        res.resTopBar_Portrait = p;
        res.resTopBar_Landscape = l;
        // SetIsLandscape does not stand in for the stored preference, so the test changes both and
        // keeps them in agreement before looking at the bar.
        SettingsManager.instance!.isLandscape = true;
        screen.SetIsLandscape(true);
        Assert.Same(l, res.resTopBar);
        SettingsManager.instance.isLandscape = false;
        screen.SetIsLandscape(false);
        Assert.Same(p, res.resTopBar);
    }

    [Theory]
    [InlineData(true, 24f)]
    [InlineData(false, 52f)]
    public void TheInitialFieldOfViewFollowsTheOrientation(bool landscape, float fov)
    {
        // Only the preference is set and no switch is made, so the field of view is taken from the
        // setting and not from the current window.
        SettingsManager.instance!.isLandscape = landscape;
        Assert.Equal(fov, screen.GetCurrentInitFOV());
    }

    [Fact]
    public void TheLoginScreenIsGoneOneSecondAfterStartUp()
    {
        var login = new GameObject("login");
        // Assigned before the first step, because the delay is counted from start-up.
        screen.loginUI = login;
        h.Step();
        // The checks fall at about 0.9 and 1.1 seconds, which leaves room on both sides of the
        // one-second limit for the length of a frame.
        h.RunFor(0.9f);
        Assert.True(login.activeSelf);
        h.RunFor(0.2f);
        Assert.False(login.activeSelf);
    }
}
