using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// The map overview camera: its object is active exactly while the map view is on; one finger (the
/// left mouse button) drags the view over the map, inside the current level's limits, and the main
/// camera looks through it.
/// </summary>
public class DragCameraController : Component
{
    public static DragCameraController? instance;

    /// <summary>World units the view moves per 100 pixels of drag.</summary>
    public float dragSpeed = 2f;
    /// <summary>Pan with the finger instead of against it.</summary>
    public bool invertDrag;
    public Vector2 dragOrigin;
    public VirtualCamera? vCam;
    public GameObject? cameraTransform;
    /// <summary>Current limits of the camera's x and z: (min, max).</summary>
    public Vector2 xLimit = new(-10f, 10f);
    public Vector2 zLimit = new(-10f, 10f);

    bool dragging;
    LevelManager? levelManager;

    protected override void Awake()
    {
        instance = this;
        cameraTransform = gameObject;
    }

    protected override void Start()
    {
        vCam ??= MainCamera.instance?.mapCam;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (levelManager is not null) levelManager.OnLevelLoaded -= StartGame;
        if (instance == this) instance = null;
    }

    /// <summary>Start-up: the limits follow every level that loads.</summary>
    public virtual void Init()
    {
        levelManager = LevelManager.instance;
        if (levelManager is not null) levelManager.OnLevelLoaded += StartGame;
    }

    /// <summary>Takes the limits (and the view's height) of the current level.</summary>
    public void StartGame()
    {
        var limits = LevelLimits();
        SetBoundaries(new Vector2(limits.xMin, limits.xMax), new Vector2(limits.zMin, limits.zMax));
        if (limits.height > 0f)
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, limits.height, p.Z);
        }
    }

    /// <summary>The level file's limits; without them, the x and z span of the map with the view's height
    /// set to see all of it.</summary>
    static MapCameraLimits LevelLimits()
    {
        var map = Map.instance;
        if (map.IsAlive() && map.GetComponent<LevelFile>() is { mapCamera: { } set }) return set;
        var fallback = new MapCameraLimits();
        if (map.IsAlive() && map.grids.Count > 0 && map.grids[0].Count > 0)
        {
            var a = Map.Lo2Po(Vector3.Zero);
            var b = Map.Lo2Po(new Vector3(map.grids.Count - 1, 0f, map.grids[0].Count - 1));
            float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X), minZ = MathF.Min(a.Z, b.Z), maxZ = MathF.Max(a.Z, b.Z);
            fallback.xMin = fallback.xMax = (minX + maxX) / 2f;
            float span = MathF.Max(maxX - minX, maxZ - minZ);
            fallback.zMin = fallback.zMax = minZ - span * 0.16f;
            fallback.height = span * 1.12f;
        }
        return fallback;
    }

    public void SetBoundaries(Vector2 x, Vector2 z)
    {
        xLimit = x;
        zLimit = z;
    }

    protected override void Update()
    {
        HandleDragInput();
        ApplyBoundaries();
        Look();
    }

    void HandleDragInput()
    {
        if (!Input.GetMouseButton(0))
        {
            dragging = false;
            return;
        }
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) || !dragging)
        {
            dragOrigin = pointer;
            dragging = true;
            return;
        }
        // Screen y grows downwards here: turn it to grow upwards, as the ground's forward does on screen.
        var moved = pointer - dragOrigin;
        var d = new Vector2(moved.X, -moved.Y) * (invertDrag ? 1f : -1f);
        transform.position += CalculateWorldMovement(d) * dragSpeed;
        dragOrigin = pointer;
    }

    /// <summary>A screen movement in pixels as a movement over the ground: right and forward of the
    /// camera, flattened, per 100 pixels.</summary>
    public Vector3 CalculateWorldMovement(Vector2 d)
    {
        var q = transform.rotation;
        if (vCam is not null) q = QuaternionUtil.Euler(vCam.eulerAngles);
        var r = Flat(Vector3.Transform(Vector3.UnitX, q));
        var f = Flat(Vector3.Transform(Vector3.UnitZ, q));
        return (r * d.X + f * d.Y) / 100f;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>The camera's x and z stay inside the limits; its height stays.</summary>
    public void ApplyBoundaries()
    {
        var p = transform.position;
        p.X = Clamp(p.X, xLimit);
        p.Z = Clamp(p.Z, zLimit);
        transform.position = p;
    }

    static float Clamp(float v, Vector2 limit) => v < limit.X ? limit.X : v > limit.Y ? limit.Y : v;

    /// <summary>The main camera looks through the map camera while its view is on.</summary>
    void Look()
    {
        var main = MainCamera.instance;
        if (!main.IsAlive()) return;
        var view = vCam ?? main.mapCam;
        var rotation = QuaternionUtil.Euler(view.eulerAngles);
        main.transform.position = ViewPoint(transform.position, rotation);
        main.transform.rotation = rotation;
        if (main.camera.IsAlive()) main.camera.fieldOfView = view.fieldOfView;
    }

    protected override void OnEnable() => dragging = false;

    /// <summary>The limits frame the map for a landscape screen.</summary>
    const float FramedAspect = 16f / 9f;

    /// <summary>Where the camera stands to show what the map camera frames: on a screen narrower than the
    /// framing it backs away along its view, about the ground point it looks at, until the width fits.</summary>
    public static Vector3 ViewPoint(Vector3 at, Quaternion rotation)
    {
        float aspect = Screen.height > 0 ? Screen.width / (float)Screen.height : FramedAspect;
        float back = aspect >= FramedAspect || aspect <= 0f ? 1f : FramedAspect / aspect;
        if (back == 1f) return at;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (forward.Y >= -1e-3f) return at;
        float toGround = at.Y / -forward.Y;
        var ground = at + forward * toGround;
        return ground - forward * (toGround * back);
    }
}
