using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>
/// A scrolling list: <see cref="content"/> moves inside <see cref="viewport"/> (this element when not set),
/// which clips it. Dragging moves the content along the allowed axes, clamped to the content's edges; on
/// release it coasts (<see cref="inertia"/>) or, with <see cref="snap"/>, glides until the nearest child of the
/// content is centred in the view (the range then runs from the first child centred to the last).
/// <see cref="normalizedPosition"/> is 0 at the left/top end and 1 at the right/bottom end.
/// Motion runs on real time, so lists work in a paused game.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    public bool snap;
    /// <summary>Seconds a snap takes to settle (nearly).</summary>
    public float snapDuration = 0.2f;
    public UIEvent<Vector2> onValueChanged = new();
    /// <summary>Raised with the child index when a snap settles.</summary>
    public UIEvent<int> onSnapped = new();

    Vector2 velocity;
    bool dragging;
    Vector2 dragStartPos, dragStartPointer, lastPos;
    int snapTarget = -1;
    Vector2 lastReported = new(float.NaN);

    RectTransform View => viewport ?? RectTransform.Of(gameObject);

    public bool isDragging => dragging;
    public Vector2 velocityNow => velocity;

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        var v = View.gameObject;
        if (v.GetComponent<Mask>() is null) v.AddComponent<Mask>();
    }

    // ---- geometry, in the view's units ----

    RectF ContentBox()
    {
        content!.Resolve();
        var lp = content.transform.localPosition;
        var r = content.localRect;
        return new RectF(lp.X + r.x, lp.Y + r.y, r.width, r.height);
    }

    /// <summary>Bounds of the content's anchored position that keep it covering the view.</summary>
    (Vector2 min, Vector2 max) Limits()
    {
        if (content is null) return (Vector2.Zero, Vector2.Zero);
        var ap = content.anchoredPosition;
        if (snap && Cells() is { Count: > 0 } list)
        {
            RectTransform a = list[0], b = list[^1];
            var first = SnapPosition(a);
            var last = SnapPosition(b);
            return (Vector2.Min(first, last), Vector2.Max(first, last));
        }
        var view = View.localRect;
        var box = ContentBox();
        float maxX = ap.X + (view.x - box.x);
        float minX = box.width > view.width ? ap.X + (view.xMax - box.xMax) : maxX;
        float maxY = ap.Y + (view.y - box.y);
        float minY = box.height > view.height ? ap.Y + (view.yMax - box.yMax) : maxY;
        return (new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    Vector2 ClampPos(Vector2 p)
    {
        var (min, max) = Limits();
        var ap = content!.anchoredPosition;
        float x = horizontal ? Mathf.Clamp(p.X, min.X, max.X) : ap.X;
        float y = vertical ? Mathf.Clamp(p.Y, min.Y, max.Y) : ap.Y;
        return new Vector2(x, y);
    }

    static readonly List<RectTransform> cells = new();

    List<RectTransform> Cells()
    {
        cells.Clear();
        if (content is not null) LayoutGroup.CollectLaidOut(content, cells);
        return cells;
    }

    /// <summary>The content's anchored position that centres child <paramref name="index"/> in the view.</summary>
    Vector2 SnapPosition(int index) => SnapPosition(Cells()[index]);

    /// <summary>The content's anchored position that centres <paramref name="child"/> (a cell) in the view.</summary>
    Vector2 SnapPosition(RectTransform child)
    {
        child.Resolve();
        var contentLp = content!.transform.localPosition;
        var lp = child.transform.localPosition;
        var cr = child.localRect;
        var center = new Vector2(contentLp.X + lp.X + cr.center.X, contentLp.Y + lp.Y + cr.center.Y);
        var view = View.localRect.center;
        var ap = content.anchoredPosition;
        var target = ap + (view - center);
        return new Vector2(horizontal ? target.X : ap.X, vertical ? target.Y : ap.Y);
    }

    /// <summary>The child closest to the view's centre (or the one a snap is heading to); -1 without children.</summary>
    public int snappedIndex
    {
        get
        {
            if (snapTarget >= 0) return snapTarget;
            return NearestIndex();
        }
    }

    int NearestIndex()
    {
        if (content is null) return -1;
        var list = Cells();
        int n = list.Count, best = -1;
        float bestD = float.PositiveInfinity;
        var ap = content.anchoredPosition;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.DistanceSquared(SnapPosition(list[i]), ap);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Moves (glides, or jumps when <paramref name="immediate"/>) to centre child <paramref name="index"/>.</summary>
    public void SnapTo(int index, bool immediate = false)
    {
        if (content is null) return;
        int n = Cells().Count;
        if (n == 0) return;
        index = Math.Clamp(index, 0, n - 1);
        velocity = Vector2.Zero;
        if (immediate)
        {
            snapTarget = -1;
            SetContentPosition(SnapPosition(index));
            onSnapped.Invoke(index);
        }
        else snapTarget = index;
    }

    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var (min, max) = Limits();
            var ap = content.anchoredPosition;
            float x = max.X - min.X > 1e-4f ? (max.X - ap.X) / (max.X - min.X) : 0f;
            float y = max.Y - min.Y > 1e-4f ? (max.Y - ap.Y) / (max.Y - min.Y) : 0f;
            return new Vector2(Mathf.Clamp01(x), Mathf.Clamp01(y));
        }
        set
        {
            if (content is null) return;
            var (min, max) = Limits();
            var ap = content.anchoredPosition;
            var p = new Vector2(max.X - Mathf.Clamp01(value.X) * (max.X - min.X), max.Y - Mathf.Clamp01(value.Y) * (max.Y - min.Y));
            velocity = Vector2.Zero;
            snapTarget = -1;
            SetContentPosition(new Vector2(horizontal ? p.X : ap.X, vertical ? p.Y : ap.Y));
        }
    }

    public float horizontalNormalizedPosition { get => normalizedPosition.X; set => normalizedPosition = new Vector2(value, normalizedPosition.Y); }
    public float verticalNormalizedPosition { get => normalizedPosition.Y; set => normalizedPosition = new Vector2(normalizedPosition.X, value); }

    void SetContentPosition(Vector2 p)
    {
        if (content is null) return;
        if (content.anchoredPosition == p) return;
        content.anchoredPosition = p;
        ReportIfMoved();
    }

    void ReportIfMoved()
    {
        var n = normalizedPosition;
        if (n == lastReported) return;
        lastReported = n;
        onValueChanged.Invoke(n);
    }

    public void StopMovement() { velocity = Vector2.Zero; snapTarget = -1; }

    // ---- pointer ----

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button != 0 || content is null) return;
        dragging = true;
        snapTarget = -1;
        velocity = Vector2.Zero;
        dragStartPos = content.anchoredPosition;
        dragStartPointer = e.pressPosition;
        lastPos = dragStartPos;
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content is null) return;
        var parent = content.UIParent() ?? View;
        parent.Resolve();
        var s = parent.screenScale;
        var d = (e.position - dragStartPointer) / new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
        SetContentPosition(ClampPos(dragStartPos + d));
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        if (snap) { velocity = Vector2.Zero; snapTarget = NearestIndex(); if (snapTarget < 0) snapTarget = -1; }
    }

    protected internal override void Update()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        var ap = content.anchoredPosition;
        if (dragging)
        {
            var v = (ap - lastPos) / dt;
            velocity = Vector2.Lerp(velocity, v, MathF.Min(1f, dt * 10f));
            lastPos = ap;
            return;
        }
        if (snapTarget >= 0)
        {
            if (snapTarget >= Cells().Count) { snapTarget = -1; return; }
            var target = SnapPosition(snapTarget);
            float k = 1f - MathF.Exp(-dt * 4.6f / MathF.Max(snapDuration, 1e-3f));
            var next = Vector2.Lerp(ap, target, k);
            if (Vector2.Distance(next, target) < 0.5f)
            {
                int done = snapTarget;
                snapTarget = -1;
                SetContentPosition(target);
                onSnapped.Invoke(done);
            }
            else SetContentPosition(next);
            return;
        }
        if (inertia && velocity.LengthSquared() > 1f)
        {
            var wanted = ap + velocity * dt;
            var clamped = ClampPos(wanted);
            if (clamped.X != wanted.X) velocity.X = 0f;
            if (clamped.Y != wanted.Y) velocity.Y = 0f;
            velocity *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
            SetContentPosition(clamped);
        }
        else
        {
            velocity = Vector2.Zero;
            // Content that shrank or grew is brought back inside its limits.
            var c = ClampPos(ap);
            if (c != ap) SetContentPosition(c);
        }
    }
}
