using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>Level 2 in the real window: the map view opened from the tool bar's wave button shows the
/// whole map with the forecast over the grave, pans under a drag and gives play back when closed; in
/// the battle that follows, enemies and a damaged building show their health bars.</summary>
[Collection(WindowCollection.Name)]
public sealed class BattleInterfaceTests
{
    readonly WindowFixture fixture;

    public BattleInterfaceTests(WindowFixture fixture) => this.fixture = fixture;

    const float Dt = 1f / 30f;
    const int W = 1280, H = 720;

    static RColor Of(string hex)
    {
        var c = Color.Parse(hex);
        return new RColor((byte)(c.r * 255f + 0.5f), (byte)(c.g * 255f + 0.5f), (byte)(c.b * 255f + 0.5f), (byte)255);
    }

    // Whether a square of pixels around a screen point holds the colour.
    static bool Shows(RColor[,] px, Vector2 at, RColor colour, int reach = 3, int tolerance = 20)
    {
        for (int y = (int)at.Y - reach; y <= (int)at.Y + reach; y++)
            for (int x = (int)at.X - reach; x <= (int)at.X + reach; x++)
                if (y >= 0 && x >= 0 && y < px.GetLength(0) && x < px.GetLength(1) && Pixels.Near(px[y, x], colour, tolerance)) return true;
        return false;
    }

    // Whether the filled part of a bar (its left half) shows the colour somewhere along its middle
    // line: a floating text or an effect passing over one spot of the bar does not hide the whole bar.
    static bool ShowsAlong(RColor[,] px, RectF bar, RColor colour)
    {
        for (float x = bar.x + 2f; x < bar.x + bar.width * 0.5f; x += 3f)
            if (Shows(px, new Vector2(x, bar.y + bar.height / 2f), colour, 2)) return true;
        return false;
    }

    [WindowFact]
    public void The_map_view_shows_the_whole_map_with_the_forecast_pans_and_gives_play_back_then_the_battle_shows_health_bars()
    {
        var window = fixture.Fresh(W, H);
        using var saves = new TempSaves("hud");
        try
        {
            Directory.CreateDirectory(saves.dir);
            SaveManager.SaveData(SettingsManager.SaveFile, new SettingStorage { sfxVolume = 1, bgmVolume = 1, isHighFrame = true, isLandscape = true });
            GameBoot.Boot();
            Frames.Frame(window, 1f);
            // Level 2 has grave markers (level 1 teaches without them); the menu steps aside as its start button does.
            LevelManager.instance!.NewLevel(2);
            GameObject.FindFirst<GamePageUI>()!.CloseMainMenu();
            for (int i = 0; i < 600 && GameController.gameState != GameState.Playing; i++) window.Frame(Dt);
            Assert.Equal(GameState.Playing, GameController.gameState);
            Frames.Frame(window, 1.5f);
            Screen.width = W; Screen.height = H;
            Frames.Shot(window, "hud-0-level");

            var bar = CameraToolBar.instance!;
            var em = EnemyManager.instance!;
            var grave = EnemyManager.MapGraves()[0];
            Assert.True(bar.enemyBtn!.activeSelf, "the wave button does not show the countdown");
            Clicks.At(Clicks.Centre(bar.enemyBtn), Dt);
            Frames.Frame(window, 3f);
            Frames.Shot(window, "hud-1-map");
            Assert.True(bar.mapCameraState);
            Assert.Equal(0f, Time.timeScale);
            float counter = em.waveCounter;

            // The whole map in view.
            var cam = Camera.main!;
            var map = Map.instance!;
            int rows = map.grids.Count, cols = map.grids[0].Count;
            foreach (var corner in new[] { new Vector3(0, 0, 0), new Vector3(rows - 1, 0, 0), new Vector3(0, 0, cols - 1), new Vector3(rows - 1, 0, cols - 1) })
            {
                var s = cam.WorldToScreenPoint(Map.Lo2Po(corner));
                Assert.True(s.Z > 0 && s.X >= 0 && s.X < W && s.Y >= 0 && s.Y < H, $"the map's corner {corner} is off the map view at {s}");
            }
            // The forecast's row over the grave, drawn there.
            var hint = grave.enemyHintUIAsset!.GetComponent<GraveHint>()!;
            Assert.True(EnemyOracleWorldCanvas.instance!.gameObject.activeInHierarchy);
            Assert.True(hint.cellParent!.activeInHierarchy);
            var over = cam.WorldToScreenPoint(hint.transform.position);
            var rowRect = hint.cellParent.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.InRange(over.X, rowRect.x, rowRect.xMax);
            var px = window.RenderToPixels(W, H);
            Assert.True(Shows(px, new Vector2(rowRect.x + 4f, rowRect.y + rowRect.height / 2f), Of("#3A1010")), "the grave's forecast is not drawn");

            // A drag pans the view, inside the level's limits.
            var drag = DragCameraController.instance!;
            var before = drag.transform.position;
            var from = new Vector2(W / 2f, H / 2f);
            // The window reads the real mouse each frame; the drag goes to the engine directly.
            Input.SetMouse(from, true); Runtime.Step(Dt);
            for (int i = 1; i <= 10; i++) { Input.SetMouse(from + new Vector2(-30f * i, 0f), true); Runtime.Step(Dt); }
            Input.SetMouse(from, false); Runtime.Step(Dt);
            window.Frame(Dt);
            Frames.Shot(window, "hud-2-panned");
            var after = drag.transform.position;
            Assert.True(after.X > before.X, $"the drag did not pan the view: {before} -> {after}");
            Assert.InRange(after.X, drag.xLimit.X, drag.xLimit.Y);
            Assert.Equal(counter, em.waveCounter);

            // Closed: play resumes.
            Clicks.At(Clicks.Centre(bar.enemyBtn), Dt);
            Frames.Frame(window, 1f);
            Assert.False(bar.mapCameraState);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(em.waveCounter < counter, "the countdown did not go on after the map view closed");

            // A battle: enemies and a damaged building show their bars.
            em.NextWave();
            for (int i = 0; i < 300 && em.enemies.Count == 0; i++) window.Frame(Dt);
            Assert.NotEmpty(em.enemies);
            Frames.Frame(window, 0.5f);
            // The wave goes on around the check (turrets shoot, blocks break, popups and effects come
            // and go), so a look whose bars something passing happens to cover is taken again.
            string? missing = "no look taken";
            for (int look = 0; look < 3 && missing != null; look++)
            {
                if (look > 0) Frames.Frame(window, 0.3f);
                Assert.NotEmpty(em.enemies);
                var enemy = em.enemies[0];
                // Brought into the avatar's view (the grave lies off screen).
                enemy.transform.position = Player.instance!.transform.position + new Vector3(3f, 0f, 2f);
                // A building the wave has just dug out may have opened its first-unlock popup, which
                // would lie over the bars.
                CstrUnlockManager.instance?.unlockPopup?.SetActive(false);
                enemy.Hurt(enemy.MaxHp * 0.1f);
                // The standing building nearest below the avatar on screen, clear of the banners at
                // the top of the screen.
                var at = Player.instance!.transform.position;
                Construction building = Home.instance!;
                foreach (var c in Map.instance!.constructions)
                    if (c.IsAlive() && c.built && !c.destructed && c.transform.position.Z < at.Z - 1f && c.transform.position.Z > at.Z - 8f
                        && (building.transform.position.Z >= at.Z - 1f || Vector3.Distance(c.transform.position, at) < Vector3.Distance(building.transform.position, at)))
                        building = c;
                building.Hurt(building.TotalHp * 0.1f);
                window.Frame(Dt);
                Frames.Shot(window, "hud-3-battle");
                var bars = HealthBarManager.instance!;
                var enemyBar = bars.BarOf(enemy);
                var buildingBar = bars.BarOf(building);
                Assert.NotNull(enemyBar);
                Assert.NotNull(buildingBar);
                Assert.True(enemyBar.gameObject.activeInHierarchy && buildingBar.gameObject.activeInHierarchy);
                px = window.RenderToPixels(W, H);
                var eb = enemyBar.GetComponent<RectTransform>()!.GetScreenRect();
                var bb = buildingBar.GetComponent<RectTransform>()!.GetScreenRect();
                missing = !ShowsAlong(px, eb, Of("#E04A3A")) ? "the enemy's bar is not drawn"
                    : !ShowsAlong(px, bb, Of("#4CC24C")) ? "the building's bar is not drawn" : null;
            }
            Assert.True(missing == null, missing);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }
}
