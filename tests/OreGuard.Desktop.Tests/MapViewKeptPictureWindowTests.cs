using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Desktop.Tests;

/// <summary>The map view of the largest level in the real window: the level is paused and the camera
/// keeps still, so the merged scenery is copied from its kept picture, and the frame is the one drawn
/// afresh (the moving things over it, hidden where the scenery stands before them).</summary>
[Collection(WindowCollection.Name)]
public sealed class MapViewKeptPictureWindowTests
{
    readonly WindowFixture fixture;

    public MapViewKeptPictureWindowTests(WindowFixture fixture) => this.fixture = fixture;

    const float Dt = 1f / 30f;
    const int W = 1280, H = 720;

    [WindowFact]
    public void The_map_view_copies_the_kept_scenery_and_shows_the_frame_drawn_afresh()
    {
        var window = fixture.Fresh(W, H);
        using var saves = new TempSaves("mapkept");
        Directory.CreateDirectory(saves.dir);
        SaveManager.SaveData(SettingsManager.SaveFile, new SettingStorage { sfxVolume = 0, bgmVolume = 0, isHighFrame = true, isLandscape = true });
        GameBoot.Boot();
        Frames.Frame(window, 0.5f);
        LevelManager.instance!.NewLevel(10);
        GameObject.FindFirst<GamePageUI>()!.CloseMainMenu();
        Assert.True(Frames.FramesUntil(window, () => GameController.gameState == GameState.Playing, 20f), "the level did not start");
        Frames.Frame(window, 1f);
        Screen.width = W; Screen.height = H;
        CameraToolBar.instance!.SwitchCameraMap();
        Frames.Frame(window, 1f);
        for (int i = 0; i < 10; i++)
        {
            window.Frame(Dt);
            Assert.True(window.scene.staticPictureUsed, $"map-view frame {i} drew the scenery again");
        }

        // Frames of the picture's own size, as the player's are of the window's.
        window.RenderToPixels(W, H);
        window.RenderToPixels(W, H);
        var kept = window.RenderToPixels(W, H);
        Assert.True(window.scene.staticPictureUsed);
        Frames.Shot(window, "mapview-kept");
        window.scene.keepStaticPicture = false;
        try
        {
            var fresh = window.RenderToPixels(W, H);
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    Assert.True(kept[y, x].Equals(fresh[y, x]), $"pixel ({x},{y}) is {kept[y, x]} with the kept picture, {fresh[y, x]} drawn afresh");
        }
        finally { window.scene.keepStaticPicture = true; }
    }
}
