/*
 * Gives interface tests a fixed 1280 by 720 screen, quick canvas and box builders, a scripted
 * pointer and checks on drawn output. A test builds its elements, feeds the pointer through Input
 * with one harness step per change, then reads the result through Draw. Screen size and the text
 * measurer are static state that outlives a test, so Dispose resets both.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;

namespace OreGuard.Tests.Engine;

/// <summary>Builds small canvases in code and drives the pointer for interface tests.</summary>
public abstract class UITestBase : IDisposable
{
    protected readonly GameHarness h = new(boot: false);
    /// <summary>
    /// Read by a field initialiser, so it holds the measurer from before a derived constructor,
    /// such as that of UITextTests, replaces it.
    /// </summary>
    readonly ITextMeasurer oldMeasurer = UIText.measurer;

    protected UITestBase()
    {
        Screen.width = 1280;
        Screen.height = 720;
    }

    public virtual void Dispose()
    {
        UIText.measurer = oldMeasurer;
        Screen.width = 1280;
        Screen.height = 720;
        h.Dispose();
    }

    /// <summary>
    /// At the default reference size one canvas unit is one pixel; a 1920 by 1080 screen makes it
    /// 1.5 pixels.
    /// </summary>
    protected static GameObject MakeCanvas(string name = "Canvas", int sortingOrder = 0, float refW = 1280, float refH = 720)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.referenceResolution = new Vector2(refW, refH);
        c.sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An element pinned to its parent's top-left corner at (x, y) with size (w, h) (pivot top-left).</summary>
    protected static RectTransform Box(GameObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        if (image) go.AddComponent<Image>();
        return rt;
    }

    protected void Press(float x, float y) { Input.SetMouse(new Vector2(x, y), true); h.Step(); }
    protected void MoveTo(float x, float y) { Input.SetMouse(new Vector2(x, y), true); h.Step(); }
    protected void Release(float x, float y) { Input.SetMouse(new Vector2(x, y), false); h.Step(); }

    /// <summary>Press, move in steps to the end point, release there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from.X, from.Y);
        // With 10 steps the pointer stops at 1/10, 2/10 and so on up to the end point itself, so
        // the release happens without a further jump. Zero steps would go straight from press to
        // release.
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            MoveTo(p.X, p.Y);
        }
        Release(to.X, to.Y);
    }

    protected static List<UIDrawCommand> Draw()
    {
        var list = new List<UIDrawCommand>();
        UIRenderer.Build(list);
        return list;
    }

    protected static void AssertRect(RectF expected, RectF actual, float tol = 0.01f)
    {
        Xunit.Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }
}
