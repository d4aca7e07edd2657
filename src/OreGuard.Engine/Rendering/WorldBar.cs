using System.Numerics;

namespace OreGuard.Engine;

/// <summary>A bar of <see cref="size"/> pixels filled to <see cref="fill"/> (0 to 1) from the left,
/// hanging at a point of the world like <see cref="WorldLabel"/> (health bars, progress).</summary>
public class WorldBar : Component
{
    public float fill = 1f;
    public Vector2 size = new(60f, 8f);
    public Color color = new(0.3f, 0.85f, 0.3f);
    public Color backColor = new(0f, 0f, 0f, 0.6f);
    public Vector3 offset;

    static readonly RenderList<WorldBar> enabledList = new(static b => ref b.renderSlot);
    int renderSlot = -1;
    public static IReadOnlyList<WorldBar> all => enabledList.Items;

    public Vector3 anchor => transform.position + offset;

    protected internal override void OnEnable() => enabledList.Add(this);
    protected internal override void OnDisable() => enabledList.Remove(this);

    internal static void ResetAll() => enabledList.Clear();
}
