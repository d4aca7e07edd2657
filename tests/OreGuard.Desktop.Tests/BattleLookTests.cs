using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using OreGuard.Game;
using Xunit;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>A short battle in the window: a small open level with the game's home base, turret and
/// grave and one wave of three minions, played to the victory panel.</summary>
[Collection(WindowCollection.Name)]
public sealed class BattleLookTests
{
    const float Dt = 1f / 60f;
    const int Level = 93;
    readonly WindowFixture fixture;

    public BattleLookTests(WindowFixture fixture) => this.fixture = fixture;

    // Rows x 0..7 of 16 columns: walls around open ground. The home base at (2, 2), the turret at (3, 8),
    // the grave at (3, 14); one wave of three minions with no chest, so its end is the victory.
    static string LevelFile()
    {
        var rows = new List<string>();
        for (int x = 0; x < 8; x++)
            rows.Add(x == 0 || x == 7 ? new string('#', 16) : "#" + new string('.', 14) + "#");
        string rowText = string.Join(",\n", rows.Select(r => $"\"{r}\""));
        return $$"""
        {
          "name": "level_{{Level}}",
          "objects": [
            { "name": "Map", "components": [
              { "type": "Map", "length": 2, "width": 1, "sideLen": 8,
                "chunkGo": { "template": "Chunk" }, "darkBlock": { "template": "DarkBlock" },
                "playerLoc": [4, 0, 10], "floorMat1": "floorLight", "floorMat2": "floorDark", "SightPoint": [],
                "totalIntegrity": 0, "integrityParam": 10, "advanceTimeParam": 2, "coinExp": 0.5, "coinFactor": 10,
                "warCoinExp": 0.5, "warCoinFactor": 20, "Score2Star": 0.05 },
              { "type": "LevelFile", "floorTemplate": { "template": "Floor" }, "blockTemplate": { "template": "Block" },
                "chunkGrid": [ { "available": true, "cost": 0 }, { "available": true, "cost": 0 } ],
                "rows": [ {{rowText}} ],
                "blockOverrides": {},
                "constructions": [
                  { "kind": "Cstr_Home", "template": "Home", "location": [2, 0, 2] },
                  { "kind": "Cstr_Smithy", "template": "Smithy", "location": [5, 0, 2] },
                  { "kind": "Cstr_Turret", "template": "Turret", "location": [3, 0, 8] } ],
                "graves": [ { "kind": "Cstr_Grave", "template": "Grave", "location": [3, 0, 14] } ] } ] },
            { "name": "EnemyManager", "components": [ { "type": "EnemyManager", "waves": [
              { "onlyManually": true, "waveInterval": 0, "weight": 2, "timeScore": 300, "reward": [], "overallValue": 0, "overallWarValue": 0,
                "subWaves": [ { "grave": 0, "startTime": 0.5, "interval": 1.2, "type": "Minion", "num": 3 } ] } ] } ] }
          ]
        }
        """;
    }

    static string DataRoot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "oreguard-battle-look-" + Guid.NewGuid().ToString("N"));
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

    /// <summary>How many pixels within <paramref name="r"/> of the point show the colour (loosely: lit shapes are darker).</summary>
    static int Shows(RColor[,] px, Vector3 screen, int r, Color c)
    {
        int n = 0;
        var want = SceneRenderer.ToRay(c);
        for (int y = (int)screen.Y - r; y <= (int)screen.Y + r; y++)
            for (int x = (int)screen.X - r; x <= (int)screen.X + r; x++)
            {
                if (y < 0 || x < 0 || y >= px.GetLength(0) || x >= px.GetLength(1)) continue;
                var p = px[y, x];
                // Same hue: the channels in the same proportion, whatever the light.
                int s = p.R + p.G + p.B, t = want.R + want.G + want.B;
                if (s < 40) continue;
                if (Math.Abs(p.R * t - want.R * s) < 0.08 * s * t && Math.Abs(p.G * t - want.G * s) < 0.08 * s * t
                    && Math.Abs(p.B * t - want.B * s) < 0.08 * s * t) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_wave_walks_from_the_grave_the_turret_shoots_it_down_and_the_victory_shows_the_stars()
    {
        const int w = 1280, h = 720;
        var window = fixture.Fresh(w, h);
        var saves = Path.Combine(Path.GetTempPath(), "oreguard-battle-" + Guid.NewGuid().ToString("N"));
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
            foreach (var c in map.constructions) if (c is Home or Turret) c.SetCanInteract();
            var turret = map.constructions.OfType<Turret>().Single();
            Assert.True(turret.built);
            var em = EnemyManager.instance!;
            var cam = Camera.main!;

            // The wave walks out of the grave towards the turret.
            em.NextWave();
            Assert.True(Run(() => em.enemies.Count >= 2, 5f), "the grave released no enemies");
            Runtime.Step(Dt);
            var walker = em.enemies[0];
            Assert.Same(turret, walker.target);
            var startGap = Vector3.Distance(walker.transform.position, turret.transform.position);
            Run(() => false, 1f);
            Assert.True(Vector3.Distance(walker.transform.position, turret.transform.position) < startGap, "the enemy did not walk to the turret");

            // In view: the minions in their colour, and the turret's arrows in the air once they are in range.
            Assert.True(Run(() => UpdateManager.instance!.updates.Any(u => u is Arrow), 10f), "the turret never fired");
            var px = window.RenderToPixels(w, h);
            if (shots is { Length: > 0 }) window.SavePng(Path.Combine(shots, "battle-wave.png"), w, h);
            int purple = Shows(px, new Vector3(w / 2f, h / 2f, 1f), Math.Max(w, h), new Color(0x8E / 255f, 0x44 / 255f, 0xAD / 255f));
            Assert.True(purple > 20, $"only {purple} pixels of minion purple in view");

            // Every minion dies, the battle ends and the victory panel opens with its scores.
            Assert.True(Run(() => map.gameOver, 40f), $"the wave was not won: {em.enemies.Count} enemies left");
            Assert.Equal(1, map.conclusion);
            var ui = UIController.instance!;
            var panel = ui.panel_Statistic!.GetComponent<EndStatisticUI>()!;
            Assert.True(panel.gameObject.activeInHierarchy, "the victory panel did not open");
            Run(() => false, 0.5f);
            if (shots is { Length: > 0 }) window.SavePng(Path.Combine(shots, "battle-victory-scores.png"), w, h);
            panel.OnClickContinue();
            Assert.True(Run(() => panel.starPage!.activeInHierarchy, 2f), "the star page did not show");
            Run(() => false, 0.3f);
            px = window.RenderToPixels(w, h);
            if (shots is { Length: > 0 }) window.SavePng(Path.Combine(shots, "battle-victory-stars.png"), w, h);
            Assert.True(int.Parse(panel.starTxt!.text, System.Globalization.CultureInfo.InvariantCulture) > 0, $"no stars: {panel.starTxt.text}");
            // The count stands in the middle of the panel, just under the centre of the screen's height.
            int gold = 0;
            for (int y = h / 2 - 70; y < h / 2 + 30; y++)
                for (int x = w / 2 - 60; x < w / 2 + 60; x++)
                {
                    var p = px[y, x];
                    if (p.R > 200 && p.G > 160 && p.B < 130) gold++;
                }
            Assert.True(gold > 20, $"the star count is not drawn in gold ({gold} pixels)");
        }
        finally
        {
            Runtime.Reset();
            DataPaths.Root = oldRoot;
            Environment.SetEnvironmentVariable("OREGUARD_DATA_DIR", oldSaves);
            if (Directory.Exists(saves)) Directory.Delete(saves, true);
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
