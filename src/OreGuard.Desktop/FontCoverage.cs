/*
 * Lists the code points that a font maps to a glyph other than 0, the missing glyph. Read finds
 * the cmap table in the table directory, picks the best ranked Unicode subtable, then walks its
 * groups (format 12) or segments (format 4). Offsets inside the file are relative to different
 * bases, so each is turned into an absolute position before U16 or U32 reads it.
 */
using System.Buffers.Binary;

namespace OreGuard.Desktop;

/// <summary>The characters a TrueType font has glyphs for, read from its character map
/// (Unicode subtables of format 4 or 12).</summary>
public static class FontCoverage
{
    public static HashSet<int> Read(string path) => Read(File.ReadAllBytes(path));

    public static HashSet<int> Read(byte[] font)
    {
        var set = new HashSet<int>();
        ReadOnlySpan<byte> f = font;
        if (f.Length < 12) throw new InvalidDataException("Not a TrueType font.");
        int numTables = U16(f, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > f.Length) break;
            if (f[rec] == 'c' && f[rec + 1] == 'm' && f[rec + 2] == 'a' && f[rec + 3] == 'p') { cmap = (int)U32(f, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("The font has no character map.");

        int best = -1, bestRank = -1;
        int subtables = U16(f, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int off = cmap + (int)U32(f, rec + 4);
            int format = U16(f, off);
            // Format 12 ranks highest because it reaches past 0xFFFF. Unlisted combinations get
            // -1, which cannot beat the starting rank, and the first of equals wins.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = off; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");

        if (U16(f, best) == 12)
        {
            long groups = U32(f, best + 12);
            for (long g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                long start = U32(f, at), end = U32(f, at + 4), glyph = U32(f, at + 8);
                for (long c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) != 0) set.Add((int)c);
            }
            return set;
        }

        int segX2 = U16(f, best + 6);
        // Four arrays follow each other, with two padding bytes after the first. For segX2 8 (four
        // segments) they start at 14, 24, 32 and 40 from the subtable.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(f, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Deltas work modulo 65536: character 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry, not from the
                    // subtable.
                    int at = rangeAt + range + (c - start) * 2;
                    if (at + 2 > f.Length) continue;
                    glyph = U16(f, at);
                    // Zero marks a missing glyph before the delta is added, so it must stay zero.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    /// <summary>
    /// Reads past the end give 0 instead of throwing.
    /// </summary>
    static int U16(ReadOnlySpan<byte> f, int at) => at + 2 <= f.Length ? BinaryPrimitives.ReadUInt16BigEndian(f[at..]) : 0;
    static long U32(ReadOnlySpan<byte> f, int at) => at + 4 <= f.Length ? BinaryPrimitives.ReadUInt32BigEndian(f[at..]) : 0;
}
