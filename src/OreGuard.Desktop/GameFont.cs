using System.Numerics;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using OreGuard.Engine;
using OreGuard.Engine.UI;
using Raylib_cs;

namespace OreGuard.Desktop;

/// <summary>
/// The interface's fonts: a Latin face for letters, digits and punctuation and a CJK face for the
/// Chinese text (which has no Latin glyphs). The glyph atlases hold every character the game can show:
/// ASCII, the text of every data file and the string literals of the game's assemblies, collected at
/// start-up; a character first met later is added and the atlases are rebuilt (between frames).
/// Each atlas has one pixel size; text is drawn from the nearest larger one with bilinear filtering.
/// </summary>
public sealed class GameFont : ITextMeasurer, IDisposable
{
    public const string CjkFile = "fonts/DroidSansFallbackFull.ttf";
    public const string LatinFile = "fonts/NotoSans-Regular.ttf";
    static readonly int[] AtlasSizes = [24, 48];
    const float LineHeight = 1.2f;

    sealed class Face
    {
        public required string path;
        public required HashSet<int> coverage;
        public readonly HashSet<int> codepoints = new();
        public readonly Font[] fonts = new Font[AtlasSizes.Length];
        public bool loaded;
    }

    readonly Face latin, cjk;
    readonly HashSet<int> missing = new();
    bool pendingRebuild;

    public int glyphCount => latin.codepoints.Count + cjk.codepoints.Count;

    /// <summary>True while a frame is being drawn: new characters then wait for the next <see cref="Flush"/>.</summary>
    public bool drawing { get; set; }

    public GameFont()
    {
        latin = Open(LatinFile);
        cjk = Open(CjkFile);
        for (int c = 0x20; c < 0x7F; c++) Add(c);
        foreach (var s in CollectTexts()) AddChars(s);
        Rebuild();
    }

    static Face Open(string file)
    {
        var path = Path.Combine(DataPaths.Root, file);
        if (!File.Exists(path)) throw new FileNotFoundException("An interface font is missing.", path);
        return new Face { path = path, coverage = FontCoverage.Read(path) };
    }

    /// <summary>Texts the game may show: every data file and the user strings of our assemblies.</summary>
    public static IEnumerable<string> CollectTexts()
    {
        foreach (var f in Directory.EnumerateFiles(DataPaths.Root, "*.json", SearchOption.AllDirectories))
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

    /// <summary>The face that draws a character: the Latin one when it has the glyph, else the CJK one.</summary>
    Face FaceOf(int cp) => latin.coverage.Contains(cp) || (!cjk.coverage.Contains(cp) && cp < 0x2E80) ? latin : cjk;

    bool Add(int cp)
    {
        var face = FaceOf(cp);
        if (!face.codepoints.Add(cp)) return false;
        if (!face.coverage.Contains(cp) && missing.Add(cp))
            Log.Warning($"Font: no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'; it draws blank.");
        return true;
    }

    static bool Drawable(int cp) => cp >= 0x20 && !(cp >= 0x7F && cp < 0xA0) && !(cp <= 0xFFFF && char.IsSurrogate((char)cp));

    bool AddChars(string s)
    {
        bool added = false;
        foreach (var rune in s.EnumerateRunes())
            if (Drawable(rune.Value) && Add(rune.Value)) added = true;
        return added;
    }

    /// <summary>Makes sure the characters of <paramref name="text"/> are in the atlases: at once between
    /// frames (so measuring sees their real widths), at the next <see cref="Flush"/> while drawing.</summary>
    public void Require(string text)
    {
        // A text already split for drawing has had its characters added.
        if (string.IsNullOrEmpty(text) || layouts.ContainsKey(text) || !AddChars(text)) return;
        pendingRebuild = true;
        if (!drawing) Rebuild();
    }

    /// <summary>Rebuilds the atlases when new characters arrived (call between frames).</summary>
    public void Flush()
    {
        if (pendingRebuild) Rebuild();
    }

    void Rebuild()
    {
        pendingRebuild = false;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        foreach (var face in new[] { latin, cjk })
        {
            var cps = face.codepoints.ToArray();
            Array.Sort(cps);
            if (face.loaded) foreach (var f in face.fonts) Raylib.UnloadFont(f);
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                face.fonts[i] = Raylib.LoadFontEx(face.path, AtlasSizes[i], cps.Length > 0 ? cps : [0x20], Math.Max(1, cps.Length));
                Raylib.SetTextureFilter(face.fonts[i].Texture, TextureFilter.Bilinear);
            }
            face.loaded = true;
        }
        Log.Info($"Font: {latin.codepoints.Count} Latin and {cjk.codepoints.Count} CJK glyphs at sizes {string.Join(", ", AtlasSizes)} ({sw.ElapsedMilliseconds} ms).");
    }

    static int SizeIndex(float size)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (size <= AtlasSizes[i] * 1.05f) return i;
        return AtlasSizes.Length - 1;
    }

    /// <summary>Splits a line into runs of one face each.</summary>
    (Face face, string text)[] Runs(string line)
    {
        var into = new List<(Face face, string text)>();
        var sb = new StringBuilder();
        Face? current = null;
        foreach (var rune in line.EnumerateRunes())
        {
            var face = FaceOf(rune.Value);
            if (current is not null && face != current) { into.Add((current, sb.ToString())); sb.Clear(); }
            current = face;
            sb.Append(rune.ToString());
        }
        if (current is not null && sb.Length > 0) into.Add((current, sb.ToString()));
        return into.ToArray();
    }

    /// <summary>The text's lines, each split into runs of one face. The split depends on the text alone
    /// (which face has which glyph never changes), so the interface's texts are split once, not every frame;
    /// the store is emptied when it grows large (texts such as counters change as the game runs).</summary>
    (Face face, string text)[][] Lines(string text)
    {
        if (layouts.TryGetValue(text, out var lines)) return lines;
        if (layouts.Count >= MaxLayouts) layouts.Clear();
        var split = text.Split('\n');
        lines = new (Face, string)[split.Length][];
        for (int i = 0; i < split.Length; i++) lines[i] = Runs(split[i]);
        layouts[text] = lines;
        return lines;
    }

    const int MaxLayouts = 1024;
    readonly Dictionary<string, (Face face, string text)[][]> layouts = new();

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new Vector2(0, MathF.Max(0, fontSize) * LineHeight);
        Require(text);
        int si = SizeIndex(fontSize);
        float w = 0;
        var lines = Lines(text);
        foreach (var runs in lines)
        {
            float lw = 0;
            foreach (var (face, run) in runs) lw += Raylib.MeasureTextEx(face.fonts[si], run, fontSize, 0f).X;
            w = MathF.Max(w, lw);
        }
        return new Vector2(w, lines.Length * fontSize * LineHeight);
    }

    /// <summary>Draws text with its top-left corner at <paramref name="pos"/>; bold is a second pass a pixel over.</summary>
    public void Draw(string text, Vector2 pos, float fontSize, bool bold, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        Require(text);
        int si = SizeIndex(fontSize);
        float y = pos.Y;
        foreach (var runs in Lines(text))
        {
            float x = pos.X;
            foreach (var (face, run) in runs)
            {
                var font = face.fonts[si];
                var p = new Vector2(x, y);
                Raylib.DrawTextEx(font, run, p, fontSize, 0f, color);
                if (bold) Raylib.DrawTextEx(font, run, p + new Vector2(MathF.Max(1f, fontSize / 24f), 0), fontSize, 0f, color);
                x += Raylib.MeasureTextEx(font, run, fontSize, 0f).X;
            }
            y += fontSize * LineHeight;
        }
    }

    /// <summary>True when the atlases hold a real glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint)
    {
        var face = FaceOf(codepoint);
        return face.codepoints.Contains(codepoint) && face.coverage.Contains(codepoint) && !pendingRebuild;
    }

    public void Dispose()
    {
        foreach (var face in new[] { latin, cjk })
        {
            if (!face.loaded) continue;
            foreach (var f in face.fonts) Raylib.UnloadFont(f);
            face.loaded = false;
        }
    }
}
