namespace OreGuard.Engine.UI;

/// <summary>Clips the drawing and the hit area of the children to this element's rectangle (scroll viewports).</summary>
public sealed class Mask : Component
{
    /// <summary>When false the element's own graphic is not drawn (it still clips and can be hit).</summary>
    public bool showMaskGraphic = true;
}
