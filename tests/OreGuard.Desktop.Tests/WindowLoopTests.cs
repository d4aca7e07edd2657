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

    // Turning the game turns the window, fitted to the screen and centred on it, and the engine's
    // screen size follows the window.
    [WindowTheory]
    [InlineData(ScreenOrientation.Portrait)]
    [InlineData(ScreenOrientation.Landscape)]
    public void The_window_follows_the_orientation_centred_on_the_screen(ScreenOrientation o)
    {
        try
        {
            Screen.orientation = o == ScreenOrientation.Portrait ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
            window.Frame(1f / 60f);
            Screen.orientation = o;
            window.Frame(1f / 60f);
            var area = GameWindow.WorkArea();
            var want = GameWindow.Fit(GameWindow.SizeFor(o), (area.w, area.h));
            Assert.Equal(want, (Screen.width, Screen.height));
            Assert.Equal(want, window.lastFrameSize);
            var at = Raylib_cs.Raylib.GetWindowPosition();
            Assert.Equal(area.x + (area.w - want.w) / 2, (int)at.X);
            Assert.Equal(area.y + (area.h - want.h) / 2, (int)at.Y);
        }
        finally { Restore(); }
    }

    // A window bigger than the screen shrinks to fit it, keeping its shape; one that fits stays as it is.
    [Theory]
    [InlineData(720, 1280, 1920, 1080, 608, 1080)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 1024, 768, 1024, 576)]
    [InlineData(720, 1280, 1366, 736, 414, 736)]
    [InlineData(720, 1280, 720, 1280, 720, 1280)]
    public void A_window_too_big_for_the_screen_is_scaled_down_keeping_its_aspect(int w, int h, int aw, int ah, int fw, int fh)
    {
        Assert.Equal((fw, fh), GameWindow.Fit((w, h), (aw, ah)));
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

    // A frame that fails is logged once and the loop goes on with the next frames.
    [WindowFact]
    public void A_frame_that_fails_is_logged_and_the_loop_goes_on()
    {
        Application.targetFrameRate = 0;
        Log.Clear();
        var probe = new GameObject("Probe").AddComponent<QuitProbe>();
        int frames = 0;
        window.buildCanvas = _ =>
        {
            if (++frames <= 3) throw new InvalidOperationException("a frame gone wrong");
            if (frames == 10) Application.Quit();
        };
        Assert.Equal(0, window.Run());
        Assert.Equal(10, frames);
        Assert.True(probe.heard);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("a frame gone wrong", StringComparison.Ordinal));
    }

    // Frames that fail without end are a fault the loop cannot get past: it stops with the fault's message.
    [WindowFact]
    public void Frames_failing_without_end_stop_the_loop_with_the_fault()
    {
        Application.targetFrameRate = 0;
        Log.Clear();
        int frames = 0;
        window.buildCanvas = _ => { frames++; throw new InvalidOperationException("broken for good"); };
        Assert.Equal(GameWindow.StoppedOnFault, window.Run());
        Assert.Equal(GameWindow.MaxFailingFrames, frames);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The game stops", StringComparison.Ordinal)
                                          && e.Message.Contains("broken for good", StringComparison.Ordinal));
    }

    public sealed class QuitProbe : Component
    {
        public bool heard;
        protected override void OnApplicationQuit() => heard = true;
    }
}
