/*
 * Turns world bars, world labels and canvas commands into raylib calls. DrawWorldOverlays projects
 * anchors through the camera; Draw walks the command list, keeps the scissor in step with each
 * command's clip and passes the command on to text, texture or shape drawing. DrawShape sets up
 * any rotation, then picks the full, linear or radial path. The scissor is one shared state, not a
 * stack: a helper that narrows it for a fill or a shine must end it and put the command's own clip
 * back, because Draw sets it again only when the clip changes.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop;

/// <summary>
/// Draws the flat layer over the 3D view: labels and bars hanging at world points, then the canvas's
/// draw commands in order (shapes, procedural icons, text runs, clip rectangles).
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    readonly GameFont font;
    /// <summary>
    /// Owned here and released by Dispose; the font comes from the caller and is left alone.
    /// </summary>
    readonly PictureTextures pictures = new();

    public void Dispose() => pictures.Dispose();

    public CanvasRenderer(GameFont font) { this.font = font; }

    public void DrawWorldOverlays(Camera? cam)
    {
        if (cam is null) return;
        var bars = WorldBar.all;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            var p = cam.WorldToScreenPoint(bar.anchor);
            // A depth of zero or less means the anchor is not in front of the camera, so its
            // screen position is of no use.
            if (p.Z <= 0) continue;
            var r = new Rectangle(p.X - bar.size.X / 2, p.Y - bar.size.Y / 2, bar.size.X, bar.size.Y);
            Raylib.DrawRectangleRec(r, SceneRenderer.ToRay(bar.backColor));
            // Out-of-range fills are clamped: 0.25 on a bar 60 wide paints 15 from the left, 1.4
            // paints all 60, and zero leaves only the back.
            float f = Math.Clamp(bar.fill, 0f, 1f);
            if (f > 0) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * f, r.Height), SceneRenderer.ToRay(bar.color));
        }
        var labels = WorldLabel.all;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.text)) continue;
            var p = cam.WorldToScreenPoint(label.anchor);
            if (p.Z <= 0) continue;
            var size = font.Measure(label.text, label.fontSize);
            font.Draw(label.text, new Vector2(p.X - size.X / 2, p.Y - size.Y / 2), label.fontSize, label.bold, SceneRenderer.ToRay(label.color));
        }
    }

    /// <summary>Finds the picture of a camera texture by name (see <see cref="UIDrawKind.Texture"/>).</summary>
    public Func<string, Texture2D?>? cameraTextures { get; init; }

    public void Draw(IReadOnlyList<UIDrawCommand> commands)
    {
        RectF? clip = null;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // Neighbouring commands with equal clips share one scissor. A change ends the old one
            // first, which is all that happens when the new clip is null.
            if (c.clip != clip)
            {
                if (clip is not null) Raylib.EndScissorMode();
                clip = c.clip;
                RestoreClip(clip);
            }
            if (c.color.a <= 0f) continue;
            if (c.kind == UIDrawKind.Text)
            {
                if (!string.IsNullOrEmpty(c.text))
                    font.Draw(c.text, new Vector2(c.rect.x, c.rect.y), c.fontSize, c.bold, SceneRenderer.ToRay(c.color));
            }
            else if (c.kind == UIDrawKind.Texture) DrawTexture(c);
            else DrawShape(c);
        }
        // The last clip would otherwise stay in force and cut whatever is drawn after the canvas.
        if (clip is not null) Raylib.EndScissorMode();
    }

    // A render texture's rows run bottom to top: its source rectangle is taken upside down.
    void DrawTexture(in UIDrawCommand c)
    {
        // Draws nothing when the command names no texture, no lookup is set, or the lookup finds
        // no picture under that name.
        if (c.texture is null || cameraTextures?.Invoke(c.texture) is not { } tex) return;
        var r = c.rect;
        if (r.width <= 0 || r.height <= 0) return;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(r.x, r.y, r.width, r.height),
            Vector2.Zero, 0f, SceneRenderer.ToRay(c.color));
    }

    void DrawShape(in UIDrawCommand c)
    {
        var r = c.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var col = SceneRenderer.ToRay(c.color);
        // Without a fill method the amount is ignored and the shape is drawn whole.
        float fill = c.fill == FillMethod.None ? 1f : Math.Clamp(c.fillAmount, 0f, 1f);
        if (fill <= 0f) return;

        bool rotated = MathF.Abs(c.rotation) > 0.01f;
        if (rotated)
        {
            // Rotation about the rectangle's centre, clockwise on screen (y grows downwards).
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            // The last transform acts first: a point moves to the origin, turns, then moves back.
            // With centre (100, 50) and 90 degrees, (90, 50) becomes (-10, 0), then (0, -10), and
            // lands at (100, 40), so left turns to top.
            Rlgl.Translatef(r.center.X, r.center.Y, 0);
            Rlgl.Rotatef(c.rotation, 0, 0, 1);
            Rlgl.Translatef(-r.center.X, -r.center.Y, 0);
        }
        try
        {
            if (fill >= 1f)
            {
                DrawFullShape(c, r, col);
                // The shine is confined by a scissor, which stays upright, so rotated shapes go
                // without it; partly filled ones do too.
                if (c.material is { } m && !rotated) DrawShine(c, m);
            }
            else if (c.fill == FillMethod.Radial360) DrawRadial(c, fill, col, rotated);
            else DrawLinear(c, fill, col, rotated);
        }
        finally
        {
            // In the finally block so that an exception while drawing cannot leave the matrix
            // pushed and turn later shapes.
            if (rotated)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
        }
    }

    /// <summary>Horizontal fills grow from the left (origin 0) or the right (1); vertical ones from the
    /// bottom (0) or the top (1).</summary>
    void DrawLinear(in UIDrawCommand c, float fill, RColor col, bool rotated)
    {
        var r = c.rect;
        // With x 10, width 200 and fill 0.25, origin 0 covers 10 to 60 and origin 1 covers 160 to
        // 210. Since y grows downwards, a fill from the bottom starts at yMax minus the filled
        // height.
        RectF part = c.fill == FillMethod.Horizontal
            ? (c.fillOrigin == 1 ? new RectF(r.xMax - r.width * fill, r.y, r.width * fill, r.height) : new RectF(r.x, r.y, r.width * fill, r.height))
            : (c.fillOrigin == 1 ? new RectF(r.x, r.y, r.width, r.height * fill) : new RectF(r.x, r.yMax - r.height * fill, r.width, r.height * fill));
        if (rotated)
        {
            // A scissor cannot turn with the shape: the filled part is drawn as the shape itself.
            DrawFullShape(c, part, col);
            return;
        }
        // The whole shape is drawn and cut by the scissor, so its corners and icon keep their
        // proportions instead of being squeezed into the part. If nothing of the part is visible,
        // this returns with the command's clip still in force.
        if (!BeginClip(Intersect(part, c.clip))) return;
        DrawFullShape(c, r, col);
        Raylib.EndScissorMode();
        // Ending the scissor turns clipping off altogether, so the command's own clip has to be
        // set again.
        RestoreClip(c.clip);
    }

    /// <summary>Radial fills start at the top (origin 0), right (1), bottom (2) or left (3) and run clockwise
    /// unless <see cref="UIDrawCommand.fillCounterClockwise"/>.</summary>
    void DrawRadial(in UIDrawCommand c, float fill, RColor col, bool rotated)
    {
        var r = c.rect;
        // Zero degrees points right and angles grow clockwise on screen, so -90 is the top. Origin
        // 1 with fill 0.25 runs from 0 to 90, the lower right quarter, or from 0 to -90 when
        // counterclockwise.
        float start = -90f + 90f * Math.Clamp(c.fillOrigin, 0, 3);
        float end = c.fillCounterClockwise ? start - 360f * fill : start + 360f * fill;
        bool clipped = !rotated;
        if (clipped && !BeginClip(Intersect(r, c.clip))) return;
        float outer = MathF.Min(r.width, r.height) / 2f;
        if (c.shape == SpriteShape.Ring)
            Raylib.DrawRing(r.center, outer - RingWidth(c, outer), outer, start, end, 48, col);
        else
        {
            // Half the diagonal reaches the corners: 60 by 80 gives radius 50, and the scissor
            // trims the sector to the rectangle. A circle keeps half the smaller side, here 30.
            float rad = c.shape == SpriteShape.Circle ? outer : MathF.Sqrt(r.width * r.width + r.height * r.height) / 2f;
            Raylib.DrawCircleSector(r.center, rad, start, end, 48, col);
        }
        if (clipped)
        {
            Raylib.EndScissorMode();
            RestoreClip(c.clip);
        }
    }

    /// <summary>A ring's line width: its thickness, else its corner radius, else a tenth of the smaller side.</summary>
    static float RingWidth(in UIDrawCommand c, float outer)
    {
        float w = c.thickness > 0 ? c.thickness : c.cornerRadius > 0 ? c.cornerRadius : outer * 0.2f;
        // At the upper limit the inner radius is zero and the ring becomes a full disc.
        return Math.Clamp(w, 0.5f, outer);
    }

    /// <summary>
    /// The rectangle is passed apart from the command because a rotated linear fill draws the shape
    /// into its filled part only.
    /// </summary>
    void DrawFullShape(in UIDrawCommand c, RectF r, RColor col)
    {
        switch (c.shape)
        {
            case SpriteShape.Rect:
                Raylib.DrawRectangleRec(ToR(r), col);
                break;
            case SpriteShape.RoundedRect:
            {
                float m = MathF.Min(r.width, r.height);
                // Raylib takes roundness as a share of half the smaller side: radius 10 on 100 by
                // 40 gives 0.5, and any radius from 20 up gives 1.
                float round = m > 0 ? Math.Clamp(c.cornerRadius * 2f / m, 0f, 1f) : 0f;
                if (round <= 0f) Raylib.DrawRectangleRec(ToR(r), col);
                else Raylib.DrawRectangleRounded(ToR(r), round, 8, col);
                break;
            }
            case SpriteShape.Circle:
                Raylib.DrawCircleV(r.center, MathF.Min(r.width, r.height) / 2f, col);
                break;
            case SpriteShape.Ring:
            {
                float outer = MathF.Min(r.width, r.height) / 2f;
                Raylib.DrawRing(r.center, outer - RingWidth(c, outer), outer, 0f, 360f, 48, col);
                break;
            }
            case SpriteShape.Icon:
                // A picture found under the icon's name wins over the procedural icon.
                if (pictures.Find(c.icon) is { } picture) DrawPicture(picture, r, col);
                else Icons.Draw(c.icon ?? "", r, c.color);
                break;
        }
    }

    /// <summary>A picture fitted inside the rectangle, keeping its shape, centred.</summary>
    static void DrawPicture(Texture2D tex, RectF r, RColor tint)
    {
        // The tighter side decides: a 64 by 32 picture in a 40 by 40 rectangle scales by 0.625 to
        // 40 by 20, leaving 10 free above and below.
        float scale = MathF.Min(r.width / tex.Width, r.height / tex.Height);
        float w = tex.Width * scale, h = tex.Height * scale;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
            new Rectangle(r.center.X - w / 2f, r.center.Y - h / 2f, w, h), System.Numerics.Vector2.Zero, 0f, tint);
    }

    /// <summary>An icon's surface effect: a soft band of light sweeping across it every few seconds,
    /// white for "shine", running through the colours for "rainbow".</summary>
    static void DrawShine(in UIDrawCommand c, string material)
    {
        const float Period = 2.4f;
        var r = c.rect;
        if (!BeginClip(Intersect(r, c.clip))) return;
        float t = (float)(Raylib.GetTime() % Period) / Period;
        float band = r.width * 0.22f;
        // The band starts just outside the left edge and ends just outside the right, so the
        // scissor hides its jump back when t wraps to 0.
        float x = r.x - band + (r.width + 2f * band) * t;
        RColor light = material == "rainbow"
            ? Raylib.ColorFromHSV(360f * t, 0.6f, 1f)
            : new RColor((byte)255, (byte)255, (byte)255, (byte)255);
        light.A = (byte)(110 * Math.Clamp(c.color.a, 0f, 1f));
        // Same colour with zero alpha, so the gradient changes only in opacity.
        var clear = light with { A = 0 };
        Raylib.DrawRectangleGradientH((int)x, (int)r.y, (int)(band / 2f), (int)r.height, clear, light);
        Raylib.DrawRectangleGradientH((int)(x + band / 2f), (int)r.y, (int)(band / 2f), (int)r.height, light, clear);
        Raylib.EndScissorMode();
        RestoreClip(c.clip);
    }

    /// <summary>
    /// True means a scissor is set that the caller must end and follow with RestoreClip; false
    /// means the area is empty and the scissor was not touched.
    /// </summary>
    static bool BeginClip(RectF k)
    {
        if (k.width <= 0 || k.height <= 0) return false;
        Scissor(k);
        return true;
    }

    static RectF Intersect(RectF a, RectF? b)
    {
        if (b is not RectF k) return a;
        float x0 = MathF.Max(a.x, k.x), y0 = MathF.Max(a.y, k.y);
        float x1 = MathF.Min(a.xMax, k.xMax), y1 = MathF.Min(a.yMax, k.yMax);
        // Rectangles that do not meet get size zero, never a negative one: spans 0 to 50 and 80 to
        // 120 give width 0, which BeginClip rejects.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static void RestoreClip(RectF? clip)
    {
        if (clip is RectF k) Scissor(k);
    }

    /// <summary>Clips to the whole pixels the rectangle touches.</summary>
    static void Scissor(RectF k) =>
        Raylib.BeginScissorMode((int)MathF.Floor(k.x), (int)MathF.Floor(k.y), (int)MathF.Ceiling(k.width), (int)MathF.Ceiling(k.height));

    static Rectangle ToR(RectF r) => new(r.x, r.y, r.width, r.height);
}
