using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>Miners and portals in the window: a small open level with the game's home base, miner house,
/// smithy, stone mine and one portal pair.</summary>
[Collection(WindowCollection.Name)]
public sealed class MinerWindowTests
{
    const float Dt = 1f / 60f;
    const int Level = 94;
    readonly WindowFixture fixture;

    public MinerWindowTests(WindowFixture fixture) => this.fixture = fixture;

    // Rows x 0..9 of 20 columns, walled: the home base at (2, 2), the miner house at (6, 2), the smithy at
    // (8, 2), the stone mine at (4, 12); portals at (7, 6) and (7, 12), a pair.
    static string LevelFile() => SmallLevel.Walled(Level, rows: 10, columns: 20, player: (4, 7),
        constructions: """
            { "kind": "Cstr_Home", "template": "Home", "location": [2, 0, 2] },
            { "kind": "Cstr_MineralHome", "template": "MinerHouse", "location": [6, 0, 2] },
            { "kind": "Cstr_Smithy", "template": "Smithy", "location": [8, 0, 2] },
            { "kind": "Cstr_StoneMine", "template": "StoneMine", "location": [4, 0, 12] },
            { "kind": "Cstr_Portal", "template": "Portal", "location": [7, 0, 6], "pair": 5 },
            { "kind": "Cstr_Portal", "template": "Portal", "location": [7, 0, 12], "pair": 4 }
            """);

    static void ClosePanels()
    {
        var ui = UIController.instance!;
        ui.CloseAllUpgradeUI();
        ui.OnClosePromotePanel();
        LevelManager.instance!.Continue();
    }

    /// <summary>Pixels of the colour as an unlit interface draws it.</summary>
    static int Exact(RColor[,] px, RColor want)
    {
        int n = 0;
        foreach (var p in px)
            if (Math.Abs(p.R - want.R) < 14 && Math.Abs(p.G - want.G) < 14 && Math.Abs(p.B - want.B) < 14) n++;
        return n;
    }

    [WindowFact]
    public void A_hired_miner_digs_with_his_display_filling_carries_ore_home_and_the_avatar_crosses_a_portal()
    {
        const int w = 1280, h = 720;
        var window = fixture.Fresh(w, h);
        using var saves = new TempSaves("miner");
        using var data = new TempDataRoot((Level, LevelFile()));
        try
        {
            GameBoot.Boot(Level);
            for (int i = 0; i < 30; i++) Runtime.Step(Dt);
            var map = Map.instance!;
            foreach (var c in map.constructions) if (!c.built) c.SetCanInteract();
            Frames.Run(0.6f);
            var mine = map.mines.Single();
            var house = MineralHouse.instance!;

            // Mine_Mineral bought at the mine: a miner comes out and walks to work.
            var hire = mine.CreateDefaultMessages().OfType<InteractionMessage>().Single(m => m.upgradeType == UpgradeType.Mine_Mineral);
            hire.callback!();
            ClosePanels();
            var miner = Assert.Single(house.minerals);
            Assert.True(Frames.RunUntil(() => miner.IsDig, 20f), "the miner never started digging");
            Assert.True(Frames.RunUntil(() => miner.digCD > 0.6f, 5f), "his display does not fill");
            Player.instance!.transform.position = miner.transform.position + new Vector3(0f, 0f, -6f);
            Frames.Run(0.1f);
            var px = window.RenderToPixels(w, h);
            Frames.Shot(window, "miner-digging", w, h);
            // The filling bar and the miner's helmet are drawn: their colours leave the picture with them.
            var fill = new RColor(0x7C, 0xFC, 0x4A, 255);
            int withBar = Exact(px, fill);
            miner.digCanvasObj!.SetActive(false);
            int withoutBar = Exact(window.RenderToPixels(w, h), fill);
            miner.digCanvasObj.SetActive(true);
            Assert.True(withBar - withoutBar > 5, $"the filling bar shows {withBar - withoutBar} pixels");
            var helmet = new RColor(0xFF, 0x8C, 0x1A, 255);
            int withMiner = Pixels.CountHue(px, helmet);
            miner.gameObject.SetActive(false);
            int withoutMiner = Pixels.CountHue(window.RenderToPixels(w, h), helmet);
            miner.gameObject.SetActive(true);
            Assert.True(withMiner - withoutMiner > 3, $"the miner shows {withMiner - withoutMiner} pixels of his helmet");

            // He carries his bag home and the stone counter rises.
            float stone = ResManager.instance!.stoneAmount;
            Assert.True(Frames.RunUntil(() => miner.headingHome, 30f), "his bag never filled");
            Assert.True(Frames.RunUntil(() => ResManager.instance!.stoneAmount > stone, 40f), "the stone never arrived at home");
            Frames.Shot(window, "miner-home", w, h);

            // The avatar walks into the first portal and comes out at its pair.
            var portal = (Portal)map.constructions[4];
            Assert.True(portal.effect!.activeSelf, "the pair does not glow");
            var p = Player.instance!;
            p.transform.position = portal.transform.position + new Vector3(1f, 0f, -3.5f);
            Input.SetAxis("Vertical", 1f);
            Frames.Run(0.5f);
            Input.SetAxis("Vertical", 0f);
            var far = portal.pair!.teleportPos!.position;
            Assert.True(Frames.RunUntil(() => Vector3.Distance(p.transform.position, far) < 1.5f, 3f), $"the avatar did not come out at the pair: {p.transform.position}");
            Frames.Run(0.3f);
            Frames.Shot(window, "portal-arrival", w, h);
        }
        finally
        {
            Input.SetAxis("Vertical", 0f);
            Runtime.Reset();
        }
    }
}
