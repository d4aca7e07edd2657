using System.Numerics;

namespace OreGuard.Engine;

/// <summary>Text that hangs at a point of the world (the object's position plus <see cref="offset"/>),
/// drawn flat on the screen over the 3D view and centred on that point.</summary>
public class WorldLabel : Component
{
    public string text = "";
    public float fontSize = 20f;
    public bool bold;
    public Color color = Color.white;
    public Vector3 offset;

    static readonly RenderList<WorldLabel> enabledList = new(static l => ref l.renderSlot);
    int renderSlot = -1;
    public static IReadOnlyList<WorldLabel> all => enabledList.Items;

    public Vector3 anchor => transform.position + offset;

    protected internal override void OnEnable() => enabledList.Add(this);
    protected internal override void OnDisable() => enabledList.Remove(this);

    internal static void ResetAll() { enabledList.Clear(); WorldBar.ResetAll(); }
}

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
