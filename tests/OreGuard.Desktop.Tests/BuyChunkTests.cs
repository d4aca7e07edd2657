using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>Level 1 started from the menu's start button, played in the real window: the avatar walks
/// to the nearest locked chunk, sees its price and buys it by standing there.</summary>
[Collection(WindowCollection.Name)]
public sealed class BuyChunkTests
{
    readonly WindowFixture fixture;

    public BuyChunkTests(WindowFixture fixture) => this.fixture = fixture;

    const float Dt = 1f / 30f;

    // In the orientation of the settings, which the menu and the level share.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_avatar_walks_to_the_nearest_locked_chunk_sees_its_price_and_buys_it(bool landscape)
    {
        var window = fixture.Fresh(320, 240);
        using var saves = new TempSaves("buy");
        var orientation = landscape ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
        string shot = landscape ? "landscape" : "portrait";
        try
        {
            Directory.CreateDirectory(saves.dir);
            SaveManager.SaveData(SettingsManager.SaveFile, new SettingStorage { sfxVolume = 1, bgmVolume = 1, isHighFrame = true, isLandscape = landscape });
            GameBoot.Boot();
            Frames.Frame(window, 1.5f);
            Frames.Shot(window, $"buy-0-menu-{shot}");
            Assert.Equal(orientation, Screen.orientation);
            var area = GameWindow.WorkArea();
            Assert.Equal(GameWindow.Fit(GameWindow.SizeFor(orientation), (area.w, area.h)), window.lastFrameSize);
            // The level page's start button, pressed where it is drawn.
            var start = GameObject.FindFirst<GamePageUI>()!.startBtnGroup!.GetComponentInChildren<Button>()!;
            Assert.True(start.isActiveAndEnabled && start.interactable, "the start button is not offered");
            var r = start.GetComponent<RectTransform>()!.GetScreenRect();
            var at = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
            // The window reads the real mouse each frame; the press goes to the engine directly.
            Input.SetMouse(at, true); Runtime.Step(Dt);
            Input.SetMouse(at, false); Runtime.Step(Dt);
            for (int i = 0; i < 600 && GameController.gameState != GameState.Playing; i++) window.Frame(Dt);
            Assert.Equal(GameState.Playing, GameController.gameState);
            Frames.Frame(window, 1.5f);
            Frames.Shot(window, $"buy-1-level-{shot}");
            Assert.Equal(orientation, Screen.orientation);

            var map = Map.instance!;
            var player = Player.instance!;
            var unlock = player.GetComponentInChildren<PlayerUnlockChunk>(true)!;
            // The nearest locked chunk, and the key that walks towards it (the camera looks along +z).
            var here = player.transform.position;
            var target = map.chunks.Where(c => !c.available).MinBy(c => Vector3.Distance(ChunkCentre(map, c), here))!;
            var to = ChunkCentre(map, target) - here;
            // The stick held towards it (the window's keys are read from the real keyboard each frame).
            var (axis, value) = MathF.Abs(to.X) > MathF.Abs(to.Z) ? ("Horizontal", MathF.Sign(to.X)) : ("Vertical", MathF.Sign(to.Z));
            var res = ResManager.instance!;
            // Coins for the price: the home exchange that earns them is not part of this walk.
            if (res.coinAmount < target.cost) res.AddResourceAmount(ResType.COIN, target.cost - res.coinAmount);
            float coins = res.coinAmount;

            Input.SetAxis(axis, value);
            bool atChunk = false;
            for (float t = 0; t < 40f && !atChunk; t += Dt)
            {
                window.Frame(Dt);
                atChunk = unlock.canInteract && unlock.chunk == target && unlock.chunkPivotCell;
            }
            Assert.True(atChunk, $"the avatar did not reach the locked chunk (it stands at {player.transform.position})");
            Frames.Frame(window, 0.3f);
            Frames.Shot(window, $"buy-2-at-edge-{shot}");

            // At the edge: the avatar whole in the picture, the marker and its price on screen.
            window.buildCanvas = UIRenderer.Build;
            var cam = Camera.main!;
            var px = window.RenderToPixels(Screen.width, Screen.height);
            AvatarDrawnWhole(window, px, cam, player);
            // The dwell ring stands clear above the avatar's head, not over the avatar.
            var helmet = player.transform.Find("Model/Helmet")!.GetComponent<MeshRenderer>()!;
            helmet.GetWorldMatrix(out var helmetCentre, out _);
            var headTop = cam.WorldToScreenPoint(helmetCentre + new Vector3(0, helmet.size.Y / 2f * helmet.transform.lossyScale.Y, 0));
            var ringAt = cam.WorldToScreenPoint(unlock.interactionCanvas!.transform.position);
            int ringBottom = -1;
            for (int y = Math.Max(0, (int)ringAt.Y - 150); y < Math.Min(Screen.height, (int)ringAt.Y + 150); y++)
                for (int x = Math.Max(0, (int)ringAt.X - 80); x < Math.Min(Screen.width, (int)ringAt.X + 80); x++)
                    if (Math.Abs(px[y, x].R - 0xFF) < 24 && Math.Abs(px[y, x].G - 0xD8) < 24 && Math.Abs(px[y, x].B - 0x4A) < 40) ringBottom = Math.Max(ringBottom, y);
            Assert.True(ringBottom > 0, "the dwell ring is not drawn");
            Assert.True(ringBottom <= headTop.Y, $"the ring reaches down to {ringBottom}, over the head's top at {headTop.Y}");
            var marker = unlock.chunkPivotCell!;
            var price = marker.GetComponentsInChildren<Text>(true).First();
            Assert.Contains(target.cost.ToString(System.Globalization.CultureInfo.InvariantCulture), price.text);
            var ms = cam.WorldToScreenPoint(price.transform.position);
            Assert.True(ms.Z > 0 && ms.X > 0 && ms.X < Screen.width && ms.Y > 0 && ms.Y < Screen.height, $"the price is off screen at {ms}");
            int lit = 0;
            for (int y = (int)ms.Y - 20; y < ms.Y + 20; y++)
                for (int x = (int)ms.X - 40; x < ms.X + 40; x++)
                    if (y >= 0 && x >= 0 && y < Screen.height && x < Screen.width && px[y, x].R > 200 && px[y, x].G > 200 && px[y, x].B > 200) lit++;
            Assert.True(lit > 20, $"no price text drawn at {ms} ({lit} white pixels)");

            // Standing on: the dwell buys the chunk.
            Assert.True(Frames.FramesUntil(window, () => target.available, 3f), "the chunk was not bought");
            Input.SetAxis(axis, null);
            Assert.Equal(coins - target.cost, res.coinAmount);
            Frames.Frame(window, 1f);
            Frames.Shot(window, $"buy-3-bought-{shot}");
        }
        finally
        {
            Input.SetAxis("Horizontal", null);
            Input.SetAxis("Vertical", null);
            Runtime.Reset();
            Screen.orientation = ScreenOrientation.Landscape;
            window.Frame(Dt);
            Raylib_cs.Raylib.SetWindowSize(320, 240);
        }
    }

    static Vector3 ChunkCentre(Map map, Chunk c)
    {
        float half = map.sideLen * (Map.Lo2Po(Vector3.UnitX) - Map.Lo2Po(Vector3.Zero)).X / 2f;
        return c.transform.position + new Vector3(half, 0, half);
    }

    /// <summary>Every part of the avatar's model shows its own colour where its centre projects.</summary>
    static void AvatarDrawnWhole(GameWindow window, RColor[,] px, Camera cam, Player player)
    {
        var model = player.transform.Find("Model")!;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.gameObject.name is "Handle" or "Blade" or "Lamp" or "Belt") continue;
            r.GetWorldMatrix(out var c, out _);
            var s = cam.WorldToScreenPoint(c);
            var p = px[(int)s.Y, (int)s.X];
            var want = SceneRenderer.ToRay(r.color);
            // Lit or shaded, the hue is the part's: not the dark cover's near-black.
            Assert.True(p.R + p.G + p.B > 90 && Math.Abs(p.R * (want.G + 1) - p.G * (want.R + 1)) < 200 * 256,
                $"the avatar's {r.gameObject.name} at {s} shows ({p.R},{p.G},{p.B}), its colour is ({want.R},{want.G},{want.B})");
        }
    }
}
