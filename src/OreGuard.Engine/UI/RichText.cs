/*
 * Turns marked-up text into positioned pieces in two steps. Parse scans the string once and cuts
 * it into runs, each with a single style, while TryTag updates the colour and size stacks and the
 * bold count that the scan shares with it. Layout then takes those runs, splits them into tokens,
 * measures these through the given measurer and fills lines from the left, closing a line when the
 * next token would pass the limit. The class keeps nothing between calls; sprite names are looked
 * up in UIText while parsing. AlignOffset is separate arithmetic for shifting a finished line or
 * block inside its box.
 */
using System.Globalization;
using System.Numerics;

namespace OreGuard.Engine.UI;

/// <summary>
/// Parses the rich-text subset of the interface: <c>&lt;color=#RRGGBB&gt;</c> (also a colour name or a quoted value),
/// <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c> (also +N, -N, N%), their closing tags, <c>&lt;sprite=N&gt;</c> (an inline icon by
/// index) and line breaks. Anything else between angle brackets is ordinary text, shown as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, float baseSize, bool richText = true)
    {
        var runs = new List<TextRun>();
        // Stacks let a closing tag restore the enclosing value, and bold is a depth: in
        // "<b><b>x</b>y" the y is still bold.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0;
        var sb = new System.Text.StringBuilder();

        float Size() => sizes.Count > 0 ? sizes.Peek() : baseSize;

        // Closes the pending text with the style in force now, so it has to run before any style
        // change. A null colour means that no colour tag is open.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, Size(), null, false));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // The break run carries the current size, from which Layout takes the height of an
            // empty line. Breaks are recognised even when richText is false.
            if (ch == '\n') { Flush(); runs.Add(new TextRun("", null, false, Size(), null, true)); i++; continue; }
            // Dropped, so "\r\n" yields one break.
            if (ch == '\r') { i++; continue; }
            if (richText && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    // A rejected tag leaves the stacks and pending text untouched; its "<" is then
                    // added as plain text and scanning resumes one character later. In "<x<b>" the
                    // first "<" is literal, yet the inner <b> still takes effect.
                    if (TryTag(tag, baseSize, colors, sizes, ref bold, out var sprite, Flush))
                    {
                        if (sprite is not null) runs.Add(new TextRun("", null, bold > 0, Size(), sprite, false));
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>
    /// Returns true when the tag is consumed. Values are checked before flush is called, so a false
    /// return has changed no state.
    /// </summary>
    static bool TryTag(string tag, float baseSize, Stack<Color> colors, Stack<float> sizes, ref int bold, out string? sprite, Action flush)
    {
        sprite = null;
        var t = tag.Trim();
        var lower = t.ToLowerInvariant();
        switch (lower)
        {
            case "b": flush(); bold++; return true;
            // A closing tag with nothing open is still consumed, not shown as text.
            case "/b": flush(); if (bold > 0) bold--; return true;
            case "/color": flush(); if (colors.Count > 0) colors.Pop(); return true;
            case "/size": flush(); if (sizes.Count > 0) sizes.Pop(); return true;
        }
        int eq = t.IndexOf('=');
        if (eq <= 0) return false;
        var name = t[..eq].Trim().ToLowerInvariant();
        var value = Unquote(t[(eq + 1)..].Trim());
        switch (name)
        {
            case "color":
                if (!Color.TryParse(value, out var c)) return false;
                flush(); colors.Push(c); return true;
            case "size":
            {
                float cur = sizes.Count > 0 ? sizes.Peek() : baseSize;
                float v;
                // Percentages refer to the base size, signed values to the current one. With base
                // 20 inside <size=30>, "50%" gives 10 and "+4" gives 34.
                if (value.EndsWith('%'))
                {
                    if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return false;
                    v = baseSize * pct / 100f;
                }
                else if (value.StartsWith('+') || value.StartsWith('-'))
                {
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
                    v = cur + d;
                }
                else if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out v)) return false;
                // Written as a negation so that NaN is refused along with zero and negative sizes.
                if (!(v > 0f)) return false;
                flush(); sizes.Push(v); return true;
            }
            case "sprite":
            {
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)) return false;
                // The index is resolved here, so the run stores the sprite's name; an index
                // outside the list leaves the tag as visible text.
                var names = UIText.SpriteNames;
                if (index < 0 || index >= names.Count) return false;
                flush(); sprite = names[index]; return true;
            }
        }
        return false;
    }

    static string Unquote(string v)
    {
        // The length check keeps a lone quote from counting as both opening and closing one. The
        // next case strips quotes that are each preceded by a backslash.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        if (v.Length >= 4 && v.StartsWith("\\\"", StringComparison.Ordinal) && v.EndsWith("\\\"", StringComparison.Ordinal)) return v[2..^2];
        return v;
    }

    /// <summary>The text without tags (what a player reads).</summary>
    public static string Plain(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Parse(text, 10f)) sb.Append(r.lineBreak ? "\n" : r.text);
        return sb.ToString();
    }

    static bool IsWide(char ch) => ch > 0x2E80;

    /// <summary>Lays runs out in lines no wider than <paramref name="maxWidth"/> (no limit when not wrapping):
    /// Latin words stay whole unless a word alone is too wide; wide (CJK) characters break anywhere.</summary>
    public static TextLayout Layout(List<TextRun> runs, float maxWidth, bool wrap, float lineSpacing, ITextMeasurer m)
    {
        var layout = new TextLayout();
        var line = new List<TextPiece>();
        float x = 0f, lineH = 0f, y = 0f, emptyLineH = 0f;
        float limit = wrap && maxWidth > 0 ? maxWidth : float.PositiveInfinity;

        // Fixes the vertical position of the line's pieces, which is known only once the tallest
        // has been placed, then resets the line state.
        void EndLine()
        {
            float h = line.Count == 0 ? emptyLineH : lineH;
            // Pieces sit on the line's bottom so mixed sizes share a baseline.
            foreach (var p in line)
                layout.pieces.Add(p with { y = y + h - p.height, line = layout.lines.Count });
            // Trailing blanks do not count towards the line's width.
            float w = x;
            if (line.Count > 0 && !line[^1].run.isSprite)
            {
                var last = line[^1];
                var trimmed = last.run.text.TrimEnd(' ');
                // Only the reported width shrinks; the piece keeps its blanks and its own width.
                if (trimmed.Length != last.run.text.Length) w = last.x + m.Measure(trimmed, last.run.size).X;
            }
            layout.lines.Add((w, h));
            layout.width = MathF.Max(layout.width, w);
            y += h * lineSpacing;
            line.Clear();
            x = 0f; lineH = 0f;
        }

        // Appends at x. Merging compares the runs with their text blanked, so all other style
        // fields must match, and the joined string is measured afresh.
        void Place(TextRun style, string s, float w, float h)
        {
            // Merge with the previous piece of the same style on this line.
            if (line.Count > 0 && !style.isSprite && line[^1].run with { text = "" } == style with { text = "" } && !line[^1].run.isSprite)
            {
                var prev = line[^1];
                var merged = prev.run.text + s;
                line[^1] = prev with { width = m.Measure(merged, style.size).X, run = prev.run with { text = merged } };
            }
            else line.Add(new TextPiece(x, 0f, w, h, style with { text = s }));
            x += w;
            lineH = MathF.Max(lineH, h);
        }

        foreach (var run in runs)
        {
            // Set before the break test so that an empty line gets the height of its own break
            // run.
            emptyLineH = m.Measure(" ", run.size).Y;
            if (run.lineBreak) { EndLine(); continue; }
            if (run.isSprite)
            {
                float sz = run.size;
                // The x > 0 test lets an item wider than the limit stand on a fresh line instead
                // of leaving an empty one before it.
                if (x > 0 && x + sz > limit) EndLine();
                Place(run, "", sz, m.Measure(" ", run.size).Y);
                continue;
            }
            foreach (var token in Tokens(run.text))
            {
                var size = m.Measure(token, run.size);
                var visible = token.TrimEnd(' ');
                // Trailing blanks may overhang the limit: with limit 100 and x at 60, a word of 38
                // plus a blank of 5 still fits, as 98 is what counts.
                float visibleW = visible.Length == token.Length ? size.X : m.Measure(visible, run.size).X;
                if (x > 0 && x + visibleW > limit)
                {
                    if (token.Trim().Length == 0) continue; // blanks at a break are dropped
                    EndLine();
                }
                if (visibleW > limit)
                {
                    // A word wider than the line breaks between its characters.
                    foreach (var chs in Characters(token))
                    {
                        var cs = m.Measure(chs, run.size);
                        if (x > 0 && x + cs.X > limit) EndLine();
                        Place(run, chs, cs.X, cs.Y);
                    }
                    continue;
                }
                Place(run, token, size.X, size.Y);
            }
        }
        // Empty input still gives one line, and a final break gives an empty last line: "a\n" has
        // two.
        if (line.Count > 0 || layout.lines.Count == 0 || (runs.Count > 0 && runs[^1].lineBreak)) EndLine();
        // Spacing applies between lines, not after the last: three lines of 20 at spacing 1.5 give
        // 30 + 30 + 20 = 80.
        layout.height = 0f;
        for (int i = 0; i < layout.lines.Count; i++)
            layout.height += layout.lines[i].height * (i == layout.lines.Count - 1 ? 1f : lineSpacing);
        return layout;
    }

    /// <summary>Words with their trailing blanks; each wide character is a token of its own.</summary>
    static IEnumerable<string> Tokens(string s)
    {
        // Marks the first character not yet returned. A token ends at the last blank of a group,
        // so "go  now" gives "go  " and "now".
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (IsWide(ch))
            {
                if (i > start) yield return s[start..i];
                yield return s.Substring(i, 1);
                start = i + 1;
            }
            else if (ch == ' ' && (i + 1 >= s.Length || s[i + 1] != ' '))
            {
                yield return s[start..(i + 1)];
                start = i + 1;
            }
        }
        if (start < s.Length) yield return s[start..];
    }

    /// <summary>
    /// Steps by text element, so surrogate pairs and combining marks stay with their base
    /// character.
    /// </summary>
    static IEnumerable<string> Characters(string s)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) yield return (string)e.Current;
    }

    /// <summary>Offset of a line inside its box for an alignment: x from the line width, y of the block from its height.</summary>
    internal static Vector2 AlignOffset(TextAnchor a, float boxW, float boxH, float lineW, float blockH)
    {
        // Relies on the enum being numbered row by row, three columns each: 5 is column 2, row 1,
        // thus right and middle. Offsets turn negative when the text exceeds the box.
        int col = (int)a % 3, row = (int)a / 3;
        float x = col == 0 ? 0f : col == 1 ? (boxW - lineW) / 2f : boxW - lineW;
        float y = row == 0 ? 0f : row == 1 ? (boxH - blockH) / 2f : boxH - blockH;
        return new Vector2(x, y);
    }
}
