using System.Numerics;

namespace OreGuard.Engine;

/// <summary>A perspective camera. Of the enabled cameras tagged "MainCamera" the one with the highest
/// <see cref="depth"/> renders the scene (the first of equals); without a tagged one, the first camera.</summary>
public class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.12f, 0.14f, 0.18f);
    public int depth;
    /// <summary>Layers (bit per layer) drawn last and over everything else, e.g. the avatar, which must
    /// never be lost behind the scenery; an object counts when it or one of its parents is on such a layer.</summary>
    public int frontLayerMask;
    /// <summary>Name of the texture this camera renders into, shown by a <see cref="UI.RawImage"/> of the
    /// same name; "" renders to the screen. A texture camera never becomes <see cref="main"/>.</summary>
    public string targetTexture = "";
    /// <summary>Size in pixels of the texture camera's picture.</summary>
    public int textureWidth = 512, textureHeight = 512;

    static readonly List<Camera> all = new();
    public static IReadOnlyList<Camera> allCameras => all;

    public static Camera? main
    {
        get
        {
            Camera? first = null, tagged = null;
            foreach (var c in all)
            {
                if (!c.isActiveAndEnabled || c.targetTexture.Length > 0) continue;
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
