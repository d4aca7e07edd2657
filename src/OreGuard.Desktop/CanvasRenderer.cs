using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Raylib_cs;
using EColor = OreGuard.Engine.Color;
using RColor = Raylib_cs.Color;

namespace OreGuard.Desktop;

/// <summary>
/// Draws the flat layer over the 3D view: labels and bars hanging at world points, then the canvas's
/// draw commands in order (shapes, procedural icons, text runs, clip rectangles).
/// </summary>
public sealed class CanvasRenderer
{
    readonly GameFont font;

    public CanvasRenderer(GameFont font) { this.font = font; }

    public void DrawWorldOverlays(Camera? cam)
    {
        if (cam is null) return;
        foreach (var bar in WorldBar.all)
        {
            var p = cam.WorldToScreenPoint(bar.anchor);
            if (p.Z <= 0) continue;
            var r = new Rectangle(p.X - bar.size.X / 2, p.Y - bar.size.Y / 2, bar.size.X, bar.size.Y);
            Raylib.DrawRectangleRec(r, SceneRenderer.ToRay(bar.backColor));
            float f = Math.Clamp(bar.fill, 0f, 1f);
            if (f > 0) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * f, r.Height), SceneRenderer.ToRay(bar.color));
        }
        foreach (var label in WorldLabel.all)
        {
            if (string.IsNullOrEmpty(label.text)) continue;
            var p = cam.WorldToScreenPoint(label.anchor);
            if (p.Z <= 0) continue;
            var size = font.Measure(label.text, label.fontSize);
            font.Draw(label.text, new Vector2(p.X - size.X / 2, p.Y - size.Y / 2), label.fontSize, label.bold, SceneRenderer.ToRay(label.color));
        }
    }

    public void Draw(IReadOnlyList<UIDrawCommand> commands)
    {
        RectF? clip = null;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.clip != clip)
            {
                if (clip is not null) Raylib.EndScissorMode();
                clip = c.clip;
                if (clip is RectF k)
                    Raylib.BeginScissorMode((int)MathF.Floor(k.x), (int)MathF.Floor(k.y), (int)MathF.Ceiling(k.width), (int)MathF.Ceiling(k.height));
            }
            if (c.color.a <= 0f) continue;
            if (c.kind == UIDrawKind.Text)
            {
                if (!string.IsNullOrEmpty(c.text))
                    font.Draw(c.text, new Vector2(c.rect.x, c.rect.y), c.fontSize, c.bold, SceneRenderer.ToRay(c.color));
            }
            else DrawShape(c);
        }
        if (clip is not null) Raylib.EndScissorMode();
    }

    void DrawShape(in UIDrawCommand c)
    {
        var r = c.rect;
        if (r.width <= 0 || r.height <= 0) return;
        var col = SceneRenderer.ToRay(c.color);
        float fill = c.fill == FillMethod.None ? 1f : Math.Clamp(c.fillAmount, 0f, 1f);
        if (fill <= 0f) return;

        bool partial = fill < 1f;
        if (partial && c.fill != FillMethod.Radial360)
        {
            // Horizontal fills grow from the left, vertical ones from the bottom: clip to the filled part.
            var f = c.fill == FillMethod.Horizontal
                ? new RectF(r.x, r.y, r.width * fill, r.height)
                : new RectF(r.x, r.yMax - r.height * fill, r.width, r.height * fill);
            var clipped = Intersect(f, c.clip);
            if (clipped.width <= 0 || clipped.height <= 0) return;
            Raylib.BeginScissorMode((int)MathF.Floor(clipped.x), (int)MathF.Floor(clipped.y), (int)MathF.Ceiling(clipped.width), (int)MathF.Ceiling(clipped.height));
            DrawFullShape(c, col);
            Raylib.EndScissorMode();
            RestoreClip(c.clip);
            return;
        }
        if (partial)
        {
            // Radial fill: a sector from twelve o'clock, clockwise, cut to the shape's rectangle.
            var clipped = Intersect(r, c.clip);
            if (clipped.width <= 0 || clipped.height <= 0) return;
            Raylib.BeginScissorMode((int)MathF.Floor(clipped.x), (int)MathF.Floor(clipped.y), (int)MathF.Ceiling(clipped.width), (int)MathF.Ceiling(clipped.height));
            float rad = MathF.Sqrt(r.width * r.width + r.height * r.height) / 2f;
            if (c.shape == SpriteShape.Circle) rad = MathF.Min(r.width, r.height) / 2f;
            if (c.shape == SpriteShape.Ring)
            {
                float outer = MathF.Min(r.width, r.height) / 2f;
                Raylib.DrawRing(ToV(r.center), outer - RingThickness(c, outer), outer, -90f, -90f + 360f * fill, 48, col);
            }
            else Raylib.DrawCircleSector(ToV(r.center), rad, -90f, -90f + 360f * fill, 48, col);
            Raylib.EndScissorMode();
            RestoreClip(c.clip);
            return;
        }
        DrawFullShape(c, col);
    }

    static float RingThickness(in UIDrawCommand c, float outer) => c.cornerRadius > 0 ? MathF.Min(c.cornerRadius, outer) : outer * 0.18f;

    void DrawFullShape(in UIDrawCommand c, RColor col)
    {
        var r = c.rect;
        switch (c.shape)
        {
            case SpriteShape.Rect:
                Raylib.DrawRectangleRec(ToR(r), col);
                break;
            case SpriteShape.RoundedRect:
            {
                float m = MathF.Min(r.width, r.height);
                float round = m > 0 ? Math.Clamp(c.cornerRadius * 2f / m, 0f, 1f) : 0f;
                if (round <= 0f) Raylib.DrawRectangleRec(ToR(r), col);
                else Raylib.DrawRectangleRounded(ToR(r), round, 8, col);
                break;
            }
            case SpriteShape.Circle:
                Raylib.DrawCircleV(ToV(r.center), MathF.Min(r.width, r.height) / 2f, col);
                break;
            case SpriteShape.Ring:
            {
                float outer = MathF.Min(r.width, r.height) / 2f;
                Raylib.DrawRing(ToV(r.center), outer - RingThickness(c, outer), outer, 0f, 360f, 48, col);
                break;
            }
            case SpriteShape.Icon:
                Icons.Draw(c.icon ?? "", r, c.color);
                break;
        }
    }

    static RectF Intersect(RectF a, RectF? b)
    {
        if (b is not RectF k) return a;
        float x0 = MathF.Max(a.x, k.x), y0 = MathF.Max(a.y, k.y);
        float x1 = MathF.Min(a.xMax, k.xMax), y1 = MathF.Min(a.yMax, k.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    static void RestoreClip(RectF? clip)
    {
        if (clip is RectF k)
            Raylib.BeginScissorMode((int)MathF.Floor(k.x), (int)MathF.Floor(k.y), (int)MathF.Ceiling(k.width), (int)MathF.Ceiling(k.height));
    }

    static Vector2 ToV(Vector2 v) => v;
    static Rectangle ToR(RectF r) => new(r.x, r.y, r.width, r.height);
}
