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

    static void Step(GameWindow window, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) window.Frame(Dt);
    }

    static void Dump(GameWindow window, string name)
    {
        var dir = Environment.GetEnvironmentVariable("OREGUARD_TEST_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        window.SavePng(Path.Combine(dir, name + ".png"), Screen.width, Screen.height);
    }

    static Vector2 Centre(GameObject go)
    {
        var r = go.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    static void Click(Vector2 at)
    {
        Input.SetMouse(at, true); Runtime.Step(Dt);
        Input.SetMouse(at, false); Runtime.Step(Dt);
    }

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

    [WindowFact]
    public void The_map_view_shows_the_whole_map_with_the_forecast_pans_and_gives_play_back_then_the_battle_shows_health_bars()
    {
        var window = fixture.Fresh(W, H);
        var saves = Path.Combine(Path.GetTempPath(), "oreguard-hud-" + Guid.NewGuid().ToString("N"));
        var oldSaves = Environment.GetEnvironmentVariable("OREGUARD_DATA_DIR");
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", saves);
        try
        {
            Directory.CreateDirectory(saves);
            SaveManager.SaveData(SettingsManager.SaveFile, new SettingStorage { sfxVolume = 1, bgmVolume = 1, isHighFrame = true, isLandscape = true });
            GameBoot.Boot();
            Step(window, 1f);
            // Level 2 has grave markers (level 1 teaches without them); the menu steps aside as its start button does.
            LevelManager.instance!.NewLevel(2);
            GameObject.FindFirst<GamePageUI>()!.CloseMainMenu();
            for (int i = 0; i < 600 && GameController.gameState != GameState.Playing; i++) window.Frame(Dt);
            Assert.Equal(GameState.Playing, GameController.gameState);
            Step(window, 1.5f);
            Screen.width = W; Screen.height = H;
            Dump(window, "hud-0-level");

            var bar = CameraToolBar.instance!;
            var em = EnemyManager.instance!;
            var grave = EnemyManager.MapGraves()[0];
            Assert.True(bar.enemyBtn!.activeSelf, "the wave button does not show the countdown");
            Click(Centre(bar.enemyBtn));
            Step(window, 3f);
            Dump(window, "hud-1-map");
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
            Dump(window, "hud-2-panned");
            var after = drag.transform.position;
            Assert.True(after.X > before.X, $"the drag did not pan the view: {before} -> {after}");
            Assert.InRange(after.X, drag.xLimit.X, drag.xLimit.Y);
            Assert.Equal(counter, em.waveCounter);

            // Closed: play resumes.
            Click(Centre(bar.enemyBtn));
            Step(window, 1f);
            Assert.False(bar.mapCameraState);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(em.waveCounter < counter, "the countdown did not go on after the map view closed");

            // A battle: enemies and a damaged building show their bars.
            em.NextWave();
            for (int i = 0; i < 300 && em.enemies.Count == 0; i++) window.Frame(Dt);
            Assert.NotEmpty(em.enemies);
            Step(window, 0.5f);
            var enemy = em.enemies[0];
            // Brought into the avatar's view (the grave lies off screen).
            enemy.transform.position = Player.instance!.transform.position + new Vector3(3f, 0f, 2f);
            enemy.Hurt(enemy.MaxHp * 0.3f);
            var home = Home.instance!;
            home.Hurt(home.TotalHp * 0.2f);
            window.Frame(Dt);
            Dump(window, "hud-3-battle");
            var bars = HealthBarManager.instance!;
            var enemyBar = bars.BarOf(enemy)!;
            var homeBar = bars.BarOf(home)!;
            Assert.True(enemyBar.gameObject.activeInHierarchy && homeBar.gameObject.activeInHierarchy);
            px = window.RenderToPixels(W, H);
            var eb = enemyBar.GetComponent<RectTransform>()!.GetScreenRect();
            var hb = homeBar.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(Shows(px, new Vector2(eb.x + 5f, eb.y + eb.height / 2f), Of("#E04A3A"), 2), "the enemy's bar is not drawn");
            Assert.True(Shows(px, new Vector2(hb.x + 5f, hb.y + hb.height / 2f), Of("#4CC24C"), 2), "the home's bar is not drawn");
        }
        finally
        {
            Time.timeScale = 1f;
            Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", oldSaves);
            try { Directory.Delete(saves, true); } catch (IOException) { }
        }
    }
}
