using System.Numerics;

namespace OreGuard.Engine.UI;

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
