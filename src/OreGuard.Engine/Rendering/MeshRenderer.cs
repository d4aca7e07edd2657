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
    PrimitiveShape shapeValue = PrimitiveShape.Cube;
    Color colorValue = Color.white;
    Vector3 sizeValue = Vector3.One;
    Vector3 offsetValue;
    bool staticValue;

    public PrimitiveShape shape { get => shapeValue; set { if (shapeValue != value) { shapeValue = value; NoteStaticChange(); } } }
    public Color color { get => colorValue; set { if (colorValue != value) { colorValue = value; NoteStaticChange(); } } }
    public Vector3 size { get => sizeValue; set { if (sizeValue != value) { sizeValue = value; NoteStaticChange(); } } }
    public Vector3 offset { get => offsetValue; set { if (offsetValue != value) { offsetValue = value; NoteStaticChange(); } } }
    /// <summary>Optional named material (the backend may tint or light it differently); empty = plain colour.</summary>
    public string material = "";
    /// <summary>Alternative colours by name, switched at run time with <see cref="SetMaterial"/>.</summary>
    public Dictionary<string, Color> materials = new();
    /// <summary>Static renderers (map blocks, floors) may be batched by the backend.</summary>
    public bool isStatic { get => staticValue; set { if (staticValue != value) { staticValue = value; NoteStaticChange(); } } }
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

    /// <summary>Whether the renderer is among <see cref="allStatic"/> now.</summary>
    public bool inStaticList => filedStatic;

    /// <summary>The enabled renderers that were not static when enabled.</summary>
    public static IReadOnlyList<MeshRenderer> allDynamic => dynamicList.Items;

    /// <summary>Changes whenever a renderer joins or leaves <see cref="allStatic"/>.</summary>
    public static int staticVersion => staticList.version;

    // What changed among the static renderers, for a backend that keeps them merged and must not look
    // at each of them every frame: one that joined, left, was moved (with its object or an ancestor)
    // or changed its shape, colour, size, offset or static flag is noted once until the backend takes it.
    static readonly List<MeshRenderer> staticChanges = new();
    static bool noting;
    bool noted;
    /// <summary>The next static renderer on the same transform (the transform tells them of moves).</summary>
    internal MeshRenderer? nextStaticOnTransform;

    /// <summary>Whether changes of static renderers are noted for <see cref="TakeStaticChanges"/>. A
    /// backend that switches it on takes them every frame; switched off, the notes are dropped.</summary>
    public static bool noteStaticChanges
    {
        get => noting;
        set
        {
            noting = value;
            if (!value) { foreach (var r in staticChanges) r.noted = false; staticChanges.Clear(); }
        }
    }

    /// <summary>Moves the static renderers noted since the last call into <paramref name="into"/>
    /// (each once; destroyed or switched-off ones included, for the backend to drop).</summary>
    public static void TakeStaticChanges(List<MeshRenderer> into)
    {
        foreach (var r in staticChanges) { r.noted = false; into.Add(r); }
        staticChanges.Clear();
    }

    internal void NoteStaticChange()
    {
        if (!noting || noted || !filedStatic) return;
        noted = true;
        staticChanges.Add(this);
    }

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
        // A copy made by instantiation carries its original's notes and link: start afresh.
        noted = false;
        nextStaticOnTransform = null;
        if (filedStatic)
        {
            var t = transform;
            nextStaticOnTransform = t.firstStaticRenderer;
            t.firstStaticRenderer = this;
            NoteStaticChange();
        }
    }

    protected internal override void OnDisable()
    {
        enabledList.Remove(this);
        (filedStatic ? staticList : dynamicList).Remove(this);
        if (filedStatic)
        {
            NoteStaticChange();
            var t = transform;
            if (t.firstStaticRenderer == this) t.firstStaticRenderer = nextStaticOnTransform;
            else
                for (var p = t.firstStaticRenderer; p is not null; p = p.nextStaticOnTransform)
                    if (p.nextStaticOnTransform == this) { p.nextStaticOnTransform = nextStaticOnTransform; break; }
            nextStaticOnTransform = null;
            filedStatic = false;
        }
    }

    internal static void ResetAll()
    {
        enabledList.Clear();
        foreach (var r in staticList.Items) { r.nextStaticOnTransform = null; r.filedStatic = false; if (r.transform is { } t) t.firstStaticRenderer = null; }
        staticList.Clear();
        dynamicList.Clear();
        noteStaticChanges = false;
    }

    /// <summary>Switches to the named material: its colour from <see cref="materials"/> when listed.</summary>
    public void SetMaterial(string materialName)
    {
        material = materialName;
        if (materials.TryGetValue(materialName, out var c)) color = c;
    }
}
