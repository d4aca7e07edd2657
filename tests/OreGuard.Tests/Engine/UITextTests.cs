/*
 * Checks how rich text is split into runs, how runs are broken into lines, and how a Text label
 * draws them. Describe and Lines turn parser and layout results into short strings, so each case
 * is one readable comparison. The label tests go the whole way instead: they build a canvas, set
 * the text and compare the commands from Draw.
 */
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Xunit;

namespace OreGuard.Tests.Engine;

public class UITextTests : UITestBase
{
    /// <summary>
    /// Runs after the base class has kept the previous measurer. Fixed widths let the expected
    /// positions be worked out by hand, without a real font.
    /// </summary>
    public UITextTests() => UIText.measurer = new FixedMeasurer();

    /// <summary>Runs written as "text" with [b], [#RRGGBBAA], [sN] and [icon:name] marks; "/" is a line break.</summary>
    static string Describe(List<TextRun> runs) => string.Join(" ", runs.Select(r =>
        r.lineBreak ? "/" :
        r.isSprite ? $"[icon:{r.sprite}]" :
        (r.bold ? "[b]" : "") + (r.color is { } c ? $"[{c.ToHex()}]" : "") + (r.size != 20 ? $"[s{r.size}]" : "") + r.text));

    /// <summary>
    /// Styles nest: inside red, a bold part comes out both bold and red. Sizes are taken against
    /// the base of 20, so +5 gives 25 and 50% gives 10. Unknown tags, an unknown colour and sprite
    /// 99 stay visible as text, while a stray closing tag is dropped.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>x</b>y", "[b]x y")]
    [InlineData("<color=#FF0000>r</color>g", "[#FF0000FF]r g")]
    [InlineData("<color=\"#B6D90D\"><b>12</b></color>", "[b][#B6D90DFF]12")]
    [InlineData("点击<color=\\\"red\\\">右上角地图</color>", "点击 [#FF0000FF]右上角地图")]
    [InlineData("<color=red>a<b>b</b></color>c", "[#FF0000FF]a [b][#FF0000FF]b c")]
    [InlineData("<size=30>big</size><size=+5>more</size><size=50%>half</size>", "[s30]big [s25]more [s10]half")]
    [InlineData("<sprite=4>150", "[icon:coin] 150")]
    [InlineData("<sprite=6><sprite=0>", "[icon:star] [icon:stone]")]
    [InlineData("from <from> to <to>", "from <from> to <to>")]
    [InlineData("<color=nonsense>x", "<color=nonsense>x")]
    [InlineData("<sprite=99>", "<sprite=99>")]
    [InlineData("a < b", "a < b")]
    [InlineData("</b>stray", "stray")]
    [InlineData("请先解锁大本营，\n将石头兑换为金币", "请先解锁大本营， / 将石头兑换为金币")]
    public void RichTextParsesTheTagsItKnowsAndShowsTheRest(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text, 20f)));
    }

    [Fact]
    public void WithoutRichTextTagsAreText()
    {
        Assert.Equal("<b>x</b>", Describe(RichText.Parse("<b>x</b>", 20f, richText: false)));
    }

    /// <summary>
    /// Pieces are grouped by line number and shown as one string per line; trimming the end keeps a
    /// space left at a wrap from affecting the comparison.
    /// </summary>
    static string Lines(TextLayout l) =>
        string.Join("|", l.pieces.GroupBy(p => p.line).OrderBy(g => g.Key).Select(g => string.Concat(g.Select(p => p.run.isSprite ? "@" : p.run.text)).TrimEnd()));

    // Each character is 10 wide (font size 20).
    [Theory]
    [InlineData("aaa bbb ccc", 65, true, "aaa|bbb|ccc")]
    [InlineData("aaa bbb ccc", 70, true, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 75, false, "aaa bbb ccc")]
    [InlineData("abcdefghij", 40, true, "abcd|efgh|ij")]
    [InlineData("战斗加速！", 30, true, "战斗加|速！")]
    [InlineData("ab 金币不足", 50, true, "ab 金币|不足")]
    [InlineData("a\nb", 1000, true, "a|b")]
    [InlineData("<sprite=4>12 <b>xy</b>", 40, true, "@12|xy")]
    public void LinesBreakAtWordsAndBetweenWideCharacters(string text, float width, bool wrap, string expected)
    {
        // "aaa bbb" measures 70, so it just fits at width 70 and breaks at 65. A word longer than
        // the line is cut, as abcdefghij is after every four characters at 40.
        var layout = RichText.Layout(RichText.Parse(text, 20f), width, wrap, 1f, new FixedMeasurer());
        Assert.Equal(expected, Lines(layout));
        // Checked only when wrapping, since an unwrapped line may run past the width: 110 in 75
        // above.
        foreach (var (w, _) in layout.lines) if (wrap) Assert.True(w <= width + 0.01f, $"line of {w} in {width}");
    }

    [Fact]
    public void LabelPreferredSizeAndAlignmentUseTheMeasuredLines()
    {
        var canvas = MakeCanvas();
        var rt = Box(canvas, "label", 0, 0, 100, 100, image: false);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.text = "abcd\nab";
        t.lineSpacing = 1.5f;
        t.alignment = TextAnchor.LowerRight;
        Assert.Equal(40, t.preferredWidth, 3);
        // The spacing factor counts between lines only: the first line advances 20 × 1.5 = 30 and
        // the last adds a plain 20, giving 50.
        Assert.Equal(20 * 1.5f + 20, t.preferredHeight, 3);

        var runs = Draw().Where(c => c.kind == UIDrawKind.Text).ToList();
        Assert.Equal(2, runs.Count);
        // In a box 100 wide, the 40-wide line starts at 60 and the 20-wide one at 80. The block is
        // 50 tall, so it starts at 50 and its second line at 50 + 30 = 80.
        AssertRect(new RectF(60, 100 - 50, 40, 20), runs[0].rect); // right-aligned, block at the bottom
        AssertRect(new RectF(80, 80, 20, 20), runs[1].rect);
    }

    [Fact]
    public void TextOnALargerScreenIsLaidOutInCanvasUnitsAndDrawnScaled()
    {
        Screen.width = 1920; Screen.height = 1080; // scale 1.5
        var canvas = MakeCanvas();
        var rt = Box(canvas, "label", 10, 10, 60, 100, image: false);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.text = "aaa bbb";
        t.color = new Color(1, 1, 1, 0.5f);
        var runs = Draw();
        Assert.Equal(2, runs.Count); // wrapped at 60 units whatever the pixels
        Assert.Equal(30f, runs[0].fontSize, 3);
        // The box origin of 10 units becomes 15 pixels, the second line sits 20 units or 30 pixels
        // lower, and three characters of 10 units are 45 pixels wide.
        AssertRect(new RectF(15, 15 + 30, 45, 30), runs[1].rect);
        Assert.Equal(0.5f, runs[1].color.a, 3);
    }

    [Fact]
    public void TaggedColourKeepsTheLabelsFade()
    {
        var canvas = MakeCanvas();
        var t = Box(canvas, "label", 0, 0, 300, 40, image: false).gameObject.AddComponent<Text>();
        t.text = "<color=#00FF00>ok</color>";
        t.color = new Color(1, 1, 1, 0.25f);
        var c = Assert.Single(Draw());
        // The tag replaces the colour, but the label's alpha still applies, so the result has 0.25
        // and not the tag's full opacity.
        Assert.Equal(new Color(0, 1, 0, 0.25f), c.color);
    }
}
