/*
 * Draws canvas commands in the real window and checks the resulting pixels. The constructor takes
 * a fresh window, adds a camera with Bg as its colour and hooks buildCanvas to the commands list;
 * a test fills that list, calls Render and compares pixels with BgRay. Pixel arrays are indexed
 * row first, as [y, x], with y growing downwards. The world bar test leaves the list empty and
 * draws from a component in the scene instead.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Xunit;
using EColor = OreGuard.Engine.Color;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class CanvasDrawingTests
{
    const int W = 320, H = 240;
    static readonly EColor Bg = new(0.1f, 0.1f, 0.1f);
    readonly GameWindow window;
    readonly List<UIDrawCommand> commands = new();

    public CanvasDrawingTests(WindowFixture fixture)
    {
        if (!WindowFixture.DisplayAvailable) { window = null!; return; }
        window = fixture.Fresh(W, H);
        WindowFixture.AddMainCamera(Bg);
        // The lambda reads the list at each drawing, so a test can add commands after
        // construction, or clear them and render again.
        window.buildCanvas = list => list.AddRange(commands);
    }

    RColor[,] Render() => window.RenderToPixels(W, H);
    static RColor BgRay => SceneRenderer.ToRay(Bg);

    static UIDrawCommand Text(string text, float x, float y, float size, bool bold = false) => new()
    {
        kind = UIDrawKind.Text, text = text, rect = new RectF(x, y, 0, 0), fontSize = size, bold = bold, color = EColor.white,
    };

    static UIDrawCommand Shape(SpriteShape shape, RectF rect, FillMethod fill = FillMethod.None, float amount = 1f, string? icon = null) => new()
    {
        kind = UIDrawKind.Shape, shape = shape, rect = rect, color = EColor.white, fill = fill, fillAmount = amount, icon = icon,
    };

    // Chinese text at the canvas's sizes draws inside the rectangle the font measures, and nothing outside it.
    [WindowTheory]
    [InlineData("矿石守卫", 16f, false)]
    [InlineData("矿石守卫", 32f, true)]
    [InlineData("开始游戏 12/30", 40f, false)]
    [InlineData("金币×250，第3波", 24f, true)]
    [InlineData("Lv.10 · 90%", 20f, false)]
    public void Chinese_text_draws_inside_its_measured_rectangle(string text, float size, bool bold)
    {
        commands.Add(Text(text, 20, 30, size, bold));
        var px = Render();
        var m = window.font.Measure(text, size);
        int inside = Pixels.CountDifferent(px, BgRay, 20, 30, 20 + (int)m.X + 2, 30 + (int)m.Y + 2);
        // Ink must cover over 5% of the box: a measured 64 by 16 needs at least 52 pixels.
        Assert.True(inside > m.X * m.Y * 0.05f, $"only {inside} text pixels in {m}");
        int all = Pixels.CountDifferent(px, BgRay, 0, 0, W, H);
        Assert.Equal(inside, all);
        // Every character, Chinese, Latin, digit or sign, is a real glyph: its own cell has ink.
        float x = 20;
        foreach (var ch in text)
        {
            // Cells are found by adding up single character widths, so this holds only while a
            // string's advance equals the sum of its characters' widths. A space may stay blank
            // but still needs a glyph.
            float w = window.font.Measure(ch.ToString(), size).X;
            if (ch != ' ') Assert.True(Pixels.CountDifferent(px, BgRay, (int)x, 30, (int)(x + w), 30 + (int)m.Y) > 0, $"'{ch}' drew nothing");
            Assert.True(window.font.Has(ch), $"'{ch}' has no glyph");
            x += w;
        }
    }

    // A character the game never used before is added to the atlas and drawn as itself, not as the
    // fallback '?' glyph, from its first frame on.
    [WindowFact]
    public void A_new_character_is_added_and_not_drawn_as_a_question_mark()
    {
        const string rare = "鑫";
        // The test needs a character the atlas does not hold yet; if a game text or another test
        // brings this one in, pick another.
        Assert.False(window.font.Has(rare[0]));
        commands.Add(Text(rare, 10, 10, 48));
        var glyph = Render();
        Assert.True(window.font.Has(rare[0]));
        commands.Clear();
        commands.Add(Text("?", 10, 10, 48));
        var question = Render();
        int differ = 0;
        // This area holds a glyph of size 48 placed at 10, 10; differ counts the places where just
        // one of the two has ink.
        for (int y = 0; y < 70; y++)
            for (int x = 0; x < 70; x++)
                if (Pixels.Near(glyph[y, x], BgRay) != Pixels.Near(question[y, x], BgRay)) differ++;
        Assert.True(differ > 100, "the new character looks like the '?' fallback");
    }

    // Partial fills cover only their part of the shape, from their origin and in their direction.
    [WindowTheory]
    [InlineData(FillMethod.Horizontal, 0, false, 0.5f, 0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1, false, 0.5f, 0.75f, 0.5f, 0.25f, 0.5f)]
    [InlineData(FillMethod.Vertical, 0, false, 0.5f, 0.5f, 0.75f, 0.5f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, false, 0.5f, 0.5f, 0.25f, 0.5f, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 0.75f, 0.25f, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.25f, 0.25f, 0.25f, 0.75f, 0.25f)]
    [InlineData(FillMethod.Radial360, 1, false, 0.25f, 0.75f, 0.75f, 0.75f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, false, 0.5f, 0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 0, false, 0f, -1f, -1f, 0.5f, 0.5f)]
    public void Fills_cover_only_their_part(FillMethod method, int origin, bool counterClockwise, float amount, float inX, float inY, float outX, float outY)
    {
        // Sample points are fractions of this rectangle from its top left. Origin 0 starts a
        // radial fill at the top: a clockwise quarter inks (0.75, 0.25), the upper right, and a
        // counterclockwise one (0.25, 0.25), the upper left. A vertical fill with origin 0 rises
        // from the bottom, so 0.75 down is inked and 0.25 is not.
        var rect = new RectF(100, 60, 120, 120);
        var cmd = Shape(SpriteShape.Rect, rect, method, amount);
        cmd.fillOrigin = origin;
        cmd.fillCounterClockwise = counterClockwise;
        commands.Add(cmd);
        var px = Render();
        RColor At(float fx, float fy) => px[(int)(rect.y + fy * rect.height), (int)(rect.x + fx * rect.width)];
        // A negative inX marks the row with amount 0, where nothing is filled and only the empty
        // point is checked.
        if (inX >= 0) Assert.True(Pixels.Near(At(inX, inY), SceneRenderer.ToRay(EColor.white)), "the filled part is not drawn");
        Assert.True(Pixels.Near(At(outX, outY), BgRay), "the unfilled part is drawn");
    }

    // Shapes stay in their rectangle; rounded corners, circles and rings leave their corners empty.
    [WindowTheory]
    [InlineData(SpriteShape.Rect, true, true)]
    [InlineData(SpriteShape.RoundedRect, false, true)]
    [InlineData(SpriteShape.Circle, false, true)]
    [InlineData(SpriteShape.Ring, false, false)]
    public void Shapes_keep_to_their_outline(SpriteShape shape, bool cornerInked, bool centreInked)
    {
        var rect = new RectF(110, 70, 100, 100);
        var cmd = Shape(shape, rect);
        cmd.cornerRadius = 24;
        commands.Add(cmd);
        var px = Render();
        // This point lies 2 pixels in from the top left corner on both axes. With a corner radius
        // of 24 the arc's centre is 22 pixels away each way, about 31 in all, so the point is
        // outside the rounding.
        Assert.Equal(cornerInked, !Pixels.Near(px[72, 112], BgRay));
        Assert.Equal(centreInked, !Pixels.Near(px[120, 160], BgRay));
        Assert.Equal(0, Pixels.CountDifferent(px, BgRay, 0, 0, W, 68));
        Assert.Equal(0, Pixels.CountDifferent(px, BgRay, 0, 172, W, H));
    }

    // A rotated shape turns clockwise about its centre: an arrow pointing right points down at 90 degrees.
    [WindowTheory]
    [InlineData(0f, 1, 0)]
    [InlineData(90f, 0, 1)]
    [InlineData(180f, -1, 0)]
    public void Rotation_turns_shapes_clockwise(float degrees, int dx, int dy)
    {
        var cmd = Shape(SpriteShape.Icon, new RectF(130, 90, 60, 60), icon: "arrow");
        cmd.rotation = degrees;
        commands.Add(cmd);
        var px = Render();
        // The arrow's head is near its tip; its opposite side holds only the thin shaft.
        bool Ink(int x, int y) => !Pixels.Near(px[y, x], BgRay);
        // The probe sits 8 pixels along the pointing direction and 10 to the side, beyond the thin
        // shaft. At 0 degrees that is (168, 130) for the head and (152, 130) for the tail; at 90
        // degrees (170, 128) and (170, 112).
        Assert.True(Ink(160 + dx * 8 + dy * 10, 120 + dy * 8 + dx * 10), "no arrow head on the pointing side");
        Assert.False(Ink(160 - dx * 8 + dy * 10, 120 - dy * 8 + dx * 10), "the tail side is as wide as the head");
    }

    // A ring is as wide as its thickness (or its corner radius), and hollow inside.
    [WindowTheory]
    [InlineData(4f, 0f, false)]
    [InlineData(20f, 0f, true)]
    [InlineData(0f, 20f, true)]
    public void Rings_have_their_line_width(float thickness, float cornerRadius, bool inkedTenPixelsIn)
    {
        var cmd = Shape(SpriteShape.Ring, new RectF(110, 70, 100, 100));
        cmd.thickness = thickness;
        cmd.cornerRadius = cornerRadius;
        commands.Add(cmd);
        var px = Render();
        // The ring's left edge is at x = 110, so this probe is 12 pixels in: past a line of 4,
        // within one of 20. The row with thickness 0 expects the same as 20, since the corner
        // radius then gives the width.
        Assert.Equal(inkedTenPixelsIn, !Pixels.Near(px[120, 112 + 10], BgRay));
        Assert.False(!Pixels.Near(px[120, 160], BgRay), "the ring is filled in");
        Assert.True(!Pixels.Near(px[120, 112], BgRay), "the ring's outer edge is missing");
    }

    // A clip rectangle (scroll views) cuts what is drawn under it, and the clip ends with its commands.
    [WindowFact]
    public void Clip_rectangles_cut_and_end()
    {
        var clipped = Shape(SpriteShape.Rect, new RectF(0, 0, W, H));
        clipped.clip = new RectF(50, 50, 40, 30);
        commands.Add(clipped);
        commands.Add(Shape(SpriteShape.Rect, new RectF(200, 200, 10, 10)));
        var px = Render();
        // The first command would fill the window but keeps 40 by 30 = 1200 pixels; the second
        // lies outside that clip, so its 100 are there only if the clip has ended.
        Assert.Equal(40 * 30 + 10 * 10, Pixels.CountDifferent(px, BgRay, 0, 0, W, H));
    }

    public static TheoryData<string> IconNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in Icons.Names) d.Add(n);
        // An unknown name goes through the same check, so it too must draw something inside the
        // rectangle.
        d.Add("no-such-icon");
        return d;
    }

    // Every icon draws something, and only inside its rectangle.
    [WindowTheory]
    [MemberData(nameof(IconNames))]
    public void Icons_draw_inside_their_rectangle(string name)
    {
        commands.Add(Shape(SpriteShape.Icon, new RectF(130, 90, 60, 60), icon: name));
        var px = Render();
        int inside = Pixels.CountDifferent(px, BgRay, 129, 89, 192, 152);
        Assert.True(inside > 60 * 60 / 40, $"{name}: only {inside} pixels");
        Assert.Equal(inside, Pixels.CountDifferent(px, BgRay, 0, 0, W, H));
    }

    // Labels and bars hang at their world points; behind the camera they are not drawn.
    [WindowFact]
    public void World_labels_and_bars_follow_their_anchor()
    {
        var cam = Camera.main!;
        cam.transform.position = new Vector3(0, 0, -10);
        var go = new GameObject("Label");
        go.transform.position = new Vector3(2, 1, 0);
        var bar = go.AddComponent<WorldBar>();
        bar.fill = 0.5f;
        bar.size = new Vector2(40, 8);
        bar.color = EColor.green;
        Runtime.Step(1f / 60f);
        var p = cam.WorldToScreenPoint(bar.anchor);
        var px = Render();
        // The bar is 40 wide and centred on its anchor, so 10 pixels to either side is the middle
        // of each half. The right half only has to differ from green, which lets a backing colour
        // show there.
        Assert.True(Pixels.Near(px[(int)p.Y, (int)p.X - 10], SceneRenderer.ToRay(EColor.green), 10), "the filled half is missing");
        Assert.False(Pixels.Near(px[(int)p.Y, (int)p.X + 10], SceneRenderer.ToRay(EColor.green), 10), "the empty half is filled");

        // The camera stands at z = -10 and sees the object at z = 0, so z = -20 is behind it.
        go.transform.position = new Vector3(0, 0, -20);
        Assert.Equal(0, Pixels.CountDifferent(Render(), BgRay, 0, 0, W, H));
    }
}
