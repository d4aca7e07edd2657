namespace OreGuard.Engine.UI;

/// <summary>Shows the picture a camera renders into its named texture (see <see cref="Camera.targetTexture"/>),
/// stretched over the element.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The name of the camera texture to show; "" shows nothing.</summary>
    public string texture = "";

    internal override void Emit(UIBuildContext ctx, RectF screen, RectTransform rt)
    {
        if (texture.Length == 0) return;
        var c = color * tint;
        c.a *= ctx.alpha;
        if (c.a <= 0f) return;
        ctx.Add(new UIDrawCommand { kind = UIDrawKind.Texture, rect = screen, color = c, texture = texture });
    }
}
