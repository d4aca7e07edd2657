using OreGuard.Engine;
using Xunit;

namespace OreGuard.Desktop.Tests;

/// <summary>The window loop with the real (hidden) window: size, orientation and quitting.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowLoopTests
{
    readonly GameWindow window;

    public WindowLoopTests(WindowFixture fixture)
    {
        if (!WindowFixture.DisplayAvailable) { window = null!; return; }
        window = fixture.Fresh(320, 240);
    }

    static void Restore()
    {
        Screen.orientation = ScreenOrientation.Landscape;
        Raylib_cs.Raylib.SetWindowSize(320, 240);
    }

    // Turning the game turns the window, and the engine's screen size follows the window.
    [WindowTheory]
    [InlineData(ScreenOrientation.Portrait)]
    [InlineData(ScreenOrientation.Landscape)]
    public void The_window_follows_the_orientation(ScreenOrientation o)
    {
        try
        {
            Screen.orientation = o == ScreenOrientation.Portrait ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
            window.Frame(1f / 60f);
            Screen.orientation = o;
            window.Frame(1f / 60f);
            window.Frame(1f / 60f);
            Assert.Equal(GameWindow.SizeFor(o), (Screen.width, Screen.height));
        }
        finally { Restore(); }
    }

    // A size the game asks for is the window's size from the next frame on, also when the game turns
    // its orientation along with it.
    [WindowFact]
    public void A_requested_resolution_resizes_the_window()
    {
        try
        {
            Screen.SetResolution(400, 300);
            window.Frame(1f / 60f);
            window.Frame(1f / 60f);
            Assert.Equal((400, 300), (Screen.width, Screen.height));

            Screen.SetResolution(300, 500);
            Screen.orientation = ScreenOrientation.Portrait;
            window.Frame(1f / 60f);
            window.Frame(1f / 60f);
            Assert.Equal((300, 500), (Screen.width, Screen.height));

            Screen.SetResolution(400, 300);
            window.Frame(1f / 60f);
            window.Frame(1f / 60f);
            Assert.Equal((400, 300), (Screen.width, Screen.height));
        }
        finally { Restore(); }
    }

    // The game's own quit closes the loop, and the components hear of the quit first.
    [WindowFact]
    public void Quitting_from_the_game_ends_the_loop_and_sends_the_quit()
    {
        var probe = new GameObject("Probe").AddComponent<QuitProbe>();
        Application.Quit();
        window.Run();
        Assert.True(Application.isQuitting);
        Assert.True(probe.heard);
    }

    public sealed class QuitProbe : Component
    {
        public bool heard;
        protected override void OnApplicationQuit() => heard = true;
    }
}
