using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Game;

/// <summary>
/// Places an object by the screen orientation: an interface element takes the anchors, pivot, position
/// and size of the orientation, a world object (the menu camera) its local position, rotation and field
/// of view. Applied when it starts and after every orientation switch.
/// </summary>
public sealed class OrientationLayout : Component
{
    /// <summary>One orientation's placement. Interface elements use the rect fields, world objects the others.</summary>
    public sealed class Placement
    {
        public Vector2 anchorMin = new(0.5f, 0.5f);
        public Vector2 anchorMax = new(0.5f, 0.5f);
        public Vector2 pivot = new(0.5f, 0.5f);
        public Vector2 anchoredPosition;
        public Vector2 sizeDelta = new(100f, 100f);
        public Vector3 position;
        public Vector3 rotation;
        /// <summary>Field of view of a camera on the object (0 leaves it).</summary>
        public float fieldOfView;
    }

    public Placement landscape = new();
    public Placement portrait = new();

    ScreenManager? subscribed;

    protected override void Start()
    {
        if (ScreenManager.instance is { } sm)
        {
            subscribed = sm;
            sm.OnScreenLandscape += ApplyLandscape;
            sm.OnScreenPortrait += ApplyPortrait;
        }
        Apply(SettingsManager.instance is { isLandscape: true });
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.OnScreenLandscape -= ApplyLandscape;
        subscribed.OnScreenPortrait -= ApplyPortrait;
        subscribed = null;
    }

    void ApplyLandscape() => Apply(true);

    void ApplyPortrait() => Apply(false);

    public void Apply(bool isLandscape)
    {
        var p = isLandscape ? landscape : portrait;
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.anchorMin = p.anchorMin;
            rt.anchorMax = p.anchorMax;
            rt.pivot = p.pivot;
            rt.anchoredPosition = p.anchoredPosition;
            rt.sizeDelta = p.sizeDelta;
            return;
        }
        transform.localPosition = p.position;
        transform.localRotation = QuaternionUtil.Euler(p.rotation);
        if (p.fieldOfView > 0f && gameObject.GetComponent<Camera>() is { } cam) cam.fieldOfView = p.fieldOfView;
    }
}
