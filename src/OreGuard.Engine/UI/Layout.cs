using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public float left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Marks a child that its layout group leaves where it is.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
}

/// <summary>
/// Places the active children of its element (in sibling order). Children are pinned to the group's
/// top-left corner; their size is their own unless the group controls it, when it is their preferred
/// size (a text's, a nested group's) or, with force-expand, the whole free space of that axis.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    // Nested groups ask their children for sizes while a parent is arranging, so lists are pooled, not shared.
    static readonly Stack<List<RectTransform>> pool = new();

    protected static List<RectTransform> Rent() => pool.Count > 0 ? pool.Pop() : new List<RectTransform>();

    protected static void Return(List<RectTransform> l) { l.Clear(); pool.Push(l); }

    internal abstract void Arrange(RectTransform self);
    internal abstract Vector2 Preferred(RectTransform self);

    /// <summary>The children the group places; give the list back with <see cref="Return"/>.</summary>
    protected static List<RectTransform> LaidOutChildren(RectTransform self)
    {
        var buffer = Rent();
        CollectLaidOut(self, buffer);
        return buffer;
    }

    /// <summary>Adds the active children of <paramref name="self"/> in sibling order, leaving out those
    /// whose layout element asks to be left where they are (a group's children, a list's cells).</summary>
    internal static void CollectLaidOut(RectTransform self, List<RectTransform> into)
    {
        foreach (var ch in self.transform.Children)
        {
            var go = ch.gameObject;
            if (!go.activeSelf) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            into.Add(RectTransform.Of(go));
        }
    }

    protected static void Place(RectTransform child, float x, float y, float w, float h)
    {
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.Zero;
        child.sizeDelta = new Vector2(w, h);
        child.anchoredPosition = new Vector2(x + w * child.pivot.X, y + h * child.pivot.Y);
    }

    protected static float AlignX(TextAnchor a) => (int)a % 3 * 0.5f;
    protected static float AlignY(TextAnchor a) => (int)a / 3 * 0.5f;

    /// <summary>Arranges the children of <paramref name="rt"/> when it holds an enabled group.</summary>
    internal static void ApplyOn(RectTransform rt)
    {
        var g = rt.gameObject.GetComponent<LayoutGroup>();
        if (g is not null && g.enabled) g.Arrange(rt);
    }

    /// <summary>The size an element would like: its group's content, its text's, else its current size.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var g = rt.gameObject.GetComponent<LayoutGroup>();
        if (g is not null && g.enabled) return g.Preferred(rt);
        var t = rt.gameObject.GetComponent<Text>();
        if (t is not null && t.enabled)
            return new Vector2(t.preferredWidth, t.GetLayout(t.wrapping && rt.localRect.width > 0 ? rt.localRect.width : float.PositiveInfinity, t.wrapping).height);
        return new Vector2(rt.anchorMin.X == rt.anchorMax.X ? rt.sizeDelta.X : rt.localRect.width,
                           rt.anchorMin.Y == rt.anchorMax.Y ? rt.sizeDelta.Y : rt.localRect.height);
    }
}

/// <summary>Children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    protected abstract bool vertical { get; }

    Vector2 ChildSize(RectTransform c)
    {
        var own = new Vector2(c.sizeDelta.X, c.sizeDelta.Y);
        if (!childControlWidth && !childControlHeight) return own;
        var pref = PreferredSize(c);
        return new Vector2(childControlWidth ? pref.X : own.X, childControlHeight ? pref.Y : own.Y);
    }

    internal override Vector2 Preferred(RectTransform self)
    {
        var kids = LaidOutChildren(self);
        float main = 0f, cross = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSize(kids[i]);
            main += vertical ? s.Y : s.X;
            cross = MathF.Max(cross, vertical ? s.X : s.Y);
        }
        if (kids.Count > 1) main += spacing * (kids.Count - 1);
        Return(kids);
        return vertical ? new Vector2(cross + padding.horizontal, main + padding.vertical)
                        : new Vector2(main + padding.horizontal, cross + padding.vertical);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = LaidOutChildren(self);
        if (kids.Count == 0) { Return(kids); return; }
        var box = self.localRect;
        float availW = box.width - padding.horizontal, availH = box.height - padding.vertical;
        Span<Vector2> sizes = kids.Count <= 64 ? stackalloc Vector2[kids.Count] : new Vector2[kids.Count];
        float total = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSize(kids[i]);
            if (vertical && childControlWidth && childForceExpandWidth) s.X = availW;
            if (!vertical && childControlHeight && childForceExpandHeight) s.Y = availH;
            sizes[i] = s;
            total += vertical ? s.Y : s.X;
        }
        total += spacing * (kids.Count - 1);
        float avail = vertical ? availH : availW;
        bool expand = vertical ? childControlHeight && childForceExpandHeight : childControlWidth && childForceExpandWidth;
        float extra = 0f;
        if (expand && total < avail) { extra = (avail - total) / kids.Count; total = avail; }
        float pos = (vertical ? padding.top : padding.left) + (avail - total) * (vertical ? AlignY(childAlignment) : AlignX(childAlignment));
        for (int i = 0; i < kids.Count; i++)
        {
            var s = sizes[i];
            if (vertical)
            {
                s.Y += extra;
                float x = padding.left + (availW - s.X) * AlignX(childAlignment);
                Place(kids[i], x, pos, s.X, s.Y);
                pos += s.Y + spacing;
            }
            else
            {
                s.X += extra;
                float y = padding.top + (availH - s.Y) * AlignY(childAlignment);
                Place(kids[i], pos, y, s.X, s.Y);
                pos += s.X + spacing;
            }
        }
        Return(kids);
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup { protected override bool vertical => false; }

public sealed class VerticalLayoutGroup : LinearLayoutGroup { protected override bool vertical => true; }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of <see cref="cellSize"/>, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    (int cols, int rows) Shape(int n, float width)
    {
        if (n == 0) return (0, 0);
        int cols;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, constraintCount); break;
            case GridConstraint.FixedRowCount:
            {
                int rowsFixed = Math.Max(1, constraintCount);
                cols = (n + rowsFixed - 1) / rowsFixed;
                break;
            }
            default:
                cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                break;
        }
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }

    internal override Vector2 Preferred(RectTransform self)
    {
        var kids = LaidOutChildren(self);
        var (cols, rows) = Shape(kids.Count, self.localRect.width);
        Return(kids);
        float w = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X + padding.horizontal;
        float h = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y + padding.vertical;
        return new Vector2(w, h);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = LaidOutChildren(self);
        var (cols, rows) = Shape(kids.Count, self.localRect.width);
        if (cols == 0) { Return(kids); return; }
        var box = self.localRect;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X, blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x0 = padding.left + (box.width - padding.horizontal - blockW) * AlignX(childAlignment);
        float y0 = padding.top + (box.height - padding.vertical - blockH) * AlignY(childAlignment);
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % cols, r = i / cols;
            Place(kids[i], x0 + c * (cellSize.X + spacing.X), y0 + r * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
        Return(kids);
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its element to its preferred size (a list's content, a label's text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}
