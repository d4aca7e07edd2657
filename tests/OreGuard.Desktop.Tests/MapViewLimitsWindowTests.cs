/*
 * Checks in the real window that panning the map view can reach the whole map. For two levels it
 * saves landscape settings, boots, starts the level and switches the camera to the map. It then
 * pushes the drag controller past each corner of its limits, lets frames bring it back, and notes
 * which map corners project on screen. A corner passes if at least one of the four views shows it.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Desktop.Tests;

/// <summary>The map view of the larger levels in the real window: panned to the corners of the level's
/// limits, it brings every corner of the map on screen, so dragging shows the whole map.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapViewLimitsWindowTests
{
    readonly WindowFixture fixture;

    public MapViewLimitsWindowTests(WindowFixture fixture) => this.fixture = fixture;

    const float Dt = 1f / 30f;
    const int W = 1280, H = 720;

    [WindowTheory]
    [InlineData(4)]   // taller than wide
    [InlineData(10)]  // the largest map
    public void Panned_to_its_limits_the_map_view_brings_every_corner_of_the_map_on_screen(int level)
    {
        var window = fixture.Fresh(W, H);
        using var saves = new TempSaves("mapview");
        Directory.CreateDirectory(saves.dir);
        // Saved before the boot so that the game starts in landscape, matching the 1280 by 720
        // picture.
        SaveManager.SaveData(SettingsManager.SaveFile, new SettingStorage { sfxVolume = 0, bgmVolume = 0, isHighFrame = true, isLandscape = true });
        GameBoot.Boot();
        Frames.Frame(window, 0.5f);
        LevelManager.instance!.NewLevel(level);
        GameObject.FindFirst<GamePageUI>()!.CloseMainMenu();
        Assert.True(Frames.FramesUntil(window, () => GameController.gameState == GameState.Playing, 20f), $"level {level} did not start");
        Frames.Frame(window, 1f);
        Screen.width = W; Screen.height = H;

        var bar = CameraToolBar.instance!;
        bar.SwitchCameraMap();
        Frames.Frame(window, 0.5f);
        Assert.True(bar.mapCameraState);

        var drag = DragCameraController.instance!;
        var cam = Camera.main!;
        var map = Map.instance!;
        float unit = Map.Lo2Po(Vector3.UnitX).X - Map.Lo2Po(Vector3.Zero).X;
        var origin = Map.Lo2Po(Vector3.Zero);
        // Index times cell size gives a position, so these reach one cell past the last index; the
        // first column's length stands for the map's depth.
        float sizeX = map.grids.Count * unit, sizeZ = map.grids[0].Count * unit;
        var corners = new[] { (0f, 0f), (sizeX, 0f), (0f, sizeZ), (sizeX, sizeZ) };
        var seen = new bool[corners.Length];
        var (xl, zl) = (drag.xLimit, drag.zLimit);
        // The values are copied unchanged from the limits, so the exact comparisons below can
        // choose which way to push.
        foreach (var (px, pz) in new[] { (xl.X, zl.X), (xl.Y, zl.X), (xl.X, zl.Y), (xl.Y, zl.Y) })
        {
            var p = drag.transform.position;
            // Pushed past the limit: the view stops at it.
            drag.transform.position = new Vector3(px + (px == xl.X ? -50f : 50f), p.Y, pz + (pz == zl.X ? -50f : 50f));
            window.Frame(Dt);
            window.Frame(Dt);
            Assert.Equal(px, drag.transform.position.X, 2);
            Assert.Equal(pz, drag.transform.position.Z, 2);
            Frames.Shot(window, $"mapview-{level}-{px}-{pz}");
            for (int i = 0; i < corners.Length; i++)
            {
                var s = cam.WorldToScreenPoint(origin + new Vector3(corners[i].Item1, 0f, corners[i].Item2));
                // A point behind the camera can still project inside the picture, hence the depth
                // check. Flags are never cleared, so the four views add up.
                if (s.Z > 0 && s.X >= -1f && s.X <= W + 1f && s.Y >= -1f && s.Y <= H + 1f) seen[i] = true;
            }
        }
        for (int i = 0; i < corners.Length; i++)
            Assert.True(seen[i], $"level {level}: the map's corner {corners[i]} never comes on screen (limits x {xl}, z {zl})");
    }
}
