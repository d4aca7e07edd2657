/*
 * Checks that tweens started on interface components change what is drawn, and that they can be
 * stopped through the component. Each theory case pairs a tween with a read function, and the
 * shared steps at the end of the test run both. Those functions read draw commands or screen
 * rectangles, not the tweened properties, so the path from tween to screen is covered.
 */
using System.Numerics;
using OreGuard.Engine;
using OreGuard.Engine.Tweening;
using OreGuard.Engine.UI;
using Xunit;

namespace OreGuard.Tests.Engine;

public class UITweenTests : UITestBase
{
    /// <summary>Alpha of the first thing drawn; nothing drawn (faded out) reads 0.</summary>
    static float Alpha() => Draw() is { Count: > 0 } d ? d[0].color.a : 0f;

    /// <summary>Each tween runs 1 s linearly; the value read halfway and at the end.</summary>
    [Theory]
    [InlineData("imageFade", 0.5f, 0f)]
    [InlineData("textColor", 0.5f, 0f)]
    [InlineData("groupFade", 0.5f, 0f)]
    [InlineData("fill", 0.5f, 0f)]
    [InlineData("anchorPos", 150f, 200f)]
    [InlineData("sizeDelta", 150f, 200f)]
    public void InterfaceTweensMoveTheirValueAndShowOnScreen(string kind, float half, float end)
    {
        var canvas = MakeCanvas();
        var rt = Box(canvas, "box", 100, 0, 100, 100);
        var img = rt.GetComponent<Image>()!;
        Func<float> read;
        Tween tw;
        switch (kind)
        {
            case "imageFade": tw = img.DOFade(0f, 1f); read = Alpha; break;
            case "textColor":
            {
                // With the image off, the text is the first thing drawn, which is what Alpha
                // reads.
                img.enabled = false;
                var t = Box(rt.gameObject, "t", 0, 0, 100, 100, image: false).gameObject.AddComponent<Text>();
                t.text = "x";
                tw = t.DOColor(new Color(1, 1, 1, 0), 1f);
                read = Alpha;
                break;
            }
            case "groupFade": tw = canvas.AddComponent<CanvasGroup>().DOFade(0f, 1f); read = Alpha; break;
            case "fill":
                img.fillMethod = FillMethod.Horizontal;
                tw = img.DOFillAmount(0f, 1f);
                read = () => Draw() is { Count: > 0 } d ? d[0].fillAmount : 0f;
                break;
            case "anchorPos": tw = rt.DOAnchorPos(new Vector2(200, 0), 1f); read = () => rt.GetScreenRect().x; break;
            default: tw = rt.DOSizeDelta(new Vector2(200, 200), 1f); read = () => rt.GetScreenRect().width; break;
        }
        // Linear easing makes half the time half the change: 100 to 200 reads 150 after 0.5 s.
        // SetUpdate(true) lets the tween move while timeScale is 0.
        tw.SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f; // interface tweens on real time run in a paused game
        h.RunFor(0.5f);
        Assert.Equal(half, read(), 1);
        // Runs to 1.1 s, past the one-second end, so small step errors cannot leave the tween
        // short and the final value must hold.
        h.RunFor(0.6f);
        Assert.Equal(end, read(), 3);
    }

    [Fact]
    public void KillingByTheComponentStopsItsTween()
    {
        var canvas = MakeCanvas();
        var img = Box(canvas, "box", 0, 0, 100, 100).GetComponent<Image>()!;
        img.DOFade(0f, 1f).SetEase(Ease.Linear);
        h.RunFor(0.25f);
        // Kill finds tweens by the component they act on and returns how many it stopped. The
        // alpha must then stay exactly as it was.
        Assert.Equal(1, DOTween.Kill(img));
        var a = img.color.a;
        h.RunFor(0.5f);
        Assert.Equal(a, img.color.a);
    }
}
