namespace OreGuard.Engine.UI;

/// <summary>
/// One thing to draw, in back-to-front order: a shape (rectangle, rounded panel, circle, ring or named
/// icon, optionally partly filled) or one run of text already laid out at its position.
/// The UI builds the list; the backend only draws it.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public RectF rect;
    public Color color;
    public SpriteShape shape;
    public float cornerRadius;
    public FillMethod fill;
    public float fillAmount;
    /// <summary>Icon name for <see cref="SpriteShape.Icon"/> (e.g. "coin", "warcoin", "star", "stone").</summary>
    public string? icon;
    /// <summary>Text of a run; <see cref="rect"/>.x/y is its top-left corner.</summary>
    public string? text;
    public float fontSize;
    public bool bold;
    /// <summary>Clip rectangle (scroll views); null draws unclipped.</summary>
    public RectF? clip;
    /// <summary>Where a fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top;
    /// Radial360 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int fillOrigin;
    /// <summary>Radial fills run clockwise unless this is set.</summary>
    public bool fillCounterClockwise;
    /// <summary>Line width of a <see cref="SpriteShape.Ring"/> in pixels (0: the backend's default); a ring's
    /// <see cref="cornerRadius"/> carries the same value.</summary>
    public float thickness;
    /// <summary>Rotation of the shape about its rect's centre, degrees clockwise on screen.</summary>
    public float rotation;
    /// <summary>Surface effect over an icon ("shine", "rainbow"); null for none.</summary>
    public string? material;
    /// <summary>Name of the camera texture drawn by a <see cref="UIDrawKind.Texture"/> command.</summary>
    public string? texture;
}
