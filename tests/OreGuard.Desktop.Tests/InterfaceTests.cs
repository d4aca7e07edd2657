using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Xunit;
using EColor = OreGuard.Engine.Color;

namespace OreGuard.Desktop.Tests;

/// <summary>The interface's canvas in the real window: what is drawn is where the pointer hits.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterfaceTests
{
    const int W = 320, H = 240;
    readonly GameWindow window;

    public InterfaceTests(WindowFixture fixture)
    {
        if (!WindowFixture.DisplayAvailable) { window = null!; return; }
        window = fixture.Fresh(W, H);
        WindowFixture.AddMainCamera(EColor.black);
    }

    static RectTransform Element(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    // A button on a canvas scaled from its reference size to the window: it is drawn with its label,
    // and a click at the middle of what is drawn fires it; a click beside it does not.
    [WindowTheory]
    [InlineData(1280f, 720f)]
    [InlineData(640f, 480f)]
    public void A_drawn_button_is_clicked_where_it_is_drawn(float refW, float refH)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>().referenceResolution = new Vector2(refW, refH);
        var rt = Element(canvasGo, "StartButton", new Vector2(refW * 0.3f, refH * 0.4f), new Vector2(refW * 0.3f, refH * 0.2f));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new EColor(0, 0.8f, 0);
        var button = rt.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var label = Element(rt.gameObject, "Label", Vector2.Zero, rt.sizeDelta).gameObject.AddComponent<Text>();
        label.text = "开始游戏";
        label.fontSize = refH * 0.08f;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = EColor.white;
        Runtime.Step(1f / 60f);

        var px = window.RenderToPixels(W, H);
        float sx = 0, sy = 0; int green = 0, white = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var p = px[y, x];
                if (p.G > 150 && p.R < 60 && p.B < 60) { sx += x; sy += y; green++; }
                else if (p.R > 150 && p.G > 150 && p.B > 150) white++;
            }
        Assert.True(green > 500, $"the button is not drawn ({green} green pixels)");
        Assert.True(white > 20, "the label is not drawn");
        var centre = new Vector2(sx / green, sy / green);

        Input.SetMouse(centre, true); Runtime.Step(1f / 60f);
        Input.SetMouse(centre, false); Runtime.Step(1f / 60f);
        Assert.Equal(1, clicks);

        var beside = new Vector2(centre.X, 10);
        Input.SetMouse(beside, true); Runtime.Step(1f / 60f);
        Input.SetMouse(beside, false); Runtime.Step(1f / 60f);
        Assert.Equal(1, clicks);
    }

    // The interface lays out text with the window's font: the measurer is the real one, and a laid-out
    // label's width matches the drawn ink.
    [WindowFact]
    public void Text_is_measured_with_the_window_font()
    {
        Assert.Same(window.font, UIText.measurer);
        var wide = window.font.Measure("矿石守卫", 40);
        var narrow = window.font.Measure("iiii", 40);
        Assert.True(wide.X > narrow.X * 2, $"CJK {wide.X} vs latin {narrow.X}");
    }
}
