/*
 * Stacks children along one main axis, which the subclass picks through vertical; the other axis
 * is the cross axis. Preferred and Arrange both size children through ChildSize. Preferred sums
 * the main axis and takes the largest cross size, while Arrange sizes all children first, then
 * shares out or aligns the free space and places them one after another.
 */
using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>Children in a row (<see cref="HorizontalLayoutGroup"/>) or a column (<see cref="VerticalLayoutGroup"/>).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    protected abstract bool vertical { get; }

    /// <summary>
    /// May recurse: PreferredSize calls Preferred on a nested group, which rents its own list while
    /// the caller still holds one.
    /// </summary>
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
        // Sizes are kept because the total must be known before the first child is placed. Up to
        // 64 fit on the stack; more go to the heap.
        Span<Vector2> sizes = kids.Count <= 64 ? stackalloc Vector2[kids.Count] : new Vector2[kids.Count];
        float total = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSize(kids[i]);
            // Expanding across the main axis replaces the measured size, and only works when the
            // group also controls that axis.
            if (vertical && childControlWidth && childForceExpandWidth) s.X = availW;
            if (!vertical && childControlHeight && childForceExpandHeight) s.Y = availH;
            sizes[i] = s;
            total += vertical ? s.Y : s.X;
        }
        total += spacing * (kids.Count - 1);
        float avail = vertical ? availH : availW;
        bool expand = vertical ? childControlHeight && childForceExpandHeight : childControlWidth && childForceExpandWidth;
        float extra = 0f;
        // With 300 available and two children of 100 spaced by 20, total is 220 and each child
        // grows by 40. Setting total to avail then leaves no offset for alignment below.
        if (expand && total < avail) { extra = (avail - total) / kids.Count; total = avail; }
        // When children overflow, the free space is negative, so centred content overhangs both
        // ends equally.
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
