using System.Numerics;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Raylib_cs;

namespace OreGuard.Desktop;

/// <summary>
/// The CJK font of the interface. The glyph atlases hold every character the game can show: ASCII,
/// the text of every data file and the string literals of the game's assemblies, collected at
/// start-up; a character first met later is added and the atlases are rebuilt before the next frame.
/// Each atlas has one pixel size; text is drawn from the nearest larger one with bilinear filtering.
/// </summary>
public sealed class GameFont : ITextMeasurer, IDisposable
{
    public const string FontFile = "fonts/DroidSansFallbackFull.ttf";
    static readonly int[] AtlasSizes = [24, 48];

    readonly string path;
    readonly HashSet<int> codepoints = new();
    readonly Font[] fonts = new Font[AtlasSizes.Length];
    bool loaded, pendingRebuild;

    public int glyphCount => codepoints.Count;

    public GameFont(string? fontPath = null)
    {
        path = fontPath ?? Path.Combine(DataPaths.Root, FontFile);
        if (!File.Exists(path)) throw new FileNotFoundException("The interface font is missing.", path);
        for (int c = 0x20; c < 0x7F; c++) codepoints.Add(c);
        foreach (var c in "…—·×←→↑↓★☆【】「」《》！？，。：；、（）％＋－") codepoints.Add(c);
        foreach (var s in CollectTexts()) AddChars(s);
        Rebuild();
    }

    /// <summary>Texts the game may show: every data file and the user strings of our assemblies.</summary>
    public static IEnumerable<string> CollectTexts()
    {
        var data = DataPaths.Root;
        foreach (var f in Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories))
            yield return File.ReadAllText(f);
        var dir = AppContext.BaseDirectory;
        foreach (var name in new[] { "OreGuard.Game.dll", "OreGuard.Engine.dll", "OreGuard.Desktop.dll" })
        {
            var file = Path.Combine(dir, name);
            if (!File.Exists(file)) continue;
            foreach (var s in UserStrings(file)) yield return s;
        }
    }

    /// <summary>The string literals of a compiled assembly.</summary>
    public static List<string> UserStrings(string assemblyPath)
    {
        var list = new List<string>();
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata) return list;
        var md = pe.GetMetadataReader();
        var h = MetadataTokens.UserStringHandle(1);
        int size = md.GetHeapSize(HeapIndex.UserString);
        while (!h.IsNil && MetadataTokens.GetHeapOffset(h) < size)
        {
            list.Add(md.GetUserString(h));
            h = md.GetNextHandle(h);
        }
        return list;
    }

    bool AddChars(string s)
    {
        bool added = false;
        for (int i = 0; i < s.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            else cp = s[i];
            if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || (cp <= 0xFFFF && char.IsSurrogate((char)cp))) continue;
            if (codepoints.Add(cp)) added = true;
        }
        return added;
    }

    /// <summary>Makes sure the characters of <paramref name="text"/> are in the atlases (from the next rebuild).</summary>
    public void Require(string text)
    {
        if (AddChars(text)) pendingRebuild = true;
    }

    /// <summary>Rebuilds the atlases when new characters arrived (call between frames).</summary>
    public void Flush()
    {
        if (pendingRebuild) Rebuild();
    }

    void Rebuild()
    {
        pendingRebuild = false;
        var cps = codepoints.ToArray();
        Array.Sort(cps);
        if (loaded) foreach (var f in fonts) Raylib.UnloadFont(f);
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontEx(path, AtlasSizes[i], cps, cps.Length);
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        loaded = true;
        Log.Info($"Font: {cps.Length} glyphs at sizes {string.Join(", ", AtlasSizes)}.");
    }

    Font FontFor(float size)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (size <= AtlasSizes[i] * 1.05f) return fonts[i];
        return fonts[^1];
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * 1.2f);
        Require(text);
        var v = Raylib.MeasureTextEx(FontFor(fontSize), text, fontSize, 0f);
        return new Vector2(v.X, MathF.Max(v.Y, fontSize * 1.2f));
    }

    /// <summary>Draws a run with its top-left corner at <paramref name="pos"/>; bold is a second pass one pixel over.</summary>
    public void Draw(string text, Vector2 pos, float fontSize, bool bold, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        Require(text);
        var font = FontFor(fontSize);
        Raylib.DrawTextEx(font, text, pos, fontSize, 0f, color);
        if (bold) Raylib.DrawTextEx(font, text, pos + new Vector2(MathF.Max(1f, fontSize / 24f), 0), fontSize, 0f, color);
    }

    /// <summary>True when the atlases hold <paramref name="codepoint"/> (not the fallback glyph).</summary>
    public bool Has(int codepoint) => codepoints.Contains(codepoint) && !pendingRebuild;

    public void Dispose()
    {
        if (!loaded) return;
        foreach (var f in fonts) Raylib.UnloadFont(f);
        loaded = false;
    }
}
