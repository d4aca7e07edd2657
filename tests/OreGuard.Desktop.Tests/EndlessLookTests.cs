using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Desktop.Tests;

/// <summary>The endless level through the quick start, drawn by the real renderer.</summary>
[Collection(WindowCollection.Name)]
public sealed class EndlessLookTests
{
    readonly WindowFixture fixture;

    public EndlessLookTests(WindowFixture fixture) => this.fixture = fixture;

    // The generated map shows around the avatar: the avatar near the middle, the generated blocks in
    // their kinds' colours beside it, the home base in view; a started wave has enemies at every grave.
    [WindowFact]
    public void The_endless_level_shows_its_generated_map_and_sends_waves_from_every_grave()
    {
        const int w = 1280, h = 720;
        var window = fixture.Fresh(w, h);
        using var saves = new TempSaves("endless");
        try
        {
            GameBoot.Boot(11);
            for (int i = 0; i < 30; i++) Runtime.Step(1f / 60f);
            // The picture's size stands for the window's (the quick start turns the game portrait).
            Screen.width = w; Screen.height = h;
            var map = Assert.IsType<EndlessMap>(Map.instance);
            Assert.Equal(50, map.grids.Count);
            Assert.Equal(50, map.grids[0].Count);
            var cam = Camera.main!;
            window.buildCanvas = null;
            var px = window.RenderToPixels(w, h);
            Frames.Shot(window, "endless-start", w, h);

            var ps = cam.WorldToScreenPoint(Player.instance!.transform.position);
            Assert.True(MathF.Abs(ps.X - w / 2f) < w / 4f && MathF.Abs(ps.Y - h / 2f) < h / 4f, $"the avatar is at {ps}");

            // Blocks in view show their own colours (lit tops, so compare loosely).
            int shown = 0;
            foreach (var b in map.blocks)
            {
                if (!b || b!.blockModel is null || !b.interactable) continue;
                var r = b.blockModel.GetComponent<MeshRenderer>()!;
                var s = cam.WorldToScreenPoint(b.blockModel.position + new Vector3(0, r.size.Y / 2f, 0));
                if (s.Z <= 0 || s.X < 0 || s.X >= w || s.Y < 0 || s.Y >= h) continue;
                var p = px[(int)s.Y, (int)s.X];
                var c = SceneRenderer.ToRay(r.color);
                if (Math.Abs(p.R * c.G - p.G * c.R) < 40 * 255 && p.R + p.G + p.B > 30) shown++;
            }
            Assert.True(shown >= 3, $"only {shown} generated blocks show in their colours");

            // A wave from every grave.
            var em = Assert.IsType<EndlessEnemyManager>(EnemyManager.instance);
            em.NextWave();
            for (int i = 0; i < 120; i++) Runtime.Step(1f / 60f);
            var graves = EnemyManager.MapGraves();
            Assert.NotEmpty(graves);
            foreach (var g in graves)
                Assert.Contains(em.enemies, e => Vector3.Distance(e.transform.position, g.transform.position) < 8f);

            if (Environment.GetEnvironmentVariable("OREGUARD_TEST_SHOTS") is { Length: > 0 })
            {
                // The whole map from above, for a look at the layout.
                cam.transform.position = Map.Lo2Po(new Vector3(25, 0, 25)) + new Vector3(0, 115, -30);
                cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, 75f * MathF.PI / 180f, 0);
                foreach (var c in map.chunks) c.available = true;
                map.ShowEntireMap();
                Frames.Shot(window, "endless-map", w, h);
            }
        }
        finally
        {
            Runtime.Reset();
        }
    }
}
