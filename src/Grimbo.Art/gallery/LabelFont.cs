/*
 * Reads a small text font into glyphs of 15 on/off pixels and draws strings with them as filled
 * squares. Parse builds the whole table first; Draw and Measure then share one fixed advance of
 * four pixels per character.
 */
using Grimbo.Art.Imaging;

namespace Grimbo.Art.Gallery;

/// <summary>The 3 × 5 label font of the contact sheets (art/font.txt).</summary>
public sealed class LabelFont
{
    private readonly Dictionary<char, bool[]> _glyphs = [];

    public static LabelFont Parse(string file, string text)
    {
        var f = new LabelFont();
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith("# ")) continue;
            var t = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A glyph line splits into six tokens, the character and its five rows from top to
            // bottom; only '#' sets a pixel, and a repeated character replaces the earlier glyph.
            if (t.Length != 6 || t[0].Length != 1) throw new ArtSourceException(file, n, "a glyph is a character and five rows of three");
            var g = new bool[15];
            for (int r = 0; r < 5; r++)
            {
                if (t[r + 1].Length != 3) throw new ArtSourceException(file, n, "rows are three pixels wide");
                for (int c = 0; c < 3; c++) g[r * 3 + c] = t[r + 1][c] == '#';
            }
            f._glyphs[t[0][0]] = g;
        }
        return f;
    }

    public int Measure(string s, int scale = 1) => s.Length * 4 * scale;

    public void Draw(Canvas c, int x, int y, string s, uint colour, int scale = 1)
    {
        foreach (char ch in s)
        {
            // Text is looked up in upper case. A character without a glyph, such as a space, draws
            // nothing but still advances.
            if (_glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g))
                for (int r = 0; r < 5; r++)
                    for (int k = 0; k < 3; k++)
                        if (g[r * 3 + k]) c.Fill(x + k * scale, y + r * scale, scale, scale, colour);
            x += 4 * scale;
        }
    }
}
