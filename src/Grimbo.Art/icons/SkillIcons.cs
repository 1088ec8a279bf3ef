using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;
using Grimbo.Art.Ui;

namespace Grimbo.Art.Icons;

/// <summary>
/// The skill and status-effect icons of art/icons.txt: a plate in the colour of the skill's element or
/// polarity, the glyph of its family, and a corner badge for how it works (raised, lowered, for the allies
/// around, with healing, two or four blows, proof against). 16 × 16, pivot at the top-left; windows draw
/// them at about 12 pixels, so the badge is a bold five-pixel mark.
/// </summary>
public static class SkillIcons
{
    public const int Size = 16;

    // Five by five marks: '#' the badge colour, '.' empty; each gets a one-pixel outline.
    private static readonly Dictionary<string, string[]> Badges = new(StringComparer.Ordinal)
    {
        ["up"] = ["..#..", ".###.", "#####", ".###.", ".###."],
        ["down"] = [".###.", ".###.", "#####", ".###.", "..#.."],
        ["ring"] = [".###.", "#...#", "#...#", "#...#", ".###."],
        ["plus"] = ["..#..", "..#..", "#####", "..#..", "..#.."],
        ["two"] = ["####.", "...#.", ".##..", "#....", "####."],
        ["four"] = ["#..#.", "#..#.", "#####", "...#.", "...#."],
        ["cross"] = ["#...#", ".#.#.", "..#..", ".#.#.", "#...#"],
    };

    public static void Build(ArtOutput o, Glyphs g, string text, string atlas)
    {
        var pal = o.Palette;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var l in SourceText.Lines("art/icons.txt", text))
        {
            var t = l.Tokens;
            if (t.Length is not (4 or 5) || t[0] is not ("skill" or "effect"))
                throw l.Error("an icon line is '<skill|effect> <index> <glyph> <ramp> [badge]'");
            if (!g.Has(t[2])) throw l.Error($"unknown glyph '{t[2]}'");
            if (!pal.Has(t[3])) throw l.Error($"unknown colour ramp '{t[3]}'");
            string? badge = t.Length == 5 ? t[4] : null;
            if (badge is not null && !Badges.ContainsKey(badge))
                throw l.Error($"unknown badge '{badge}' (up, down, ring, plus, two, four or cross)");
            int index = l.Int(t[1]);
            if (index is < 0 or > 255) throw l.Error("an icon index is 0..255");
            if (!seen.TryAdd(t[0] + " " + index, l.Number)) throw l.Error($"{t[0]} icon {index} is given twice (line {seen[t[0] + " " + index]})");
            o.AddListSprite(atlas, "IconSprite/" + t[0], index, Draw(pal, g, t[2], t[3], badge), 0, 0);
        }
    }

    public static Canvas Draw(Palette pal, Glyphs g, string glyph, string ramp, string? badge)
    {
        uint[] r = [pal.Tone(ramp, 0), pal.Tone(ramp, 1), pal.Tone(ramp, 2)];
        var c = UiArt.Plate(Size, r, pal.Outline, round: false);
        // The glyph sits a pixel up and left when a badge takes the lower right corner.
        int at = badge is null ? (Size - 10) / 2 : 2;
        g.Draw(c, glyph, at, at, pal.Outline, Rgba.Lerp(r[2], Rgba.White, 0.6));
        if (badge is not null) DrawBadge(c, Badges[badge], badge, pal);
        return c;
    }

    private static void DrawBadge(Canvas c, string[] rows, string badge, Palette pal)
    {
        // Raised in green, lowered in red, the rest in white; outlined so it reads on any plate and glyph.
        uint ink = badge switch { "up" => pal.Tone("lime", 2), "down" => pal.Tone("red", 2), _ => Rgba.White };
        int x0 = Size - 7, y0 = Size - 7;
        for (int y = -1; y <= 5; y++)
            for (int x = -1; x <= 5; x++)
            {
                bool on = Inside(rows, x, y);
                bool near = !on && (Inside(rows, x - 1, y) || Inside(rows, x + 1, y) || Inside(rows, x, y - 1) || Inside(rows, x, y + 1));
                if (on) c.Set(x0 + x, y0 + y, ink);
                else if (near) c.Set(x0 + x, y0 + y, pal.Outline);
            }
    }

    private static bool Inside(string[] rows, int x, int y) => y >= 0 && y < 5 && x >= 0 && x < 5 && rows[y][x] == '#';
}
