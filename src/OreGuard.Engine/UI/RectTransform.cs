using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>
/// The placement of an interface element inside its parent's rectangle. Units are canvas units
/// (screen pixels divided by the canvas scale); x grows to the right and y downwards, as on the
/// screen: an anchor or pivot of (0, 0) is the top-left corner, (1, 1) the bottom-right one.
/// The element's pivot is at <c>lerp(anchor box, pivot) + anchoredPosition</c>; its size is the
/// anchor box's size plus <see cref="sizeDelta"/>.
/// The object's <see cref="Transform"/> is kept in step: on a screen canvas the world position
/// of an element is its pivot in screen pixels (z 0), so code may place an element by setting
/// <c>transform.position</c> (or <see cref="position"/>) to a screen point.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    // Resolved placement (refreshed by every layout pass).
    internal RectF localRect;            // canvas units, relative to the pivot
    internal Vector2 screenPivot;        // pixels
    internal Vector2 screenScale = Vector2.One; // pixels per unit
    internal float screenRotation;       // degrees, clockwise
    internal bool hiddenByCamera;        // world canvas behind the camera
    /// <summary>Set by <see cref="UIPlacement.PlaceAtWorld"/> when the world point is behind the camera.</summary>
    internal bool hiddenByPlacement;
    Vector2 writtenLocal;
    bool hasWritten;

    /// <summary>The element's rectangle in its own units, relative to its pivot (x, y is the top-left corner).</summary>
    public RectF rect { get { Resolve(); return localRect; } }

    /// <summary>World position of the pivot: on a screen canvas, screen pixels (origin top-left, y down).</summary>
    public Vector3 position
    {
        get { Resolve(); return transform.position; }
        set { Resolve(); transform.position = value; }
    }

    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The element's rectangle in screen pixels (origin top-left, y down), scale included.</summary>
    public RectF GetScreenRect() { Resolve(); return ScreenRectResolved(); }

    internal RectF ScreenRectResolved()
    {
        float x0 = screenPivot.X + screenScale.X * localRect.x, x1 = screenPivot.X + screenScale.X * localRect.xMax;
        float y0 = screenPivot.Y + screenScale.Y * localRect.y, y1 = screenPivot.Y + screenScale.Y * localRect.yMax;
        return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = ParentSize();
        if (axis == 0) sizeDelta.X = size - p.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - p.Y * (anchorMax.Y - anchorMin.Y);
    }

    Vector2 ParentSize()
    {
        var pr = parentRect;
        if (pr is not null) { var r = pr.rect; return new Vector2(r.width, r.height); }
        return Vector2.Zero;
    }

    /// <summary>The object's rect transform; one that fills its parent is added when it has none.</summary>
    public static RectTransform Of(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null) return rt;
        rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>Brings this element's placement (and its ancestors') up to date now.</summary>
    public void Resolve()
    {
        var chain = chainPool.Count > 0 ? chainPool.Pop() : new List<RectTransform>();
        for (var rt = this; rt is not null; rt = rt.UIParent()) chain.Add(rt);
        var root = chain[^1];
        root.ResolveRoot();
        for (int i = chain.Count - 1; i > 0; i--)
        {
            var parentNode = chain[i];
            LayoutGroup.ApplyOn(parentNode);
            chain[i - 1].ResolveChild(parentNode);
        }
        chain.Clear();
        chainPool.Push(chain);
    }

    static readonly Stack<List<RectTransform>> chainPool = new();

    /// <summary>The rect transform this element is laid out in; null for a canvas root (or a stray element).</summary>
    internal RectTransform? UIParent()
    {
        if (IsCanvasRoot()) return null;
        return transform.parent?.gameObject.GetComponent<RectTransform>();
    }

    internal bool IsCanvasRoot()
    {
        var c = gameObject.GetComponent<Canvas>();
        if (c is null) return false;
        var p = transform.parent;
        return p is null || p.gameObject.GetComponent<RectTransform>() is null || c.renderMode == CanvasRenderMode.WorldSpace;
    }

    internal void ResolveRoot()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        hiddenByCamera = false;
        screenRotation = 0f;
        if (canvas is not null && canvas.renderMode == CanvasRenderMode.WorldSpace)
        {
            ApplyFitter();
            localRect = new RectF(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);
            var cam = canvas.worldCamera ?? Camera.main;
            if (cam is null) { hiddenByCamera = true; return; }
            var sp = cam.WorldToScreenPoint(transform.position);
            if (sp.Z <= cam.nearClipPlane) { hiddenByCamera = true; screenPivot = new Vector2(sp.X, sp.Y); return; }
            float pixelsPerWorldUnit = Screen.height / (2f * sp.Z * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
            var ls = transform.lossyScale;
            screenPivot = new Vector2(sp.X, sp.Y);
            screenScale = new Vector2(ls.X, ls.Y) * pixelsPerWorldUnit;
            return;
        }
        float s = canvas?.scaleFactor ?? 1f;
        float w = Screen.width / s, h = Screen.height / s;
        localRect = new RectF(-pivot.X * w, -pivot.Y * h, w, h);
        screenPivot = new Vector2(pivot.X * Screen.width, pivot.Y * Screen.height);
        screenScale = new Vector2(s, s);
        if (canvas is not null)
        {
            // Keep the transform in step so that children's world positions are screen pixels.
            var wanted = new Vector3(screenPivot, 0f);
            var parentT = transform.parent;
            if (parentT is null)
            {
                if (transform.localPosition != wanted) transform.localPosition = wanted;
                var sc = new Vector3(s, s, 1f);
                if (transform.localScale != sc) transform.localScale = sc;
            }
            else
            {
                // A canvas kept under a plain object: its world placement still maps units to pixels.
                if (Vector3.DistanceSquared(transform.position, wanted) > 1e-6f) transform.position = wanted;
                var ps = parentT.lossyScale;
                var sc = new Vector3(ps.X != 0 ? s / ps.X : s, ps.Y != 0 ? s / ps.Y : s, 1f);
                if (Vector3.DistanceSquared(transform.localScale, sc) > 1e-10f) transform.localScale = sc;
            }
        }
    }

    internal void ResolveChild(RectTransform parent)
    {
        hiddenByCamera = parent.hiddenByCamera;
        var lp = transform.localPosition;
        ApplyFitter();
        var pr = parent.localRect;
        float minX = pr.x + pr.width * anchorMin.X, maxX = pr.x + pr.width * anchorMax.X;
        float minY = pr.y + pr.height * anchorMin.Y, maxY = pr.y + pr.height * anchorMax.Y;
        float w = maxX - minX + sizeDelta.X, h = maxY - minY + sizeDelta.Y;

        // Someone moved the transform (a screen position set by code): take it into the anchored position.
        // Before the first layout an element's transform sits at zero unless code has placed it.
        if (hasWritten ? lp.X != writtenLocal.X || lp.Y != writtenLocal.Y : lp.X != 0f || lp.Y != 0f)
        {
            var basePivot = new Vector2(minX + (maxX - minX) * pivot.X, minY + (maxY - minY) * pivot.Y);
            anchoredPosition = new Vector2(lp.X, lp.Y) - basePivot;
        }

        var localPivot = new Vector2(minX + (maxX - minX) * pivot.X + anchoredPosition.X, minY + (maxY - minY) * pivot.Y + anchoredPosition.Y);
        localRect = new RectF(-pivot.X * w, -pivot.Y * h, w, h);

        if (lp.X != localPivot.X || lp.Y != localPivot.Y) transform.localPosition = new Vector3(localPivot, lp.Z);
        writtenLocal = localPivot;
        hasWritten = true;

        var ls = transform.localScale;
        screenScale = parent.screenScale * new Vector2(ls.X, ls.Y);
        screenPivot = parent.screenPivot + parent.screenScale * localPivot;
        var q = transform.localRotation;
        screenRotation = q.IsIdentity ? parent.screenRotation : parent.screenRotation - transform.localEulerAngles.Z;
    }

    void ApplyFitter()
    {
        var fitter = gameObject.GetComponent<ContentSizeFitter>();
        if (fitter is null || !fitter.enabled) return;
        if (fitter.horizontalFit == FitMode.Unconstrained && fitter.verticalFit == FitMode.Unconstrained) return;
        var pref = LayoutGroup.PreferredSize(this);
        var ps = UIParent() is { } p ? new Vector2(p.localRect.width, p.localRect.height) : Vector2.Zero;
        if (fitter.horizontalFit == FitMode.PreferredSize) sizeDelta.X = pref.X - ps.X * (anchorMax.X - anchorMin.X);
        if (fitter.verticalFit == FitMode.PreferredSize) sizeDelta.Y = pref.Y - ps.Y * (anchorMax.Y - anchorMin.Y);
    }
}
