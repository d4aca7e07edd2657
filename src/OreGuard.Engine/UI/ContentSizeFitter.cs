namespace OreGuard.Engine.UI;

/// <summary>Sizes its element to its preferred size (a list's content, a label's text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}
