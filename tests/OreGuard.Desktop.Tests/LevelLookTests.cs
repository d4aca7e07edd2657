using System.Numerics;
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;
using EColor = OreGuard.Engine.Color;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>Level 1 through the quick start, drawn by the real renderer from the game's camera.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelLookTests
{
    readonly WindowFixture fixture;

    public LevelLookTests(WindowFixture fixture) => this.fixture = fixture;

    /// <summary>The colour a face pointing up shows under the renderer's light.</summary>
    static RColor LitTop(SceneRenderer scene, EColor c)
    {
        float d = MathF.Max(0f, Vector3.Dot(Vector3.UnitY, Vector3.Normalize(scene.lightDirection)));
        float l = scene.ambient + (1f - scene.ambient) * d;
        return SceneRenderer.ToRay(new EColor(c.r * l, c.g * l, c.b * l));
    }

    static MeshRenderer FloorOf(Map map, int x, int z)
    {
        var at = Map.Lo2Po(new Vector3(x, 0, z));
        return map.chunks[Map.DetermineChunk(new Vector3(x, 0, z))].GetComponentsInChildren<MeshRenderer>(true)
            .First(r => r.gameObject.name.Contains("Floor") && Vector3.Distance(r.transform.position, at) < 1e-3f);
    }

    static Vector3 TopOf(MeshRenderer r)
    {
        r.GetWorldMatrix(out var c, out _);
        return c + new Vector3(0, r.size.Y / 2f * r.transform.lossyScale.Y, 0);
    }

    // The opening view, in both orientations: the avatar near the middle with the cells beside it in
    // view, the floor's two checker colours, a plain block, an ore fleck and the dark covers of both
    // chunk shades each show their own lit colour where the camera projects them.
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Level_one_shows_floor_blocks_ore_and_cover(int w, int h)
    {
        var window = fixture.Fresh(w, h);
        using var saves = new TempSaves("look");
        try
        {
            GameBoot.Boot(1);
            for (int i = 0; i < 60; i++) Runtime.Step(1f / 60f);
            // The picture's size stands for the window's (the quick start turns the game portrait).
            Screen.width = w; Screen.height = h;
            var map = Map.instance!;
            var cam = Camera.main!;
            // The world alone: the interface draws over it and has its own tests.
            window.buildCanvas = null;
            var px = window.RenderToPixels(w, h);

            bool OnScreen(Vector3 s, float margin) => s.Z > 0 && s.X > margin && s.X < w - margin && s.Y > margin && s.Y < h - margin;
            var centre = new Vector2(w / 2f, h / 2f);
            float FromCentre(Vector3 world) { var s = cam.WorldToScreenPoint(world); return OnScreen(s, 80) ? Vector2.Distance(new(s.X, s.Y), centre) : float.MaxValue; }
            void Shows(string what, Vector3 world, EColor color)
            {
                var s = cam.WorldToScreenPoint(world);
                Assert.True(OnScreen(s, 0), $"{what} projects off screen at {s}");
                var p = px[(int)s.Y, (int)s.X];
                var want = LitTop(window.scene, color);
                Assert.True(Pixels.Near(p, want, 8), $"{what} at {s}: pixel ({p.R},{p.G},{p.B}), expected ({want.R},{want.G},{want.B})");
            }

            // The avatar near the middle, two cells to each side in view.
            var player = Player.instance!.transform.position;
            var ps = cam.WorldToScreenPoint(player);
            Assert.True(MathF.Abs(ps.X - w / 2f) < w / 4f && MathF.Abs(ps.Y - h / 2f) < h / 4f, $"the avatar is at {ps} of {w}x{h}");
            float cell = (Map.Lo2Po(Vector3.UnitX) - Map.Lo2Po(Vector3.Zero)).X;
            foreach (var side in new[] { -2.5f * cell, 2.5f * cell })
                Assert.True(OnScreen(cam.WorldToScreenPoint(player + new Vector3(side, 0, 0)), 0), $"{side} units beside the avatar is off screen");

            // Floor: open reachable cells with open ground in front (nothing nearer hides them), clear of the avatar.
            Map.ParseLocation(Map.Po2Lo(player), out var ax, out var az);
            var floors = new Dictionary<EColor, Vector3>();
            for (int x = 0; x < map.grids.Count; x++)
                for (int z = 1; z < map.grids[x].Count; z++)
                {
                    if (map.grids[x][z].blocked || map.grids[x][z - 1].blocked || map.grids[x][z].GetGroup().group != 0) continue;
                    if (x == ax && (z == az || z == az + 1)) continue;
                    var top = TopOf(FloorOf(map, x, z));
                    if (FromCentre(top) < float.MaxValue) floors.TryAdd(FloorOf(map, x, z).color, top);
                }
            Assert.Equal(2, floors.Count);
            foreach (var (color, at) in floors) Shows("floor", at, color);

            // The diggable blocks beside the open ground: a plain one, and an ore one's top fleck.
            var open = map.blocks.Where(b => b && b!.interactable).Select(b => b!).ToList();
            MeshRenderer Model(Block b) => b.blockModel!.GetComponent<MeshRenderer>()!;
            MeshRenderer[] Flecks(Block b) => b.blockModel!.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.transform != b.blockModel).ToArray();
            var plain = open.Where(b => Flecks(b).Length == 0).MinBy(b => FromCentre(TopOf(Model(b))));
            Assert.NotNull(plain);
            Shows("plain block", TopOf(Model(plain!)), Model(plain!).color);
            var ore = open.Where(b => Flecks(b).Length > 0).MinBy(b => FromCentre(TopOf(Model(b))));
            Assert.NotNull(ore);
            var fleck = Flecks(ore!).MaxBy(r => TopOf(r).Y)!;
            Assert.NotEqual(Model(ore!).color, fleck.color);
            Shows("ore fleck", TopOf(fleck), fleck.color);

            // The covers: the nearest covered cell of each chunk shade.
            var caps = new List<MeshRenderer>();
            for (int x = 0; x < map.grids.Count; x++)
                for (int z = 0; z < map.grids[x].Count; z++)
                    if (map.CheckDark(new Vector3(x, 0, z)))
                        caps.Add(map.darkBlocks[x][z]!.GetComponentsInChildren<MeshRenderer>(true).MaxBy(r => TopOf(r).Y)!);
            var shades = caps.GroupBy(r => r.color).Select(g => g.MinBy(r => FromCentre(TopOf(r)))!).ToList();
            Assert.Equal(2, shades.Count);
            foreach (var cap in shades)
            {
                Assert.True(cap.color.r < 0.25f && cap.color.g < 0.25f && cap.color.b < 0.25f, $"cover colour {cap.color} is not dark");
                Shows("cover", TopOf(cap), cap.color);
            }
        }
        finally
        {
        }
    }

    // The map is drawn merged; a block that breaks leaves the merged picture in the frame it breaks (its
    // model shrinks away on its own), and the floor shows where it stood.
    [WindowFact]
    public void A_broken_block_leaves_the_merged_map_at_once()
    {
        var window = fixture.Fresh(720, 1280);
        using var saves = new TempSaves("break");
        try
        {
            GameBoot.Boot(1);
            for (int i = 0; i < 60; i++) Runtime.Step(1f / 60f);
            Screen.width = 720; Screen.height = 1280;
            window.buildCanvas = null;
            var cam = Camera.main!;
            var map = Map.instance!;
            window.RenderToPixels(720, 1280);
            var block = map.blocks.Where(b => b && b!.interactable).Select(b => b!)
                .MinBy(b => Vector3.Distance(b.transform.position, Player.instance!.transform.position))!;
            var model = block.blockModel!.GetComponent<MeshRenderer>()!;
            Assert.True(StaticMeshes.Merged(model), "the block is not drawn merged");
            var top = cam.WorldToScreenPoint(TopOf(model));

            block.Break();
            Runtime.Step(1f / 60f);
            window.RenderToPixels(720, 1280);
            Assert.False(StaticMeshes.Merged(model), "the broken block is still in the merged map");
            Assert.True(window.scene.staticMeshes.rebuilt > 0);

            for (int i = 0; i < 60; i++) Runtime.Step(1f / 60f);
            var px = window.RenderToPixels(720, 1280);
            var p = px[(int)top.Y, (int)top.X];
            var was = SceneRenderer.ToRay(model.color);
            Assert.False(Pixels.Near(p, LitTop(window.scene, model.color), 8), $"the block's top still shows at {top} ({p.R},{p.G},{p.B}), block ({was.R},{was.G},{was.B})");
        }
        finally
        {
        }
    }
}
