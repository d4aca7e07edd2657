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
