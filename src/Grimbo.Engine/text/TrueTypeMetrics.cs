using System.Buffers.Binary;

namespace Grimbo.Engine.Text;

/// <summary>
/// How wide a TrueType font draws each character, read from its tables without a window: the glyph of
/// a character ("cmap"), its advance ("hmtx") and the font's height ("hhea"). A size in pixels scales
/// the font's ascent-to-descent height to that many pixels, as the renderer bakes it, so a width here
/// is what a text takes on screen (before the renderer rounds each advance down to whole pixels).
/// </summary>
public sealed class TrueTypeMetrics
{
    readonly TrueTypeCmap mCmap;
    readonly ushort[] mAdvances;
    readonly int mHeight;

    TrueTypeMetrics(TrueTypeCmap cmap, ushort[] advances, int height)
    {
        mCmap = cmap;
        mAdvances = advances;
        mHeight = height;
    }

    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path));

    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> font)
    {
        var cmap = TrueTypeCmap.Parse(font);
        int hhea = Table(font, 0x68686561), hmtx = Table(font, 0x686d7478);
        if (hhea < 0 || hmtx < 0) throw new InvalidDataException("font has no horizontal metrics");
        int ascent = (short)U16(font, hhea + 4), descent = (short)U16(font, hhea + 6);
        int count = U16(font, hhea + 34);
        if (count == 0 || ascent - descent <= 0) throw new InvalidDataException("font has no usable horizontal metrics");
        var adv = new ushort[count];
        for (int i = 0; i < count; i++) adv[i] = (ushort)U16(font, hmtx + i * 4);
        return new TrueTypeMetrics(cmap, adv, ascent - descent);
    }

    public bool Has(int codepoint) => mCmap.Has(codepoint);

    /// <summary>The advance of a character at a size in pixels; a character the font lacks takes the width of "?" (what the renderer draws).</summary>
    public float Advance(int codepoint, float size)
    {
        int glyph = mCmap.Has(codepoint) ? mCmap.GlyphOf(codepoint) : mCmap.GlyphOf('?');
        // Glyphs past the last full metric share its advance.
        int units = mAdvances[Math.Min(glyph, mAdvances.Length - 1)];
        return units * size / mHeight;
    }

    /// <summary>The advances at one size, for the line breaker.</summary>
    public Sized At(float size) => new(this, size);

    public readonly struct Sized(TrueTypeMetrics metrics, float size) : IGlyphAdvance
    {
        public float Advance(int codepoint) => metrics.Advance(codepoint, size);
    }

    static int Table(ReadOnlySpan<byte> f, uint tag)
    {
        int n = U16(f, 4);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            if (BinaryPrimitives.ReadUInt32BigEndian(f.Slice(rec, 4)) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(f.Slice(rec + 8, 4));
        }
        return -1;
    }

    static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
}
