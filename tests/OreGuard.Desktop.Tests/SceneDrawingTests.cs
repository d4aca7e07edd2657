using System.Numerics;
using OreGuard.Engine;
using Xunit;
using EColor = OreGuard.Engine.Color;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests
{
    const int W = 320, H = 240;
    readonly GameWindow window;

    public SceneDrawingTests(WindowFixture fixture)
    {
        if (!WindowFixture.DisplayAvailable) { window = null!; return; }
        window = fixture.Fresh(W, H);
    }

    static Camera MakeCamera(Vector3 position, Vector3 euler, EColor background)
    {
        var cam = WindowFixture.AddMainCamera(background);
        cam.transform.position = position;
        cam.transform.rotation = QuaternionUtil.Euler(euler);
        cam.fieldOfView = 60;
        return cam;
    }

    /// <summary>A block set up before it is switched on, as a template's copy is (a static one is then
    /// among the static renderers the window merges).</summary>
    static MeshRenderer MakeBlock(Vector3 position, EColor color, PrimitiveShape shape = PrimitiveShape.Cube, bool isStatic = true)
    {
        var go = new GameObject("Block");
        go.SetActive(false);
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.isStatic = isStatic;
        go.SetActive(true);
        return r;
    }

    /// <summary>True when the pixel shows the base colour (lit: the channels that are 1 are bright, the zero ones dark).</summary>
    static bool Shows(RColor px, EColor baseColor)
    {
        bool Channel(byte v, float b) => b > 0.5f ? v > 90 : v < 40;
        return Channel(px.R, baseColor.r) && Channel(px.G, baseColor.g) && Channel(px.B, baseColor.b);
    }

    static RColor At(RColor[,] px, Vector3 screen) =>
        px[Math.Clamp((int)screen.Y, 0, H - 1), Math.Clamp((int)screen.X, 0, W - 1)];

    // The block field from several camera headings: each block shows its own solid colour exactly where
    // the camera's projection puts it (left stays left: the picture is not mirrored).
    [WindowTheory]
    [InlineData(0f, 50f)]
    [InlineData(90f, 60f)]
    [InlineData(180f, 45f)]
    [InlineData(-35f, 70f)]
    public void Block_field_draws_each_colour_where_the_camera_projects_it(float yaw, float pitch)
    {
        var bg = new EColor(0.1f, 0.1f, 0.1f);
        var colors = new[] { EColor.red, EColor.green, EColor.blue, new EColor(1, 1, 0), new EColor(1, 0, 1), new EColor(0, 1, 1) };
        var blocks = new List<MeshRenderer>();
        for (int i = 0; i < colors.Length; i++)
            blocks.Add(MakeBlock(new Vector3((i % 3 - 1) * 2.2f, 0.5f, (i / 3 - 0.5f) * 2.2f), colors[i]));

        var rot = QuaternionUtil.Euler(new Vector3(pitch, yaw, 0));
        var cam = MakeCamera(Vector3.Zero - Vector3.Transform(Vector3.UnitZ, rot) * 10f + new Vector3(0, 0.5f, 0), new Vector3(pitch, yaw, 0), bg);
        Runtime.Step(1f / 60f);

        var px = window.RenderToPixels(W, H);
        foreach (var b in blocks)
        {
            var top = cam.WorldToScreenPoint(b.transform.position + new Vector3(0, 0.5f, 0));
            Assert.True(top.X > 0 && top.X < W && top.Y > 0 && top.Y < H, $"block {b.color} projects off screen at {top}");
            var p = At(px, top);
            Assert.True(Shows(p, b.color), $"yaw {yaw}: pixel at {top} is ({p.R},{p.G},{p.B}), expected the colour {b.color}");
        }
        Assert.True(Pixels.Near(px[1, 1], SceneRenderer.ToRay(bg)), "the corner shows the camera's background");
    }

    // Each primitive shape draws around its centre and nothing at a point well beside it.
    [WindowTheory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Quad)]
    public void Each_shape_draws_at_its_place(PrimitiveShape shape)
    {
        var bg = new EColor(0, 0, 0);
        // Looking down at 60 degrees from the -Z side: planes (facing up) and quads (facing -Z) face the camera.
        var cam = MakeCamera(new Vector3(0, 3.5f, -2f), new Vector3(60, 0, 0), bg);
        var r = MakeBlock(new Vector3(0, 0, 0), EColor.red, shape);
        r.size = new Vector3(1.2f, 1.2f, 1.2f);
        Runtime.Step(1f / 60f);
        var px = window.RenderToPixels(W, H);
        var c = cam.WorldToScreenPoint(r.transform.position);
        Assert.True(Shows(At(px, c), EColor.red), $"{shape}: its centre pixel is not red");
        var beside = cam.WorldToScreenPoint(new Vector3(2.5f, 0, 0));
        Assert.True(Pixels.Near(At(px, beside), SceneRenderer.ToRay(bg)), $"{shape}: drawn far beyond its size");
    }

    // Culling keeps what reaches into the view: a long wall whose centre lies outside the picture,
    // and a block right in front of the near plane.
    [WindowFact]
    public void Culling_keeps_objects_that_reach_into_the_view()
    {
        var bg = new EColor(0, 0, 0);
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, bg);
        var wall = MakeBlock(new Vector3(12, 0, 0), EColor.green, isStatic: false);
        wall.size = new Vector3(26, 1, 1);
        var behind = MakeBlock(new Vector3(0, 0, -20), EColor.blue, isStatic: false);
        Runtime.Step(1f / 60f);
        var px = window.RenderToPixels(W, H);
        Assert.True(Shows(At(px, cam.WorldToScreenPoint(new Vector3(0.5f, 0, -0.5f))), EColor.green), "the wall reaching into view was culled");
        Assert.Equal(1, window.scene.culledRenderers);
        Assert.True(behind.isActiveAndEnabled);
    }

    // Moving, recolouring, deactivating and re-enabling a static block shows up in the next frame.
    [WindowFact]
    public void Static_blocks_follow_changes_of_place_colour_and_activity()
    {
        var bg = new EColor(0, 0, 0);
        var cam = MakeCamera(new Vector3(0, 6, -6), new Vector3(45, 0, 0), bg);
        var block = MakeBlock(new Vector3(-2, 0.5f, 0), EColor.red);
        Runtime.Step(1f / 60f);
        var left = cam.WorldToScreenPoint(new Vector3(-2, 1f, 0));
        var right = cam.WorldToScreenPoint(new Vector3(2, 1f, 0));
        Assert.True(Shows(At(window.RenderToPixels(W, H), left), EColor.red));

        block.transform.position = new Vector3(2, 0.5f, 0);
        block.color = EColor.blue;
        var px = window.RenderToPixels(W, H);
        Assert.True(Pixels.Near(At(px, left), SceneRenderer.ToRay(bg)), "the old place still shows the block");
        Assert.True(Shows(At(px, right), EColor.blue), "the block did not move or change colour");

        block.gameObject.SetActive(false);
        Assert.True(Pixels.Near(At(window.RenderToPixels(W, H), right), SceneRenderer.ToRay(bg)), "an inactive block is drawn");
        block.gameObject.SetActive(true);
        block.SetMaterial("missing");
        Assert.True(Shows(At(window.RenderToPixels(W, H), right), EColor.blue), "a re-activated block is not drawn");
    }

    // Light falls from above: a white block's top is brighter than its side facing the camera, also
    // when the block is flattened or placed mirrored.
    [WindowTheory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(2f, 0.4f, 2f, 1f)]
    [InlineData(1f, 1f, 1f, -1f)]
    public void Tops_are_lit_more_than_sides(float sx, float sy, float sz, float mirrorX)
    {
        var cam = MakeCamera(new Vector3(0, 4, -6), new Vector3(35, 0, 0), EColor.black);
        var block = MakeBlock(Vector3.Zero, EColor.white);
        block.size = new Vector3(sx, sy, sz);
        block.transform.localScale = new Vector3(mirrorX, 1, 1);
        Runtime.Step(1f / 60f);
        var px = window.RenderToPixels(W, H);
        var top = At(px, cam.WorldToScreenPoint(new Vector3(0, sy / 2, 0)));
        var side = At(px, cam.WorldToScreenPoint(new Vector3(0, 0, -sz / 2)));
        Assert.True(top.R > 200, $"the top is dark ({top.R})");
        Assert.True(top.R > side.R + 20, $"top {top.R} is not brighter than the side {side.R}");
    }

    // Static cubes are merged with the faces other boxes cover left out: the top of a block under
    // another, every face of a block inside a bigger one; the faces left are drawn, and they come back
    // in the frame the covering box goes.
    [WindowFact]
    public void Covered_faces_of_static_blocks_are_left_out_and_return_when_uncovered()
    {
        var bg = new EColor(0, 0, 0);
        var cam = MakeCamera(new Vector3(0, 6, -6), new Vector3(45, 0, 0), bg);
        MakeBlock(new Vector3(0, 0.5f, 0), EColor.red);
        var upper = MakeBlock(new Vector3(0, 1.5f, 0), EColor.green);
        var shell = MakeBlock(new Vector3(-3, 0.5f, 0), new EColor(0.05f, 0.05f, 0.05f));
        shell.size = new Vector3(1.2f, 1.2f, 1.2f);
        MakeBlock(new Vector3(-3, 0.5f, 0), EColor.blue).size = new Vector3(0.8f, 0.8f, 0.8f);
        Runtime.Step(1f / 60f);
        var px = window.RenderToPixels(W, H);
        var statics = window.scene.staticMeshes;
        // Seen from above, in front and to the right of the shell: the upper block's top and both front
        // faces, the shell's top, front and right side; nothing of the block inside the shell, not the
        // lower block's top (faces turned away from the eye are not drawn either).
        Assert.Equal(6, statics.drawnFaces);
        Assert.True(Shows(At(px, cam.WorldToScreenPoint(new Vector3(0, 2f, 0))), EColor.green));

        upper.gameObject.SetActive(false);
        shell.gameObject.SetActive(false);
        px = window.RenderToPixels(W, H);
        Assert.Equal(5, statics.drawnFaces);
        Assert.True(Shows(At(px, cam.WorldToScreenPoint(new Vector3(0, 1f, 0))), EColor.red), "the lower block's top did not come back");
        Assert.True(Shows(At(px, cam.WorldToScreenPoint(new Vector3(-3, 0.9f, 0))), EColor.blue), "the inner block did not show");
    }

    // The layers the camera keeps in front are drawn over what stands before them.
    [WindowFact]
    public void Front_layers_are_drawn_over_the_scenery()
    {
        var bg = new EColor(0, 0, 0);
        var cam = MakeCamera(new Vector3(0, 0.5f, -6), Vector3.Zero, bg);
        var wall = MakeBlock(new Vector3(0, 0.5f, -2), EColor.blue);
        wall.size = new Vector3(3, 3, 0.2f);
        var avatar = new GameObject("Avatar") { layer = 10 };
        avatar.transform.position = new Vector3(0, 0.5f, 0);
        var body = MakeBlock(Vector3.Zero, EColor.red, isStatic: false);
        body.transform.SetParent(avatar.transform, false);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 0));
        Runtime.Step(1f / 60f);
        Assert.True(Shows(At(window.RenderToPixels(W, H), centre), EColor.blue), "the wall does not hide what is behind it");
        cam.frontLayerMask = 1 << 10;
        Assert.True(Shows(At(window.RenderToPixels(W, H), centre), EColor.red), "the front layer is hidden by the wall");
    }

    /// <summary>Draws frames with nothing changing until the merged scenery is copied from its kept picture.</summary>
    RColor[,] DrawUntilKept()
    {
        for (int i = 0; i < 4; i++)
        {
            var px = window.RenderToPixels(W, H);
            if (window.scene.staticPictureUsed) return px;
        }
        throw new Xunit.Sdk.XunitException("the scenery's picture was never kept with nothing changing");
    }

    // With the camera still the scenery is copied from the picture kept of it: the frame is the one drawn
    // afresh, a moving block behind a wall stays hidden and one in front shows; a camera turn is seen at once.
    [WindowFact]
    public void Kept_scenery_picture_shows_the_same_frame_and_hides_what_stands_behind_it()
    {
        var bg = new EColor(0, 0, 0);
        var cam = MakeCamera(new Vector3(0, 3, -6), new Vector3(25, 0, 0), bg);
        var wall = MakeBlock(new Vector3(0, 0.5f, 0), EColor.blue);
        wall.size = new Vector3(3, 2, 0.4f);
        MakeBlock(new Vector3(-2.5f, 0.5f, 2), EColor.green);
        var hidden = MakeBlock(new Vector3(0, 0.5f, 1.5f), EColor.red, isStatic: false);
        var shown = MakeBlock(new Vector3(2.5f, 0.5f, -1), EColor.red, isStatic: false);
        shown.size = new Vector3(0.6f, 0.6f, 0.6f);
        Runtime.Step(1f / 60f);
        var fresh = window.RenderToPixels(W, H);
        Assert.False(window.scene.staticPictureUsed);

        var kept = DrawUntilKept();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Assert.True(fresh[y, x].Equals(kept[y, x]), $"pixel ({x},{y}) is {kept[y, x]} from the kept picture, {fresh[y, x]} drawn afresh");
        Assert.True(Shows(At(kept, cam.WorldToScreenPoint(new Vector3(0, 1.5f, -0.2f))), EColor.blue), "the block behind the wall shows through it");
        Assert.True(Shows(At(kept, cam.WorldToScreenPoint(shown.transform.position)), EColor.red), "the block in front of the scenery is hidden");

        // The kept picture moves with the camera: the green block now stands at the centre.
        cam.transform.rotation = QuaternionUtil.Euler(new Vector3(25, -20, 0));
        var turned = window.RenderToPixels(W, H);
        Assert.False(window.scene.staticPictureUsed);
        Assert.True(Shows(At(turned, cam.WorldToScreenPoint(new Vector3(-2.5f, 1f, 2))), EColor.green), "the turned view shows the old picture");
    }

    // A picture kept at one size gives way when the scenery is drawn at another: every frame at the new
    // size, the first of them and those that keep a new picture, is drawn into its own target.
    [WindowFact]
    public void Pictures_at_a_new_size_after_a_kept_one_are_drawn_whole()
    {
        var cam = MakeCamera(new Vector3(0, 3, -6), new Vector3(25, 0, 0), new EColor(0, 0, 0));
        MakeBlock(new Vector3(0, 0.5f, 0), EColor.blue);
        Runtime.Step(1f / 60f);
        DrawUntilKept();
        const int w2 = W / 2, h2 = H / 2;
        for (int i = 0; i < 4; i++)
        {
            var px = window.RenderToPixels(w2, h2);
            var (sw, sh) = (Screen.width, Screen.height);
            Screen.width = w2; Screen.height = h2;
            var centre = cam.WorldToScreenPoint(new Vector3(0, 1f, 0));
            Screen.width = sw; Screen.height = sh;
            Assert.True(Shows(At(px, centre), EColor.blue), $"frame {i} at the new size does not show the block");
        }
    }

    // A block broken (switched off), recoloured or shrunk while the scenery is copied from its kept
    // picture is gone or changed in that same frame (the ground under them stays merged).
    [WindowFact]
    public void Changes_of_blocks_show_in_their_frame_while_the_camera_keeps_still()
    {
        var bg = new EColor(0, 0, 0);
        var cam = MakeCamera(new Vector3(0, 6, -6), new Vector3(45, 0, 0), bg);
        var broken = MakeBlock(new Vector3(-2, 0.5f, 0), EColor.red);
        var recoloured = MakeBlock(new Vector3(2, 0.5f, 0), EColor.green);
        MakeBlock(new Vector3(0, -0.5f, 0), new EColor(0.5f, 0.5f, 0.5f)).size = new Vector3(8, 1, 4);
        Runtime.Step(1f / 60f);
        var left = cam.WorldToScreenPoint(new Vector3(-2, 1f, 0));
        var right = cam.WorldToScreenPoint(new Vector3(2, 1f, 0));
        Assert.True(Shows(At(DrawUntilKept(), left), EColor.red));

        broken.gameObject.SetActive(false);
        recoloured.color = EColor.blue;
        var px = window.RenderToPixels(W, H);
        Assert.False(Shows(At(px, left), EColor.red), "the broken block is still drawn");
        Assert.True(Shows(At(px, right), EColor.blue), "the recoloured block keeps its old colour");

        DrawUntilKept();
        recoloured.transform.localScale = Vector3.Zero;
        Assert.False(Shows(At(window.RenderToPixels(W, H), right), EColor.blue), "the block shrunk to nothing is still drawn");
    }

    // A child block moves with its parent.
    [WindowFact]
    public void Child_renderers_follow_their_parent()
    {
        var bg = new EColor(0, 0, 0);
        var cam = MakeCamera(new Vector3(0, 6, -6), new Vector3(45, 0, 0), bg);
        var parent = new GameObject("Parent");
        var child = MakeBlock(Vector3.Zero, EColor.green);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0.5f, 0);
        window.RenderToPixels(W, H);
        parent.transform.position = new Vector3(2.5f, 0, 0);
        var px = window.RenderToPixels(W, H);
        Assert.True(Shows(At(px, cam.WorldToScreenPoint(new Vector3(2.5f, 1f, 0))), EColor.green));
        Assert.True(Pixels.Near(At(px, cam.WorldToScreenPoint(new Vector3(0, 1f, 0))), SceneRenderer.ToRay(bg)));
    }
}
