using System.Buffers.Binary;

namespace Grimbo.Engine.Text;

/// <summary>
/// Looks a TrueType or OpenType file over before the native font loader gets it: that loader trusts every
/// offset in the file, so a file cut short or not a font at all would crash the process inside it. Checked
/// here, within the file's length: the table directory, the tables the loader reads (head, hhea, hmtx,
/// maxp, cmap, and loca with glyf, or CFF) and every glyph's outline records.
/// </summary>
public static class FontFileCheck
{
    /// <summary>No font we would draw with comes near this.</summary>
    public const long MAX_FILE_BYTES = 64L * 1024 * 1024;

    /// <summary>Why <paramref name="font"/> cannot be used, or null when it can.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        try
        {
            return Check(font);
        }
        catch (ArgumentOutOfRangeException)
        {
            return "a table reaches past the end of the file";
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>Reads and checks the file at <paramref name="path"/>; the reason it cannot be used, or null.</summary>
    public static string? ProblemOfFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = Host.SafeFile.ReadAll(path, MAX_FILE_BYTES);
        }
        catch (IOException e)
        {
            return e.Message;
        }
        return Problem(bytes);
    }

    readonly record struct Table(int Offset, int Length);

    static string? Check(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return $"only {f.Length} bytes, too short to be a font";
        uint version = U32(f, 0);
        if (version == 0x74746366) return "a font collection (.ttc); extract one font first";
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return "not a TrueType or OpenType font";
        int count = U16(f, 4);
        if (count == 0 || 12L + 16L * count > f.Length) return $"its table directory ({count} tables) does not fit in the file";
        var tables = new Dictionary<uint, Table>();
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            uint tag = U32(f, rec);
            long offset = U32(f, rec + 8), length = U32(f, rec + 12);
            if (offset + length > f.Length) return $"table '{Tag(tag)}' reaches past the end of the file";
            tables[tag] = new Table((int)offset, (int)length);
        }
        foreach (var need in (string[])["head", "hhea", "hmtx", "maxp", "cmap"])
            if (!tables.ContainsKey(TagOf(need))) return $"no '{need}' table";

        var head = Need(tables, "head", 54, f);
        if (U32(head, 12) != 0x5F0F3CF5) return "the 'head' table is damaged";
        int locFormat = (short)U16(head, 50);
        if (locFormat is not (0 or 1)) return "the 'head' table is damaged";
        int glyphs = U16(Need(tables, "maxp", 6, f), 4);
        if (glyphs == 0) return "no glyphs";
        int metrics = U16(Need(tables, "hhea", 36, f), 34);
        if (metrics == 0 || metrics > glyphs) return "the 'hhea' table is damaged";
        if (Need(tables, "hmtx", 0, f).Length < 4 * metrics + 2 * (glyphs - metrics)) return "the 'hmtx' table is too short";

        // The character map: the same reader the text check uses, inside the table's own bounds.
        var cmap = Need(tables, "cmap", 4, f);
        var whole = f[..(tables[TagOf("cmap")].Offset + cmap.Length)];
        try
        {
            TrueTypeCmap.Parse(whole);
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }

        if (tables.ContainsKey(TagOf("CFF "))) return null;
        if (!tables.ContainsKey(TagOf("glyf")) || !tables.ContainsKey(TagOf("loca"))) return "no outlines ('glyf' and 'loca', or 'CFF ')";
        var loca = Need(tables, "loca", (glyphs + 1) * (locFormat == 0 ? 2 : 4), f);
        var glyf = Need(tables, "glyf", 0, f);
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long at = locFormat == 0 ? U16(loca, g * 2) * 2L : U32(loca, g * 4);
            if (at < previous || at > glyf.Length) return $"glyph {Math.Max(0, g - 1)} lies outside the 'glyf' table";
            if (g > 0 && at > previous && GlyphProblem(glyf.Slice((int)previous, (int)(at - previous)), glyphs) is { } why)
                return $"glyph {g - 1}: {why}";
            previous = at;
        }
        return null;
    }

    /// <summary>The records of one outline fit in its bytes and name only glyphs that exist.</summary>
    static string? GlyphProblem(ReadOnlySpan<byte> g, int glyphs)
    {
        if (g.Length < 10) return "its header is cut short";
        int contours = (short)U16(g, 0);
        if (contours >= 0)
        {
            int p = 10 + 2 * contours;
            if (p + 2 > g.Length) return "its contours are cut short";
            int points = contours == 0 ? 0 : U16(g, p - 2) + 1;
            for (int c = 1; c < contours; c++)
                if (U16(g, 10 + 2 * c) < U16(g, 10 + 2 * (c - 1))) return "its contours are out of order";
            p += 2 + U16(g, p);
            int xBytes = 0, yBytes = 0;
            for (int n = 0; n < points;)
            {
                if (p >= g.Length) return "its point flags are cut short";
                int flag = g[p++], repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (p >= g.Length) return "its point flags are cut short";
                    repeat += g[p++];
                }
                int xs = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
                int ys = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
                repeat = Math.Min(repeat, points - n);
                xBytes += xs * repeat;
                yBytes += ys * repeat;
                n += repeat;
            }
            if ((long)p + xBytes + yBytes > g.Length) return "its coordinates are cut short";
            return null;
        }
        // A composite glyph: parts that name other glyphs, each with its offsets and scale.
        for (int p = 10, parts = 0; ; parts++)
        {
            if (p + 4 > g.Length || parts > 1000) return "its parts are cut short";
            int flags = U16(g, p), part = U16(g, p + 2);
            if (part >= glyphs) return $"a part names glyph {part}, of {glyphs}";
            p += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) p += 2;
            else if ((flags & 0x40) != 0) p += 4;
            else if ((flags & 0x80) != 0) p += 8;
            if (p > g.Length) return "its parts are cut short";
            if ((flags & 0x20) == 0) return null;
        }
    }

    static ReadOnlySpan<byte> Need(Dictionary<uint, Table> tables, string tag, int min, ReadOnlySpan<byte> f)
    {
        var t = tables[TagOf(tag)];
        if (t.Length < min) throw new InvalidDataException($"the '{tag.Trim()}' table is too short");
        return f.Slice(t.Offset, t.Length);
    }

    static uint TagOf(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    static string Tag(uint t) => new([(char)(t >> 24 & 0x7f), (char)(t >> 16 & 0x7f), (char)(t >> 8 & 0x7f), (char)(t & 0x7f)]);

    static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
