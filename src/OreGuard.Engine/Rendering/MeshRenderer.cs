using System.Numerics;

namespace OreGuard.Engine;

/// <summary>
/// Draws one primitive shape with the object's transform: a unit shape scaled by the transform and by
/// <see cref="size"/>, offset by <see cref="offset"/>. Unit shapes fit the box from -0.5 to 0.5 on each
/// axis: cube of side 1, sphere of diameter 1, cylinder, cone (apex up) and capsule of diameter 1 and
/// height 1 along Y, plane 1 by 1 in XZ facing +Y, quad 1 by 1 in XY facing -Z.
/// Models are trees of objects with renderers, composed in templates.
/// </summary>
public class MeshRenderer : Component
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Color color = Color.white;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    /// <summary>Optional named material (the backend may tint or light it differently); empty = plain colour.</summary>
    public string material = "";
    /// <summary>Alternative colours by name, switched at run time with <see cref="SetMaterial"/>.</summary>
    public Dictionary<string, Color> materials = new();
    /// <summary>Static renderers (map blocks, floors) may be batched by the backend.</summary>
    public bool isStatic;
    /// <summary>The drawing backend's own record of this renderer; the backend checks that a record it
    /// finds is its own (an instantiated copy starts with its original's).</summary>
    public object? backendData;

    static readonly RenderList<MeshRenderer> enabledList = new(static r => ref r.slot);
    int slot = -1;

    /// <summary>Every enabled renderer on an active object, in no set order (the backend draws them).</summary>
    public static IReadOnlyList<MeshRenderer> all => enabledList.Items;

    // The same renderers split by whether they were static when enabled, so a backend that keeps the
    // static ones merged need not visit them every frame.
    static readonly RenderList<MeshRenderer> staticList = new(static r => ref r.splitSlot);
    static readonly RenderList<MeshRenderer> dynamicList = new(static r => ref r.splitSlot);
    int splitSlot = -1;
    bool filedStatic;

    /// <summary>The enabled renderers that were static when enabled (<see cref="isStatic"/> set later
    /// leaves a renderer among the others).</summary>
    public static IReadOnlyList<MeshRenderer> allStatic => staticList.Items;

    /// <summary>The enabled renderers that were not static when enabled.</summary>
    public static IReadOnlyList<MeshRenderer> allDynamic => dynamicList.Items;

    /// <summary>Changes whenever a renderer joins or leaves <see cref="allStatic"/>.</summary>
    public static int staticVersion => staticList.version;

    // Placement cache of the backend: rebuilt when the transform (or its version) changes.
    internal Transform? cachedTransform;
    internal int cachedVersion = -1;
    internal Vector3 cachedSize, cachedOffset;
    internal Matrix4x4 cachedMatrix;
    internal Vector3 cachedCenter;
    internal float cachedRadius;

    /// <summary>The shape's unit-to-world matrix (row vectors, System.Numerics order), cached on the
    /// transform's version; also gives a bounding sphere.</summary>
    public Matrix4x4 GetWorldMatrix(out Vector3 center, out float radius)
    {
        var t = transform;
        if (!ReferenceEquals(cachedTransform, t) || cachedVersion != t.version || cachedSize != size || cachedOffset != offset)
        {
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * t.localToWorldMatrix;
            cachedTransform = t;
            cachedVersion = t.version;
            cachedSize = size;
            cachedOffset = offset;
            cachedMatrix = m;
            cachedCenter = m.Translation;
            // Half the diagonal of the unit box, stretched by the longest axis.
            var ax = new Vector3(m.M11, m.M12, m.M13).Length();
            var ay = new Vector3(m.M21, m.M22, m.M23).Length();
            var az = new Vector3(m.M31, m.M32, m.M33).Length();
            cachedRadius = 0.5f * MathF.Sqrt(ax * ax + ay * ay + az * az);
        }
        center = cachedCenter;
        radius = cachedRadius;
        return cachedMatrix;
    }

    protected internal override void OnEnable()
    {
        // A copy made by instantiation carries its original's cache: start afresh.
        cachedTransform = null;
        cachedVersion = -1;
        enabledList.Add(this);
        filedStatic = isStatic;
        (filedStatic ? staticList : dynamicList).Add(this);
    }

    protected internal override void OnDisable()
    {
        enabledList.Remove(this);
        (filedStatic ? staticList : dynamicList).Remove(this);
    }

    internal static void ResetAll()
    {
        enabledList.Clear();
        staticList.Clear();
        dynamicList.Clear();
    }

    /// <summary>Switches to the named material: its colour from <see cref="materials"/> when listed.</summary>
    public void SetMaterial(string materialName)
    {
        material = materialName;
        if (materials.TryGetValue(materialName, out var c)) color = c;
    }
}
