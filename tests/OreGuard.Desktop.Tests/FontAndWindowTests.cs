using OreGuard.Engine;
using Xunit;

namespace OreGuard.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FontAndWindowTests
{
    // The glyph collection finds the game's texts in the compiled assemblies and in data/.
    [Fact]
    public void Collected_texts_hold_the_literals_and_the_data()
    {
        var literals = GameFont.UserStrings(typeof(GameWindow).Assembly.Location);
        Assert.Contains(GameWindow.Title, literals);
        var all = string.Concat(GameFont.CollectTexts());
        foreach (var ch in GameWindow.Title) Assert.Contains(ch, all);
        Assert.Contains("遗物背包", all);
    }

    // The two faces split the work: the CJK face has no Latin letters or digits, the Latin face no Chinese.
    [Theory]
    [InlineData(GameFont.CjkFile, "矿石守卫，。！", "A0?")]
    [InlineData(GameFont.LatinFile, "Az09?%·×…", "矿，")]
    public void Font_coverage_reads_the_character_maps(string file, string has, string lacks)
    {
        var set = FontCoverage.Read(System.IO.Path.Combine(DataPaths.Root, file));
        foreach (var r in has.EnumerateRunes()) Assert.Contains(r.Value, set);
        foreach (var r in lacks.EnumerateRunes()) Assert.DoesNotContain(r.Value, set);
    }

    [Theory]
    [InlineData(ScreenOrientation.Landscape, 1280, 720)]
    [InlineData(ScreenOrientation.Portrait, 720, 1280)]
    public void Window_size_follows_the_orientation(ScreenOrientation o, int w, int h) =>
        Assert.Equal((w, h), GameWindow.SizeFor(o));

    // Every engine key has a window key, and no two engine keys share one.
    [Fact]
    public void Every_key_code_is_mapped_once()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        for (var k = KeyCode.A; k < KeyCode.Count; k++)
        {
            var key = InputBridge.KeyOf(k);
            Assert.True(key.HasValue, $"{k} has no window key");
            Assert.True(seen.Add(key!.Value), $"{k} shares {key}");
        }
    }
}
