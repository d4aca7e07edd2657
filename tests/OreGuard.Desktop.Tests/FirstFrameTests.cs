using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Desktop.Tests;

/// <summary>The plain start in the real window: the orientation from the settings is the window's
/// before the first frame is drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstFrameTests
{
    readonly WindowFixture fixture;

    public FirstFrameTests(WindowFixture fixture) => this.fixture = fixture;

    [WindowFact]
    public void The_first_frame_is_drawn_in_the_orientation_of_the_settings()
    {
        var window = fixture.Fresh(320, 240);
        using var saves = new TempSaves("first");
        try
        {
            Screen.orientation = ScreenOrientation.Landscape;
            window.Frame(1f / 60f);
            GameBoot.Boot();
            window.Frame(1f / 60f);
            // A fresh game is portrait: the very first frame of the game is drawn at the portrait size
            // the window has taken, not at the landscape size it had.
            Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
            var area = GameWindow.WorkArea();
            var portrait = GameWindow.Fit(GameWindow.SizeFor(ScreenOrientation.Portrait), (area.w, area.h));
            Assert.Equal(portrait, window.lastFrameSize);
            Assert.Equal(portrait, (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
        }
        finally
        {
            Runtime.Reset();
            Screen.orientation = ScreenOrientation.Landscape;
            window.Frame(1f / 60f);
            Raylib_cs.Raylib.SetWindowSize(320, 240);
        }
    }
}
