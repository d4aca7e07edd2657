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
    static string LevelFile() => SmallLevel.Walled(Level, rows: 8, columns: 16, player: (4, 10),
        constructions: """
            { "kind": "Cstr_Home", "template": "Home", "location": [2, 0, 2] },
            { "kind": "Cstr_Smithy", "template": "Smithy", "location": [5, 0, 2] },
            { "kind": "Cstr_Turret", "template": "Turret", "location": [3, 0, 8] }
            """,
        graves: """{ "kind": "Cstr_Grave", "template": "Grave", "location": [3, 0, 14] }""",
        waves: """
            { "onlyManually": true, "waveInterval": 0, "weight": 2, "timeScore": 300, "reward": [], "overallValue": 0, "overallWarValue": 0,
              "subWaves": [ { "grave": 0, "startTime": 0.5, "interval": 1.2, "type": "Minion", "num": 3 } ] }
            """);

    [WindowFact]
    public void A_wave_walks_from_the_grave_the_turret_shoots_it_down_and_the_victory_shows_the_stars()
    {
        const int w = 1280, h = 720;
        var window = fixture.Fresh(w, h);
        using var saves = new TempSaves("battle");
        using var data = new TempDataRoot((Level, LevelFile()));
        try
        {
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
            Assert.True(Frames.RunUntil(() => em.enemies.Count >= 2, 5f), "the grave released no enemies");
            Runtime.Step(Dt);
            var walker = em.enemies[0];
            Assert.Same(turret, walker.target);
            var startGap = Vector3.Distance(walker.transform.position, turret.transform.position);
            Frames.Run(1f);
            Assert.True(Vector3.Distance(walker.transform.position, turret.transform.position) < startGap, "the enemy did not walk to the turret");

            // In view: the minions in their colour, and the turret's arrows in the air once they are in range.
            Assert.True(Frames.RunUntil(() => UpdateManager.instance!.updates.Any(u => u is Arrow), 10f), "the turret never fired");
            var px = window.RenderToPixels(w, h);
            Frames.Shot(window, "battle-wave", w, h);
            int purple = Pixels.CountHue(px, new Vector3(w / 2f, h / 2f, 1f), Math.Max(w, h), new Color(0x8E / 255f, 0x44 / 255f, 0xAD / 255f));
            Assert.True(purple > 20, $"only {purple} pixels of minion purple in view");

            // Every minion dies, the battle ends and the victory panel opens with its scores.
            Assert.True(Frames.RunUntil(() => map.gameOver, 40f), $"the wave was not won: {em.enemies.Count} enemies left");
            Assert.Equal(1, map.conclusion);
            var ui = UIController.instance!;
            var panel = ui.panel_Statistic!.GetComponent<EndStatisticUI>()!;
            Assert.True(panel.gameObject.activeInHierarchy, "the victory panel did not open");
            Frames.Run(0.5f);
            Frames.Shot(window, "battle-victory-scores", w, h);
            panel.OnClickContinue();
            Assert.True(Frames.RunUntil(() => panel.starPage!.activeInHierarchy, 2f), "the star page did not show");
            Frames.Run(0.3f);
            px = window.RenderToPixels(w, h);
            Frames.Shot(window, "battle-victory-stars", w, h);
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
        }
    }
}
