using System.Numerics;

namespace OreGuard.Engine;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Cone, Capsule, Plane, Quad }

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

    static readonly RenderList<MeshRenderer> enabledList = new(static r => ref r.slot);
    int slot = -1;

    /// <summary>Every enabled renderer on an active object, in no set order (the backend draws them).</summary>
    public static IReadOnlyList<MeshRenderer> all => enabledList.Items;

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
    }

    protected internal override void OnDisable() => enabledList.Remove(this);

    internal static void ResetAll() => enabledList.Clear();

    /// <summary>Switches to the named material: its colour from <see cref="materials"/> when listed.</summary>
    public void SetMaterial(string materialName)
    {
        material = materialName;
        if (materials.TryGetValue(materialName, out var c)) color = c;
    }
}

/// <summary>A perspective camera. Of the enabled cameras tagged "MainCamera" the one with the highest
/// <see cref="depth"/> renders the scene (the first of equals); without a tagged one, the first camera.</summary>
public class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.12f, 0.14f, 0.18f);
    public int depth;

    static readonly List<Camera> all = new();
    public static IReadOnlyList<Camera> allCameras => all;

    public static Camera? main
    {
        get
        {
            Camera? first = null, tagged = null;
            foreach (var c in all)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) { if (tagged is null || c.depth > tagged.depth) tagged = c; }
                else first ??= c;
            }
            return tagged ?? first;
        }
    }

    protected internal override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected internal override void OnDisable() => all.Remove(this);

    /// <summary>View matrix (world to camera), looking along the transform's forward.</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            var p = transform.position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + transform.forward, transform.up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var (fov, near, far) = frustum;
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov * Mathf.Deg2Rad, MathF.Max(1e-4f, aspect), near, far);
    }

    /// <summary>The field of view (degrees) and clip distances as drawn: kept within what a projection can take.</summary>
    public (float fieldOfView, float near, float far) frustum
    {
        get
        {
            float n = MathF.Max(1e-4f, nearClipPlane);
            return (Math.Clamp(fieldOfView, 1f, 179f), n, MathF.Max(n + 1e-3f, farClipPlane));
        }
    }

    /// <summary>Screen pixels (origin top-left, y down) of a world point; z is the distance along the view
    /// (negative when the point is behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float w = Screen.width, h = Screen.height;
        var v = Vector3.Transform(world, viewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix(w / MathF.Max(1f, h)));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(-1e5f, -1e5f, v.Z);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1f) * 0.5f * w, (1f - ndc.Y) * 0.5f * h, v.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin top-left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float w = Screen.width, h = Screen.height;
        var ndc = new Vector2(screen.X / MathF.Max(1f, w) * 2f - 1f, 1f - screen.Y / MathF.Max(1f, h) * 2f);
        var (fov, near, _) = frustum;
        float tanY = MathF.Tan(fov * Mathf.Deg2Rad / 2f), tanX = tanY * (w / MathF.Max(1f, h));
        var t = transform;
        var dir = t.right * (ndc.X * tanX) + t.up * (ndc.Y * tanY) + t.forward;
        return new Ray(t.position + dir * near, Vector3.Normalize(dir));
    }

    internal static void ResetAll()
    {
        all.Clear();
        MeshRenderer.ResetAll();
        ParticleSystem.ResetAll();
        TrailRenderer.ResetAll();
        WorldLabel.ResetAll();
    }
}

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
