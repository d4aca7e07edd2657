namespace OreGuard.Engine.UI;

/// <summary>A shape: rectangle, rounded panel, circle, ring or named icon, optionally partly filled
/// (bars, rings). The fill shows the part <see cref="fillAmount"/> (0..1) of the shape.</summary>
public sealed class Image : Graphic
{
    public SpriteShape shape = SpriteShape.Rect;
    /// <summary>Icon name drawn when <see cref="shape"/> is <see cref="SpriteShape.Icon"/>.</summary>
    public string icon = "";
    public float cornerRadius;
    /// <summary>Ring line width in canvas units (0: the backend's default).</summary>
    public float ringThickness;
    public FillMethod fillMethod = FillMethod.None;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Name of a surface effect over the picture ("" = plain); the backend draws the ones it knows.</summary>
    public string material = "";

    /// <summary>The picture as a sprite: setting one shows it as an icon; null leaves a plain shape.</summary>
    public Sprite? sprite
    {
        get => shape == SpriteShape.Icon && icon.Length > 0 ? new Sprite(icon) : null;
        set
        {
            if (value is null || value.name.Length == 0) { icon = ""; if (shape == SpriteShape.Icon) shape = SpriteShape.Rect; }
            else { icon = value.name; shape = SpriteShape.Icon; }
        }
    }

    internal override void Emit(UIBuildContext ctx, RectF screen, RectTransform rt)
    {
        var c = color * tint;
        c.a *= ctx.alpha;
        if (c.a <= 0f) return;
        if (fillMethod != FillMethod.None && fillAmount <= 0f) return;
        float s = MathF.Abs(rt.screenScale.X);
        float ring = (ringThickness > 0 ? ringThickness : cornerRadius) * s;
        ctx.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Shape,
            rect = screen,
            color = c,
            shape = shape,
            // A ring has no corners: its line width also travels as the corner radius.
            cornerRadius = shape == SpriteShape.Ring ? ring : cornerRadius * s,
            fill = fillMethod,
            fillAmount = fillMethod == FillMethod.None ? 1f : Mathf.Clamp01(fillAmount),
            fillOrigin = fillOrigin,
            fillCounterClockwise = !fillClockwise,
            icon = shape == SpriteShape.Icon ? icon : null,
            thickness = shape == SpriteShape.Ring ? ring : 0f,
            rotation = rt.screenRotation,
            material = shape == SpriteShape.Icon && material.Length > 0 ? material : null,
        });
    }
}
