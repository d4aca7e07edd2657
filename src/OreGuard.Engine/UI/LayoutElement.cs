namespace OreGuard.Engine.UI;

/// <summary>Marks a child that its layout group leaves where it is.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
}
