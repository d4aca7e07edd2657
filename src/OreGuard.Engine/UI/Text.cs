using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>A label. With <see cref="richText"/> the tags of <see cref="RichText"/> style parts of it;
/// it is laid out in lines inside its rectangle with <see cref="UIText.measurer"/>.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Break lines at the rectangle's width; when false lines only break at "\n".</summary>
    public bool wrapping = true;
    /// <summary>Distance between lines as a multiple of a line's height.</summary>
    public float lineSpacing = 1f;
    public bool richText = true;

    // Cache of the last layout.
    string? cText; float cSize, cWidth, cSpacing; bool cWrap, cRich, cBold; ITextMeasurer? cMeasurer; TextLayout? cLayout;

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth => GetLayout(float.PositiveInfinity, false).width;

    /// <summary>Height of the text wrapped in the current width (unwrapped when not wrapping), in canvas units.</summary>
    public float preferredHeight => GetLayout(rectTransform.rect.width, wrapping).height;

    /// <summary>The lines of the text at the current width.</summary>
    public TextLayout GetLayout() => GetLayout(rectTransform.rect.width, wrapping);

    internal TextLayout GetLayout(float width, bool wrap)
    {
        var m = UIText.measurer;
        if (cLayout is not null && ReferenceEquals(cMeasurer, m) && cText == text && cSize == fontSize && cWrap == wrap
            && (!wrap || cWidth == width) && cSpacing == lineSpacing && cRich == richText && cBold == bold)
            return cLayout;
        var runs = RichText.Parse(text ?? "", fontSize, richText);
        if (bold) for (int i = 0; i < runs.Count; i++) runs[i] = runs[i] with { bold = true };
        cLayout = RichText.Layout(runs, width, wrap, lineSpacing, m);
        cText = text; cSize = fontSize; cWidth = width; cWrap = wrap; cSpacing = lineSpacing; cRich = richText; cBold = bold; cMeasurer = m;
        return cLayout;
    }

    internal override void Emit(UIBuildContext ctx, RectF screen, RectTransform rt)
    {
        if (string.IsNullOrEmpty(text)) return;
        var baseColor = color * tint;
        baseColor.a *= ctx.alpha;
        if (baseColor.a <= 0f) return;
        var box = rt.localRect;
        var layout = GetLayout(box.width, wrapping);
        var s = new Vector2(MathF.Abs(rt.screenScale.X), MathF.Abs(rt.screenScale.Y));
        foreach (var p in layout.pieces)
        {
            var off = RichText.AlignOffset(alignment, box.width, box.height, layout.lines[p.line].width, layout.height);
            var r = new RectF(screen.x + (off.X + p.x) * s.X, screen.y + (off.Y + p.y) * s.Y, p.width * s.X, p.height * s.Y);
            if (p.run.isSprite)
            {
                float side = p.run.size * s.X;
                ctx.Add(new UIDrawCommand
                {
                    kind = UIDrawKind.Shape, shape = SpriteShape.Icon, icon = p.run.sprite,
                    rect = new RectF(r.x, r.y + (r.height - side) / 2f, side, side),
                    color = Color.white.WithAlpha(baseColor.a), fillAmount = 1f,
                });
                continue;
            }
            var c = p.run.color is { } rc ? rc * tint : baseColor;
            if (p.run.color is not null) c.a *= ctx.alpha * color.a;
            ctx.Add(new UIDrawCommand
            {
                kind = UIDrawKind.Text, rect = r, color = c, text = p.run.text,
                fontSize = p.run.size * s.Y, bold = p.run.bold, fillAmount = 1f, rotation = rt.screenRotation,
            });
        }
    }
}
