using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>One element met by a layout pass, in drawing order, with what its canvas groups and masks make of it.</summary>
internal struct UINode
{
    public RectTransform rt;
    public RectF screen;
    public float alpha;
    public bool interactable;
    public bool blocksRaycasts;
    public RectF? clip;
    /// <summary>Index just past the last node of this element's subtree.</summary>
    public int end;
}

/// <summary>Collects the draw commands of one element with its inherited alpha and clip.</summary>
internal sealed class UIBuildContext
{
    public List<UIDrawCommand> into = null!;
    public float alpha = 1f;
    public RectF? clip;

    public void Add(UIDrawCommand c)
    {
        if (clip is { } k)
        {
            if (!Intersects(k, c.rect)) return;
            c.clip = k;
        }
        into.Add(c);
    }

    internal static bool Intersects(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}

/// <summary>Walks the active canvases back to front, laying out every element.</summary>
internal static class UIWalker
{
    static readonly List<Canvas> roots = new();
    internal static readonly List<UINode> nodes = new();

    internal static List<UINode> Walk()
    {
        nodes.Clear();
        Canvas.ActiveRoots(roots);
        // World canvases sit under the screen canvases, the farthest first; then sorting order, then the
        // order the canvases were enabled in.
        roots.Sort(static (a, b) =>
        {
            bool wa = a.renderMode == CanvasRenderMode.WorldSpace, wb = b.renderMode == CanvasRenderMode.WorldSpace;
            if (wa != wb) return wa ? -1 : 1;
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            if (wa)
            {
                int byDepth = -Depth(a).CompareTo(Depth(b));
                if (byDepth != 0) return byDepth;
            }
            return a.enableOrder.CompareTo(b.enableOrder);
        });
        foreach (var c in roots)
        {
            var rt = c.rectTransform;
            rt.ResolveRoot();
            Visit(rt, 1f, true, true, null, true);
        }
        return nodes;
    }

    static float Depth(Canvas c)
    {
        var cam = c.worldCamera ?? Camera.main;
        return cam is null ? 0f : cam.WorldToScreenPoint(c.transform.position).Z;
    }

    static void Visit(RectTransform rt, float alpha, bool interactable, bool blocks, RectF? clip, bool resolved)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        if (!resolved)
        {
            var parent = rt.UIParent();
            if (parent is null) return;
            rt.ResolveChild(parent);
        }
        if (rt.hiddenByCamera || rt.hiddenByPlacement) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            if (group.ignoreParentGroups) { alpha = group.alpha; interactable = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; interactable &= group.interactable; blocks &= group.blocksRaycasts; }
        }
        var screen = rt.ScreenRectResolved();
        int index = nodes.Count;
        nodes.Add(new UINode { rt = rt, screen = screen, alpha = alpha, interactable = interactable, blocksRaycasts = blocks, clip = clip });

        var mask = go.GetComponent<Mask>();
        var childClip = clip;
        if (mask is not null && mask.enabled) childClip = clip is { } k ? Intersect(k, screen) : screen;

        LayoutGroup.ApplyOn(rt);
        var children = rt.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i].gameObject;
            if (!ch.activeSelf) continue;
            var crt = RectTransform.Of(ch);
            if (crt.IsCanvasRoot()) continue; // drawn as a root of its own
            Visit(crt, alpha, interactable, blocks, childClip, false);
        }
        var n = nodes[index];
        n.end = nodes.Count;
        nodes[index] = n;
    }

    internal static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    internal static bool ClipContains(RectF? clip, Vector2 p) => clip is not { } k || k.Contains(p);
}

/// <summary>Builds the frame's list of interface draw commands for the backend.</summary>
public static class UIRenderer
{
    static readonly UIBuildContext ctx = new();
    static readonly Stack<(int end, InputField field, UINode node)> post = new();

    /// <summary>Clears <paramref name="into"/> and fills it back to front with every visible shape and text run,
    /// in screen pixels, with the clip rectangles of scroll views and the alpha of canvas groups.</summary>
    public static void Build(List<UIDrawCommand> into)
    {
        into.Clear();
        ctx.into = into;
        var nodes = UIWalker.Walk();
        post.Clear();
        for (int i = 0; i < nodes.Count; i++)
        {
            while (post.Count > 0 && post.Peek().end <= i) EmitCaret(post.Pop());
            var n = nodes[i];
            ctx.alpha = n.alpha;
            ctx.clip = n.clip;
            var go = n.rt.gameObject;
            var mask = go.GetComponent<Mask>();
            bool drawOwn = mask is null || !mask.enabled || mask.showMaskGraphic;
            foreach (var c in go.Components)
                if (drawOwn && c is Graphic g && g.enabled) g.Emit(ctx, n.screen, n.rt);
            var field = go.GetComponent<InputField>();
            if (field is not null && field.isFocused) post.Push((n.end, field, n));
        }
        while (post.Count > 0) EmitCaret(post.Pop());
        ctx.into = null!;
    }

    static void EmitCaret((int end, InputField field, UINode node) e)
    {
        if (!e.field.CaretRect(out var r, out var col)) return;
        ctx.alpha = e.node.alpha;
        ctx.clip = e.node.clip;
        col.a *= e.node.alpha;
        ctx.Add(new UIDrawCommand { kind = UIDrawKind.Shape, shape = SpriteShape.Rect, rect = r, color = col, fillAmount = 1f });
    }
}
