/*
 * Draws the numbers, icons, HP bars, faces and windows as small pixel canvases and registers them
 * in an ArtOutput, where a sprite is addressed by a list name and an index. Build is the entry: it
 * reads three text files and parses the glyph grids first, because the icon, face and window
 * builders draw with them. Each builder then adds its own lists; what they share is the ArtOutput,
 * with its palette and figure programs, and the parsed Glyphs. Source text that breaks a rule
 * stops the build with an exception instead of leaving a gap. An index is a sprite's address, so
 * reordering a table here moves pictures to other slots.
 */
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Ui;

/// <summary>
/// Numbers, HP bars, icons, faces and the window kit: everything drawn in the menus and over the units.
/// Glyphs and colours come from art/digits.txt, art/glyphs.txt and art/icons.txt; faces are drawn from
/// each kind's own front view.
/// </summary>
public static partial class UiArt
{
    /// <summary>
    /// Passed along with the sprites registered here and by the window kit, so they belong to one
    /// atlas.
    /// </summary>
    public const string AtlasName = "ui";

    /// <summary>Face ids by kind (monsters 0..15, heroes 40..51, traps 60..70) and the fixed speaker faces.</summary>
    public static readonly (int Face, string Program)[] Faces = BuildFaces();

    /// <summary>
    /// An id is the block's base plus the position in the Inventory array, so hero set 2 gets 42
    /// and trap set 3 gets 63. Inserting a set in the middle shifts the ids after it, and more than
    /// 20 monster sets would run into the fixed id 20.
    /// </summary>
    private static (int, string)[] BuildFaces()
    {
        var f = new List<(int, string)>();
        for (int i = 0; i < Inventory.MonsterSets.Length; i++) f.Add((i, Inventory.MonsterSets[i]));
        // The three fixed ids lie below 40, so the drawing overload of BuildFaces gives them the
        // same purple background as the monsters.
        f.Add((20, "Face_Devil"));
        f.Add((27, "Face_Unknown"));
        f.Add((33, Inventory.ZombieLookSet));
        // The berserker shares the wolf's animation set but has a portrait of its own.
        for (int i = 0; i < Inventory.HeroSets.Length; i++) f.Add((40 + i, i == 6 ? "Face_Berserker" : Inventory.HeroSets[i]));
        for (int i = 0; i < Inventory.TrapSets.Length; i++) f.Add((60 + i, Inventory.TrapSets[i]));
        return [.. f];
    }

    public static void Build(ArtOutput o, string sourceDir)
    {
        // Throws when the file is missing. The "art/..." path handed to Parse is a label for its
        // error messages and is not opened.
        string Read(string f) => File.ReadAllText(Path.Combine(sourceDir, f));
        var glyphs = Glyphs.Parse("art/glyphs.txt", Read("glyphs.txt"));
        BuildNumbers(o, Read("digits.txt"));
        BuildIcons(o, glyphs, Read("icons.txt"));
        BuildHpBars(o, glyphs);
        BuildFaces(o, glyphs);
        BuildWindows(o, glyphs);
    }

    // ---------- numbers
    private static void BuildNumbers(ArtOutput o, string text)
    {
        const string file = "art/digits.txt";
        // The tables are filled before anything is drawn, so sheets, digits and symbols may come
        // in any order in the text. A repeated sheet or digit replaces the earlier one.
        var sheets = new Dictionary<int, (uint Top, uint Bottom)>();
        var digits = new Dictionary<int, string[]>();
        // Each symbol keeps its SourceLine, because its sheet and row widths are checked only
        // after the whole text is read and an error should still point at the symbol's own line.
        var etc = new List<(int Index, int Sheet, string[] Rows, SourceLine L)>();
        foreach (var l in SourceText.Lines(file, text))
        {
            var t = l.Tokens;
            switch (t[0])
            {
                case "sheet":
                    // The count is tested first, so t[2] and t[3] exist by the time the colours
                    // are parsed.
                    if (t.Length != 4 || !Rgba.TryParse(t[2], out uint top) || !Rgba.TryParse(t[3], out uint bottom)) throw l.Error("sheet <base> <top colour> <bottom colour>");
                    sheets[l.Int(t[1])] = (top, bottom);
                    break;
                case "digit":
                    // Nine tokens are the word, the digit and seven rows; t[2..] keeps the rows.
                    if (t.Length != 9) throw l.Error("a digit is seven rows of five");
                    digits[l.Int(t[1])] = t[2..];
                    break;
                case "etc":
                    if (t.Length != 10) throw l.Error("a symbol is an index, a sheet and seven rows of five");
                    etc.Add((l.Int(t[1]), l.Int(t[2]), t[3..], l));
                    break;
                default: throw l.Error($"unknown directive '{t[0]}'");
            }
        }
        for (int b = 0; b < 150; b += 10)
        {
            if (!sheets.TryGetValue(b, out var colours)) throw new ArtSourceException(file, 1, $"no colours for the sheet at {b}");
            for (int d = 0; d < 10; d++)
            {
                if (!digits.TryGetValue(d, out var rows)) throw new ArtSourceException(file, 1, $"no glyph for digit {d}");
                // The last two arguments are the pivot: 3, 4 is the middle pixel of a 7 × 9 glyph,
                // so numbers are centred on their position, while menu pieces use 0, 0.
                o.AddListSprite(AtlasName, "Number/mSprNumber", b + d, Glyph(rows, colours.Top, colours.Bottom), 3, 4);
            }
        }
        foreach (var (i, sheet, rows, l) in etc)
        {
            // A symbol borrows the colours of a digit sheet and names it by its base, so the fifth
            // sheet is 40 and not 4.
            if (!sheets.TryGetValue(sheet, out var colours)) throw l.Error($"no sheet {sheet}");
            if (rows.Any(r => r.Length != 5)) throw l.Error("rows are five wide");
            o.AddListSprite(AtlasName, "Number/mSprEtc", i, Glyph(rows, colours.Top, colours.Bottom), 3, 4);
        }
        // 3 stays empty: the word before an experience number is text the game draws, not a baked label.
        var list = o.Lists["Number/mSprEtc"];
        while (list.Count < 13) list.Add(null);
    }

    /// <summary>
    /// Draws five-wide, seven-high rows one pixel in from the edge, which leaves room for the
    /// outline. The colour runs from top in row 0 to bottom in row 6, so row 3 is an even mix of
    /// both.
    /// </summary>
    private static Canvas Glyph(string[] rows, uint top, uint bottom)
    {
        var c = new Canvas(7, 9);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#') c.Set(1 + x, 1 + y, Rgba.Lerp(top, bottom, y / 6.0));
        Outline.Apply(c, 0xFF1C1224);
        // Fill the outline's corners too, so digits read on any floor.
        var copy = (uint[])c.Pixels.Clone();
        // A blank pixel turns dark when one of its eight neighbours is ink. Neighbours in the
        // outline colour do not count, so the border stays one pixel wide; a digit colour equal to
        // 0xFF1C1224 would therefore be taken for outline and get no corners.
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 7; x++)
            {
                if ((copy[y * 7 + x] >> 24) != 0) continue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx is >= 0 and < 7 && ny is >= 0 and < 9 && copy[ny * 7 + nx] != 0 && copy[ny * 7 + nx] != 0xFF1C1224) c.Set(x, y, 0xFF1C1224);
                    }
            }
        return c;
    }

    // ---------- icons
    internal static Canvas Plate(int size, uint[] ramp, uint outline, bool round)
    {
        // Three flat bands stand in for shading, and the rim is recoloured last so that it covers
        // the bands. The square form loses just its four corner pixels.
        var c = new Canvas(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool inside;
                if (round)
                {
                    // Measured from pixel centres, which keeps the disc symmetric: at size 14 the
                    // middle is 7, and columns 0 and 13 both lie 6.5 away from it.
                    double dx = x + 0.5 - size / 2.0, dy = y + 0.5 - size / 2.0;
                    inside = dx * dx + dy * dy <= size * size / 4.0;
                }
                else inside = !((x == 0 || x == size - 1) && (y == 0 || y == size - 1));
                if (!inside) continue;
                // Integer division sets the bands: at size 16, rows 0 to 4 are light, 5 to 10 take
                // the middle tone and 11 to 15 are dark.
                c.Set(x, y, y < size / 3 ? ramp[2] : y > size * 2 / 3 ? ramp[0] : ramp[1]);
            }
        Inset(c, outline);
        return c;
    }

    /// <summary>Turns the outermost ring of visible pixels into the outline colour.</summary>
    internal static void Inset(Canvas c, uint outline)
    {
        // The rim is taken from the shape itself and the canvas does not grow, so callers must
        // allow for losing one pixel of colour on each side. A pixel with any alpha above zero
        // counts as visible.
        var copy = (uint[])c.Pixels.Clone();
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                if ((copy[y * c.Width + x] >> 24) == 0) continue;
                // The canvas border is tested first and short-circuits the rest: at y = 0 the
                // pixel above would have a negative index, and at x = 0 the one to the left would
                // belong to the row before.
                bool edge = x == 0 || y == 0 || x == c.Width - 1 || y == c.Height - 1
                    || (copy[y * c.Width + x - 1] >> 24) == 0 || (copy[y * c.Width + x + 1] >> 24) == 0
                    || (copy[(y - 1) * c.Width + x] >> 24) == 0 || (copy[(y + 1) * c.Width + x] >> 24) == 0;
                if (edge) c.Pixels[y * c.Width + x] = outline;
            }
    }

    /// <summary>
    /// The 10 × 10 glyph is centred on the plate, at 3 for size 16 and at 2 for size 14. Its
    /// highlight is the plate's light tone mixed 0.6 of the way to white, so it stands out from the
    /// plate.
    /// </summary>
    private static Canvas Icon(Glyphs g, string glyph, uint[] ramp, uint outline, int size = 16, bool round = false)
    {
        var c = Plate(size, ramp, outline, round);
        g.Draw(c, glyph, (size - 10) / 2, (size - 10) / 2, outline, Rgba.Lerp(ramp[2], Rgba.White, 0.6));
        return c;
    }

    /// <summary>
    /// Index 0 shades lower edges, 1 is the body and 2 the lit top; the drawing code relies on that
    /// order.
    /// </summary>
    private static uint[] Ramp(Palette p, string name) => [p.Tone(name, 0), p.Tone(name, 1), p.Tone(name, 2)];

    private static void BuildIcons(ArtOutput o, Glyphs g, string text)
    {
        var pal = o.Palette;
        uint outline = pal.Outline;
        Icons.SkillIcons.Build(o, g, text, AtlasName);
        // Costs: souls, coins, gems, mana; drawn without a plate, as the things themselves.
        (string Glyph, string Ramp)[] costs = [("ghost", "pink"), ("coin", "gold"), ("gem", "cyan"), ("drop", "blue")];
        for (int i = 0; i < costs.Length; i++)
        {
            var c = new Canvas(12, 12);
            var r = Ramp(pal, costs[i].Ramp);
            // At 1, 1 the glyph has a one-pixel margin in its 12 × 12 canvas. The last argument
            // colours its lower half in the middle tone.
            g.Draw(c, costs[i].Glyph, 1, 1, outline, r[2], r[1]);
            o.AddListSprite(AtlasName, "IconSprite/cost", i, c, 0, 0);
        }
        // Elements: 0 attack, 1 defence, 2 magic, 3 the lord's rarity.
        (string Glyph, string Ramp)[] elements = [("sword", "red"), ("shield", "blue"), ("star", "violet"), ("crown", "gold")];
        for (int i = 0; i < 4; i++)
        {
            // One canvas goes into both lists, which keeps the two sets of element icons
            // identical.
            var ic = Icon(g, elements[i].Glyph, Ramp(pal, elements[i].Ramp), outline, 14, round: true);
            o.AddListSprite(AtlasName, "IconSprite/element", i, ic, 0, 0);
            o.AddListSprite(AtlasName, "GUI/ElementIcon", i, ic, 0, 0);
        }
        // Love (hearts filling up by twenty) and research (gears turning gold) for love 0..219.
        for (int i = 0; i <= 10; i++)
        {
            // Eleven steps, each a tenth further from grey to the target colour: step 5 is half
            // grey and half pink. The finished heart alone gets a white glint.
            var heart = new Canvas(12, 12);
            g.Draw(heart, "heart", 1, 1, outline, Rgba.Lerp(pal.Tone("grey", 2), pal.Tone("pink", 2), i / 10.0), Rgba.Lerp(pal.Tone("grey", 1), pal.Tone("pink", 1), i / 10.0));
            if (i == 10) heart.Set(3, 3, Rgba.White);
            o.AddListSprite(AtlasName, "IconSprite/love", i, heart, 0, 0);
            var gear = new Canvas(12, 12);
            // The research picture uses the hourglass glyph and turns from grey to gold at the
            // same pace as the heart.
            g.Draw(gear, "hourglass", 1, 1, outline, Rgba.Lerp(pal.Tone("grey", 2), pal.Tone("gold", 2), i / 10.0), Rgba.Lerp(pal.Tone("grey", 1), pal.Tone("gold", 1), i / 10.0));
            o.AddListSprite(AtlasName, "IconSprite/research", i, gear, 0, 0);
        }
    }

    // ---------- HP bars: 0 empty, 1..6 by sixths, 8 full (7 unused), green for the player, red for heroes.
    private static void BuildHpBars(ArtOutput o, Glyphs g)
    {
        var pal = o.Palette;
        uint outline = pal.Outline;
        foreach (var (list, ramp) in new[] { ("HpBar/mHpBarPL", "lime"), ("HpBar/mHpBarEN", "red") })
        {
            var r = Ramp(pal, ramp);
            for (int i = 0; i <= 8; i++)
            {
                if (i == 7) continue;
                var c = new Canvas(18, 5);
                c.Fill(0, 0, 18, 5, outline);
                c.Fill(1, 1, 16, 3, pal.Tone("night", 1));
                // Integer division gives 2, 4, 6, 9, 11 and 13 pixels for steps 1 to 6, so step 6
                // still shows a gap. Step 8 is set apart to fill all 16, and step 0 paints nothing
                // over the dark bed.
                int fill = i == 8 ? 16 : i * 16 / 7;
                c.Fill(1, 1, fill, 3, r[1]);
                c.Fill(1, 1, fill, 1, r[2]);
                o.AddListSprite(AtlasName, list, i, c, 0, 0);
            }
        }
        (string Ramp, string Glyph)[] marks = [("red", "sword"), ("blue", "shield"), ("violet", "star"), ("orange", "flame")];
        for (int i = 0; i < 4; i++)
        {
            var c = new Canvas(7, 7);
            var r = Ramp(pal, marks[i].Ramp);
            // The sum of the two distances from the middle pixel is at most 3, which gives a
            // diamond that touches all four sides of the 7 × 7 canvas.
            for (int y = 0; y < 7; y++) for (int x = 0; x < 7; x++) if (Math.Abs(x - 3) + Math.Abs(y - 3) <= 3) c.Set(x, y, y < 3 ? r[2] : r[1]);
            Inset(c, outline);
            o.AddListSprite(AtlasName, "HpBar/mHpBarIcon", i, c, 0, 0);
        }
    }

    // ---------- faces: each kind's own front view, head and shoulders, framed.
    private static void BuildFaces(ArtOutput o, Glyphs g)
    {
        var pal = o.Palette;
        uint outline = pal.Outline;
        foreach (var (id, program) in Faces)
        {
            if (!o.Programs.TryGetValue(program, out var p)) throw new ArtSourceException("art/units", 1, $"no drawing '{program}' for face {id}");
            // A kind without a front view is shown by its first view, so a program needs at least
            // one.
            var fig = p.Render(p.Views[0] == "front" || p.Views.Contains("front") ? "front" : p.Views[0], null, pal);
            var (bx, by, bw, bh) = fig.OpaqueBounds();
            string bg = id < 40 ? "purple" : id < 60 ? "navy" : "brown";
            var face = new Canvas(50, 50);
            var r = Ramp(pal, bg);
            for (int y = 0; y < 50; y++) for (int x = 0; x < 50; x++) face.Set(x, y, Rgba.Lerp(r[2], r[0], y / 49.0));
            // Two times enlarged when the head fits, else the whole figure at its own size.
            int k = bw <= 24 ? 2 : 1;
            // Inside the two-pixel frame 46 pixels are free, or 23 source pixels when doubled. A
            // figure 20 wide and 30 high is cropped to 20 × 23 and drawn 40 × 46; one 30 × 40
            // stays whole at single size.
            int cropH = Math.Min(bh, 46 / k), cropW = Math.Min(bw, 46 / k);
            int cx = bx + (bw - cropW) / 2;
            var head = fig.Crop(cx, by, cropW, cropH).Scale(k);
            // The crop starts at the figure's top and its last row lands on row 47, so shoulders
            // touch the frame and smaller figures stand at the bottom.
            face.Draw(head, (50 - head.Width) / 2, Math.Max(2, 48 - head.Height));
            // The frame goes on after the head, so nothing of the figure can cover it.
            for (int i = 0; i < 50; i++) { face.Set(i, 0, outline); face.Set(i, 49, outline); face.Set(0, i, outline); face.Set(49, i, outline); }
            for (int i = 1; i < 49; i++) { face.Set(i, 1, r[2]); face.Set(1, i, r[2]); face.Set(i, 48, r[0]); face.Set(48, i, r[0]); }
            o.AddListSprite(AtlasName, "GUI/CharaFace/mFace", id, face, 0, 0);
            // Small face: the head alone at its own size in a 16 × 16 frame.
            var mini = new Canvas(16, 16);
            for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) mini.Set(x, y, Rgba.Lerp(r[2], r[0], y / 15.0));
            // A 14 × 14 window at the top of the figure, centred sideways; narrower figures are
            // centred in the frame instead.
            int mw = Math.Min(bw, 14), mh = Math.Min(bh, 14);
            mini.Draw(fig.Crop(bx + (bw - mw) / 2, by, mw, mh), 1 + (14 - mw) / 2, 1);
            for (int i = 0; i < 16; i++) { mini.Set(i, 0, outline); mini.Set(i, 15, outline); mini.Set(0, i, outline); mini.Set(15, i, outline); }
            o.AddListSprite(AtlasName, "IconSprite/miniFace", id, mini, 0, 0);
        }
        // Face-button marks: 0 the "new" badge, 2 / 3 / 4 the lottery corner marks by rarity.
        // The "new" badge is a plain red plate: the game writes 「新」 on it.
        var badge = new Canvas(20, 9);
        badge.Fill(0, 0, 20, 9, pal.Tone("red", 1));
        badge.Fill(0, 0, 20, 3, pal.Tone("red", 2));
        Inset(badge, outline);
        o.AddListSprite(AtlasName, "GUI/CharaFace/mIcons", 0, badge, 0, 0);
        // Holds slot 1 with a null, so it has to stay between the badge at 0 and the marks from 2
        // on.
        o.Lists["GUI/CharaFace/mIcons"].Add(null);
        string[] rar = ["steel", "gold", "magenta"];
        for (int i = 0; i < 3; i++)
        {
            var c = new Canvas(12, 12);
            g.Draw(c, "star", 1, 1, outline, pal.Tone(rar[i], 2), pal.Tone(rar[i], 1));
            o.AddListSprite(AtlasName, "GUI/CharaFace/mIcons", 2 + i, c, 0, 0);
        }
    }

    /// <summary>
    /// Grids of five rows by three. There is no J, Q or Z, and x is the only lower-case letter.
    /// </summary>
    private static readonly Dictionary<char, string[]> Letters = new()
    {
        ['A'] = [".#.", "#.#", "###", "#.#", "#.#"], ['B'] = ["##.", "#.#", "##.", "#.#", "##."], ['C'] = [".##", "#..", "#..", "#..", ".##"],
        ['D'] = ["##.", "#.#", "#.#", "#.#", "##."], ['E'] = ["###", "#..", "##.", "#..", "###"], ['F'] = ["###", "#..", "##.", "#..", "#.."],
        ['G'] = [".##", "#..", "#.#", "#.#", ".##"], ['H'] = ["#.#", "#.#", "###", "#.#", "#.#"], ['I'] = ["###", ".#.", ".#.", ".#.", "###"],
        ['K'] = ["#.#", "#.#", "##.", "#.#", "#.#"], ['L'] = ["#..", "#..", "#..", "#..", "###"], ['M'] = ["#.#", "###", "###", "#.#", "#.#"],
        ['N'] = ["##.", "#.#", "#.#", "#.#", "#.#"], ['O'] = [".#.", "#.#", "#.#", "#.#", ".#."], ['P'] = ["##.", "#.#", "##.", "#..", "#.."],
        ['R'] = ["##.", "#.#", "##.", "#.#", "#.#"], ['S'] = [".##", "#..", ".#.", "..#", "##."], ['T'] = ["###", ".#.", ".#.", ".#.", ".#."],
        ['U'] = ["#.#", "#.#", "#.#", "#.#", "###"], ['V'] = ["#.#", "#.#", "#.#", "#.#", ".#."], ['W'] = ["#.#", "#.#", "###", "###", "#.#"],
        ['X'] = ["#.#", "#.#", ".#.", "#.#", "#.#"], ['Y'] = ["#.#", "#.#", ".#.", ".#.", ".#."], ['!'] = [".#.", ".#.", ".#.", "...", ".#."],
        ['?'] = ["##.", "..#", ".#.", "...", ".#."], ['1'] = [".#.", "##.", ".#.", ".#.", "###"], ['2'] = ["##.", "..#", ".#.", "#..", "###"],
        ['3'] = ["##.", "..#", ".#.", "..#", "##."], ['0'] = ["###", "#.#", "#.#", "#.#", "###"],
        ['4'] = ["#.#", "#.#", "###", "..#", "..#"], ['5'] = ["###", "#..", "##.", "..#", "##."], ['6'] = [".##", "#..", "###", "#.#", "###"],
        ['7'] = ["###", "..#", ".#.", ".#.", ".#."], ['8'] = ["###", "#.#", "###", "#.#", "###"], ['9'] = ["###", "#.#", "###", "..#", "##."], ['+'] = ["...", ".#.", "###", ".#.", "..."],
        ['-'] = ["...", "...", "###", "...", "..."], ['.'] = ["...", "...", "...", "...", ".#."], ['/'] = ["..#", "..#", ".#.", "#..", "#.."], ['x'] = ["...", "#.#", ".#.", "#.#", "..."],
    };

    /// <summary>Tiny 3 × 5 capitals for badges and pictograms on buttons (the game's real text is drawn as text).</summary>
    internal static void Label(Canvas c, string s, int x, int y, uint colour, int scale = 1)
    {
        foreach (char ch in s)
        {
            if (Letters.TryGetValue(ch, out var rows))
                for (int j = 0; j < 5; j++)
                    for (int i = 0; i < 3; i++)
                        if (rows[j][i] == '#') c.Fill(x + i * scale, y + j * scale, scale, scale, colour);
            // The pen moves on for characters without a grid too, so a space, or a letter not in
            // the table, leaves a gap of one letter's width.
            x += 4 * scale;
        }
    }
}

/// <summary>The icon glyphs of art/glyphs.txt: 10 × 10 grids of ink and highlight.</summary>
public sealed class Glyphs
{
    /// <summary>
    /// Names are case-sensitive. Parse stores only grids of 10 × 10, so Draw can index them without
    /// checks.
    /// </summary>
    private readonly Dictionary<string, string[]> _g = new(StringComparer.Ordinal);

    public bool Has(string name) => _g.ContainsKey(name);

    public static Glyphs Parse(string file, string text)
    {
        var g = new Glyphs();
        string? name = null;
        var rows = new List<string>();
        int line = 0, start = 0;
        // Stores the glyph collected so far; before the first header there is none and it does
        // nothing. A repeated name replaces the earlier grid.
        void Flush()
        {
            if (name is null) return;
            // Reported at the header's line, because a short glyph is noticed only at the next
            // header or at the end.
            if (rows.Count != 10 || rows.Any(r => r.Length != 10)) throw new ArtSourceException(file, start, $"glyph '{name}' must be 10 rows of 10");
            // Copies the rows, since the list is cleared and reused for the next glyph.
            g._g[name] = [.. rows];
        }
        foreach (var raw in text.Split('\n'))
        {
            line++;
            var l = raw.TrimEnd('\r');
            // Blank lines are skipped even inside a glyph. A line starting with '#' and a space is
            // a comment, so blank cells in a grid need a visible character such as '.'.
            if (l.StartsWith("# ") || l.Length == 0) continue;
            if (l.StartsWith("glyph "))
            {
                Flush();
                name = l[6..].Trim();
                rows.Clear();
                start = line;
                continue;
            }
            if (name is null) throw new ArtSourceException(file, line, "pixel rows before the first glyph");
            rows.Add(l);
        }
        // No header follows the last glyph, so without this call it would be lost.
        Flush();
        return g;
    }

    /// <summary>Draws a glyph: '#' in the ink colour, '+' in the highlight (and the lower half in <paramref name="lower"/>).</summary>
    public void Draw(Canvas c, string name, int x, int y, uint ink, uint highlight, uint? lower = null)
    {
        // An unknown name throws. Characters other than '#' and '+' leave the canvas as it is, so
        // glyphs can be laid over a plate.
        var rows = _g[name];
        for (int j = 0; j < 10; j++)
            for (int i = 0; i < 10; i++)
                switch (rows[j][i])
                {
                    case '#': c.Set(x + i, y + j, ink); break;
                    case '+': c.Set(x + i, y + j, lower is { } lo && j >= 5 ? lo : highlight); break;
                }
    }
}
