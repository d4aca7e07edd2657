namespace OreGuard.Engine.UI;

/// <summary>Fades a subtree and controls whether it can be used and hit: values multiply with the groups above
/// unless <see cref="ignoreParentGroups"/>.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
