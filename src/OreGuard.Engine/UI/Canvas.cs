using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>
/// The root of an interface tree. A screen canvas covers the window and scales its units so that
/// <see cref="referenceResolution"/> fits the screen, matching the width (0), the height (1) or a blend
/// (<see cref="matchWidthOrHeight"/>). A world canvas sits at its object's world position, faces the
/// screen and is sized by its own rect transform, one canvas unit being <c>lossyScale</c> world units.
/// Canvases draw in <see cref="sortingOrder"/> (higher on top), then in the order they were enabled.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    public Vector2 referenceResolution = new(1280f, 720f);
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;
    /// <summary>Camera of a world canvas; null uses the main camera.</summary>
    public Camera? worldCamera;

    static readonly List<Canvas> active = new();
    static int enableCounter;
    internal int enableOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace) return 1f;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || Screen.width <= 0 || Screen.height <= 0) return 1f;
            float lw = MathF.Log(Screen.width / referenceResolution.X), lh = MathF.Log(Screen.height / referenceResolution.Y);
            return MathF.Exp(lw + (lh - lw) * Mathf.Clamp01(matchWidthOrHeight));
        }
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
        enableOrder = ++enableCounter;
    }

    protected internal override void OnDisable() => active.Remove(this);

    /// <summary>The enabled root canvases, in no set order (the layout pass sorts them).</summary>
    internal static List<Canvas> ActiveRoots(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in active)
            if (c.isActiveAndEnabled && c.rectTransform.IsCanvasRoot()) into.Add(c);
        return into;
    }

    internal static void ResetAll() { active.Clear(); enableCounter = 0; }
}
