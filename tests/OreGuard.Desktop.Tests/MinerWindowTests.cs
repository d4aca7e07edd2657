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
    static string LevelFile()
    {
        var rows = new List<string>();
        for (int x = 0; x < 10; x++)
            rows.Add(x == 0 || x == 9 ? new string('#', 20) : "#" + new string('.', 18) + "#");
        string rowText = string.Join(",\n", rows.Select(r => $"\"{r}\""));
        return $$"""
        {
          "name": "level_{{Level}}",
          "objects": [
            { "name": "Map", "components": [
              { "type": "Map", "length": 2, "width": 1, "sideLen": 10,
                "chunkGo": { "template": "Chunk" }, "darkBlock": { "template": "DarkBlock" },
                "playerLoc": [4, 0, 7], "floorMat1": "floorLight", "floorMat2": "floorDark", "SightPoint": [],
                "totalIntegrity": 0, "integrityParam": 10, "advanceTimeParam": 2, "coinExp": 0.5, "coinFactor": 10,
                "warCoinExp": 0.5, "warCoinFactor": 20, "Score2Star": 0.05 },
              { "type": "LevelFile", "floorTemplate": { "template": "Floor" }, "blockTemplate": { "template": "Block" },
                "chunkGrid": [ { "available": true, "cost": 0 }, { "available": true, "cost": 0 } ],
                "rows": [ {{rowText}} ],
                "blockOverrides": {},
                "constructions": [
                  { "kind": "Cstr_Home", "template": "Home", "location": [2, 0, 2] },
                  { "kind": "Cstr_MineralHome", "template": "MinerHouse", "location": [6, 0, 2] },
                  { "kind": "Cstr_Smithy", "template": "Smithy", "location": [8, 0, 2] },
                  { "kind": "Cstr_StoneMine", "template": "StoneMine", "location": [4, 0, 12] },
                  { "kind": "Cstr_Portal", "template": "Portal", "location": [7, 0, 6], "pair": 5 },
                  { "kind": "Cstr_Portal", "template": "Portal", "location": [7, 0, 12], "pair": 4 } ],
                "graves": [] } ] }
          ]
        }
        """;
    }

    static string DataRoot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "oreguard-miner-look-" + Guid.NewGuid().ToString("N"));
        Copy(DataPaths.Root, dir);
        File.WriteAllText(Path.Combine(dir, "scenes", $"level_{Level}.json"), LevelFile());
        return dir;
    }

    static void Copy(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    static bool Run(Func<bool> until, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt)
        {
            if (until()) return true;
            Runtime.Step(Dt);
        }
        return until();
    }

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

    /// <summary>Pixels of the colour by hue, whatever the light.</summary>
    static int Shows(RColor[,] px, RColor want)
    {
        int n = 0;
        int t = want.R + want.G + want.B;
        for (int y = 0; y < px.GetLength(0); y++)
            for (int x = 0; x < px.GetLength(1); x++)
            {
                var p = px[y, x];
                int s = p.R + p.G + p.B;
                if (s < 40) continue;
                if (Math.Abs(p.R * t - want.R * s) < 0.08 * s * t && Math.Abs(p.G * t - want.G * s) < 0.08 * s * t
                    && Math.Abs(p.B * t - want.B * s) < 0.08 * s * t) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_hired_miner_digs_with_his_display_filling_carries_ore_home_and_the_avatar_crosses_a_portal()
    {
        const int w = 1280, h = 720;
        var window = fixture.Fresh(w, h);
        var saves = Path.Combine(Path.GetTempPath(), "oreguard-miner-" + Guid.NewGuid().ToString("N"));
        var oldSaves = Environment.GetEnvironmentVariable("OREGUARD_DATA_DIR");
        var oldRoot = DataPaths.Root;
        var root = DataRoot();
        Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", saves);
        string? shots = Environment.GetEnvironmentVariable("OREGUARD_SHOTS");
        try
        {
            DataPaths.Root = root;
            GameBoot.Boot(Level);
            for (int i = 0; i < 30; i++) Runtime.Step(Dt);
            var map = Map.instance!;
            foreach (var c in map.constructions) if (!c.built) c.SetCanInteract();
            Run(() => false, 0.6f);
            var mine = map.mines.Single();
            var house = MineralHouse.instance!;

            // Mine_Mineral bought at the mine: a miner comes out and walks to work.
            var hire = mine.CreateDefaultMessages().OfType<InteractionMessage>().Single(m => m.upgradeType == UpgradeType.Mine_Mineral);
            hire.callback!();
            ClosePanels();
            var miner = Assert.Single(house.minerals);
            Assert.True(Run(() => miner.IsDig, 20f), "the miner never started digging");
            Assert.True(Run(() => miner.digCD > 0.6f, 5f), "his display does not fill");
            Player.instance!.transform.position = miner.transform.position + new Vector3(0f, 0f, -6f);
            Run(() => false, 0.1f);
            var px = window.RenderToPixels(w, h);
            if (shots is { Length: > 0 }) window.SavePng(Path.Combine(shots, "miner-digging.png"), w, h);
            // The filling bar and the miner's helmet are drawn: their colours leave the picture with them.
            var fill = new RColor(0x7C, 0xFC, 0x4A, 255);
            int withBar = Exact(px, fill);
            miner.digCanvasObj!.SetActive(false);
            int withoutBar = Exact(window.RenderToPixels(w, h), fill);
            miner.digCanvasObj.SetActive(true);
            Assert.True(withBar - withoutBar > 5, $"the filling bar shows {withBar - withoutBar} pixels");
            var helmet = new RColor(0xFF, 0x8C, 0x1A, 255);
            int withMiner = Shows(px, helmet);
            miner.gameObject.SetActive(false);
            int withoutMiner = Shows(window.RenderToPixels(w, h), helmet);
            miner.gameObject.SetActive(true);
            Assert.True(withMiner - withoutMiner > 3, $"the miner shows {withMiner - withoutMiner} pixels of his helmet");

            // He carries his bag home and the stone counter rises.
            float stone = ResManager.instance!.stoneAmount;
            Assert.True(Run(() => miner.headingHome, 30f), "his bag never filled");
            Assert.True(Run(() => ResManager.instance!.stoneAmount > stone, 40f), "the stone never arrived at home");
            if (shots is { Length: > 0 }) window.SavePng(Path.Combine(shots, "miner-home.png"), w, h);

            // The avatar walks into the first portal and comes out at its pair.
            var portal = (Portal)map.constructions[4];
            Assert.True(portal.effect!.activeSelf, "the pair does not glow");
            var p = Player.instance!;
            p.transform.position = portal.transform.position + new Vector3(1f, 0f, -3.5f);
            Input.SetAxis("Vertical", 1f);
            Run(() => false, 0.5f);
            Input.SetAxis("Vertical", 0f);
            var far = portal.pair!.teleportPos!.position;
            Assert.True(Run(() => Vector3.Distance(p.transform.position, far) < 1.5f, 3f), $"the avatar did not come out at the pair: {p.transform.position}");
            Run(() => false, 0.3f);
            if (shots is { Length: > 0 }) window.SavePng(Path.Combine(shots, "portal-arrival.png"), w, h);
        }
        finally
        {
            Input.SetAxis("Vertical", 0f);
            Runtime.Reset();
            DataPaths.Root = oldRoot;
            Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", oldSaves);
            if (Directory.Exists(saves)) Directory.Delete(saves, true);
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
