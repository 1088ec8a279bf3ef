/*
 * Finds the character map through the font's table directory, picks one Unicode subtable and lets
 * the reader for its format fill the codepoint-to-glyph dictionary, whose keys then become the
 * codepoint set, so the two always agree. An unusable font raises InvalidDataException, while a
 * read past the end of the span raises ArgumentOutOfRangeException from Slice; FontFileCheck turns
 * both into a message. TrueTypeMetrics keeps the parsed result to look up glyphs for its advances.
 */
using System.Buffers.Binary;

namespace Grimbo.Engine.Text;

/// <summary>
/// Reads which characters a TrueType or OpenType font maps to a glyph (its Unicode "cmap" table,
/// formats 4 and 12) and with which glyph. Used to check that the font covers every text of the game.
/// </summary>
public sealed class TrueTypeCmap
{
    readonly HashSet<int> mCodepoints = new();
    readonly Dictionary<int, int> mGlyphs = new();

    public IReadOnlySet<int> Codepoints => mCodepoints;

    public bool Has(int codepoint) => mCodepoints.Contains(codepoint);

    /// <summary>The glyph index a codepoint maps to, 0 (the font's "missing" glyph) when none.</summary>
    public int GlyphOf(int codepoint) => mGlyphs.GetValueOrDefault(codepoint);

    public static TrueTypeCmap Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeCmap Parse(ReadOnlySpan<byte> font)
    {
        var result = new TrueTypeCmap();
        uint tag = U32(font, 0);
        if (tag == 0x74746366) throw new InvalidDataException("font collections (.ttc) are not supported; extract one font first");
        int numTables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            // This offset counts from the start of the file, so the span must begin at the file's
            // first byte even when only the map is wanted.
            if (U32(font, rec) == 0x636d6170) { cmap = (int)U32(font, rec + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("font has no character map");
        int subtables = U16(font, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of the character map table, not of the file.
            int offset = cmap + (int)U32(font, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(font, offset);
            if (format == 12) best12 = offset;
            else if (format == 4 && best4 < 0) best4 = offset;
        }
        // Format 12 is preferred because format 4 holds 16-bit codes and cannot reach characters
        // above U+FFFF.
        if (best12 >= 0) ReadFormat12(font, best12, result.mGlyphs);
        else if (best4 >= 0) ReadFormat4(font, best4, result.mGlyphs);
        else throw new InvalidDataException("font has no Unicode character map");
        result.mCodepoints.UnionWith(result.mGlyphs.Keys);
        return result;
    }

    static void ReadFormat4(ReadOnlySpan<byte> f, int o, Dictionary<int, int> set)
    {
        int segX2 = U16(f, o + 6);
        // The extra 2 skips a padding word after the end codes: with two segments (segX2 = 4) the
        // arrays begin at o + 14, 20, 24 and 28.
        int ends = o + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2);
            int rangeOffsetPos = ranges + s * 2;
            int rangeOffset = U16(f, rangeOffsetPos);
            for (int c = start; c <= end && c != 0xffff; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xffff;
                else
                {
                    // The range offset counts from its own position in the file: offset 8 and the
                    // fourth character of the segment give 8 + 3 * 2 = 14 bytes past it.
                    int at = rangeOffsetPos + rangeOffset + (c - start) * 2;
                    glyph = U16(f, at);
                    // Zero means no glyph and must stay zero, so the delta is added only to other
                    // values.
                    if (glyph != 0) glyph = (glyph + delta) & 0xffff;
                }
                if (glyph != 0) set[c] = glyph;
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> f, int o, Dictionary<int, int> set)
    {
        uint groups = U32(f, o + 12);
        // Computed as long so that a huge group count cannot wrap past the check; the int
        // arithmetic below relies on it.
        if (o + 16 + (long)groups * 12 > f.Length) throw new InvalidDataException("the font's character map is cut short");
        for (uint g = 0; g < groups; g++)
        {
            int rec = o + 16 + (int)g * 12;
            // Unicode ends at U+10FFFF: a damaged group cannot make this loop for ever.
            uint start = U32(f, rec), end = Math.Min(U32(f, rec + 4), 0x10FFFF), glyph = U32(f, rec + 8);
            // A group from 0x4E00 to 0x4E02 with glyph 100 yields glyphs 100, 101 and 102; one
            // whose start exceeds its end adds nothing.
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) set[(int)c] = (int)(glyph + (c - start));
        }
    }

    static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
