namespace OreGuard.Engine.UI;

/// <summary>Anything drawn on a canvas: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Press/disabled tint set by a selectable; multiplied into the colour when drawn.</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Opacity of the colour (shortcut for fades).</summary>
    public float alpha { get => color.a; set => color.a = value; }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    internal abstract void Emit(UIBuildContext ctx, RectF screen, RectTransform rt);
}
