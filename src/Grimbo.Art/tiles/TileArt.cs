/*
 * Draws the dungeon's cell art pixel by pixel and hands the canvases to an ArtOutput as numbered
 * entries of named lists in one atlas. Build is the way in: it parses the text source into colour
 * ramps and five themes, and runs the drawing methods once those are complete. Variety comes from
 * Hash, a pure function of coordinates and a salt, so equal input gives equal pixels. Wall pieces
 * are drawn in a TileSpace, which counts from the cell's corner and leaves room around it, while
 * floors, pits and treasure use plain 32 × 32 canvases. The methods share no changing state;
 * results collect in the ArtOutput passed along.
 */
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Tiles;

/// <summary>
/// The dungeon tiles of the "Wall" template: wall tops, bedrock and deposits; for each of the five themed
/// sets the floors with their shadows, wall faces, rims, corners and pillars; gate floors, webs, the 60 pit
/// pieces and the treasure and dragon hoards. Every sprite's pivot is the point its tile places it at, so
/// a 32 × 32 piece at offset (0, 0) fills the cell and every overlay lands where it belongs.
/// </summary>
public static class TileArt
{
    public const string AtlasName = "tiles";

    /// <summary>
    /// List is the key in ArtOutput.Lists that receives the set's pieces. The ramps hold three
    /// tones, with index 0 used for shade and 2 for light. Pattern picks the branch in FloorPixel,
    /// where an unknown name falls through to packed dirt, and also alters Face and Pillar.
    /// </summary>
    private sealed record Theme(string List, uint[] Floor, uint[] Face, uint[] Rim, uint[] Accent, string Pattern);

    // Deterministic noise: a hash of the pixel and a salt.
    internal static uint Hash(int x, int y, int salt)
    {
        // Relies on int arithmetic wrapping around, which is the C# default: salt 3 alone already
        // gives a product beyond int.MaxValue, so a checked build would throw here. The cast keeps
        // the bits, so the negative coordinates that Pile passes in work too.
        uint h = (uint)(x * 374761393 + y * 668265263 + salt * 982451653);
        // Folds the high bits down before and after the multiplication, because callers take a
        // remainder of the result and need its low bits well mixed.
        h = (h ^ (h >> 13)) * 1274126177;
        return h ^ (h >> 16);
    }

    /// <summary>
    /// True for about percent out of 100 pixels: with 12, the remainders 0 to 11 pass. The same
    /// coordinates and salt give the same answer each time, so two independent tests on one pixel
    /// need different salts.
    /// </summary>
    private static bool Chance(int x, int y, int salt, int percent) => Hash(x, y, salt) % 100 < (uint)percent;

    /// <summary>
    /// Reads the whole source before drawing, so a bad directive stops the run before this method
    /// has added a sprite. A repeated top, bedrock, soul or gold replaces the earlier one, whereas
    /// a repeated set counts as another theme.
    /// </summary>
    public static void Build(ArtOutput o, string source)
    {
        var pal = o.Palette;
        // Turns a ramp name into its three tones. The source line is passed along so that an
        // unknown name is reported where it was written.
        uint[] Ramp(string name, SourceLine l)
        {
            if (!pal.Has(name)) throw l.Error($"unknown colour ramp '{name}'");
            return [pal.Tone(name, 0), pal.Tone(name, 1), pal.Tone(name, 2)];
        }
        uint[]? top = null, bedrock = null, soul = null, gold = null;
        var themes = new List<Theme>();
        foreach (var l in SourceText.Lines("art/tiles.txt", source))
        {
            var t = l.Tokens;
            switch (t[0])
            {
                case "top": top = Ramp(t[1], l); break;
                case "bedrock": bedrock = Ramp(t[1], l); break;
                case "soul": soul = Ramp(t[1], l); break;
                case "gold": gold = Ramp(t[1], l); break;
                case "set":
                    {
                        // Splits the tokens after the list name into key and value, so
                        // pattern=moss becomes pattern and moss. A token without '=' gets an empty
                        // value, and a key given twice makes ToDictionary throw.
                        var kv = t.Skip(2).Select(s => s.Split('=')).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
                        // Makes all five keys mandatory: a missing one fails with the key's name
                        // and the line, before the theme is added.
                        string K(string k) => kv.TryGetValue(k, out var v) ? v : throw l.Error($"set needs {k}=");
                        themes.Add(new Theme(t[1], Ramp(K("floor"), l), Ramp(K("face"), l), Ramp(K("rim"), l), Ramp(K("accent"), l), K("pattern")));
                        break;
                    }
                default: throw l.Error($"unknown directive '{t[0]}'");
            }
        }
        if (top is null || bedrock is null || soul is null || gold is null || themes.Count != 5)
            throw new ArtSourceException("art/tiles.txt", 1, "tiles need top, bedrock, soul, gold and five sets");

        uint outline = pal.Outline;
        BuildWallBackgrounds(o, top, bedrock, soul, gold, outline);
        foreach (var th in themes) BuildSet(o, th, top, outline);
        // Themes are picked by position: the second set line in the source paves the gate and the
        // first paves the ground around it and colours the pits. Reordering the set lines
        // therefore changes these pieces.
        BuildGateFloors(o, themes[1], themes[0], outline);
        BuildWebs(o);
        BuildPits(o, themes[0], outline);
        BuildTreasure(o, pal);
    }

    // ---------- wall tops: carved earth seen from above; 0..8 variations, 11 bedrock, 13..18 deposits
    private static Canvas EarthTop(uint[] r, int variant)
    {
        var c = new Canvas(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Halving the coordinates gives clumps of 2 × 2 pixels. Of the 100 remainders, 18
                // are dark, 9 (91 to 99) light and the rest middle. The salt does not depend on
                // the variant, so all variants share the same ground and differ just by their
                // feature.
                uint h = Hash(x / 2, y / 2, 7) % 100;
                c.Set(x, y, h < 18 ? r[0] : h > 90 ? r[2] : r[1]);
            }
        // Pebbles and features differ by variant so repeated walls do not look stamped.
        void Stone(int x, int y, int w, int h, uint col)
        {
            for (int j = 0; j < h; j++) for (int i = 0; i < w; i++)
                {
                    // Dropping the four corners rounds the stone. Small ones shrink a lot: a 3 × 2
                    // stone keeps one lit pixel above one shaded pixel.
                    bool corner = (i == 0 || i == w - 1) && (j == 0 || j == h - 1);
                    if (!corner) c.Set(x + i, y + j, j == 0 ? Rgba.Shade(col, 0.25) : j == h - 1 ? Rgba.Shade(col, -0.3) : col);
                }
        }
        uint pebble = Rgba.Lerp(r[1], 0xFF8C8494, 0.5);
        // Variant 0 has no case and stays bare earth, which BuildWallBackgrounds uses as the
        // ground beneath the deposits.
        switch (variant)
        {
            case 1: Stone(5, 6, 4, 3, pebble); Stone(21, 17, 5, 3, pebble); break;
            // The squares of i leave 0, 1 or 4 after division by 5, and halving gives 0, 0 or 2.
            // The root therefore hops between rows 10 and 12 in runs of two or three pixels.
            case 2: for (int i = 0; i < 12; i++) c.Set(8 + i, 10 + (i * i) % 5 / 2, Rgba.Shade(r[0], -0.2)); break;   // a root
            case 3: Stone(10, 12, 7, 4, pebble); Stone(20, 5, 3, 2, pebble); break;
            // Two pixels per step, the second one right and one down, fill rows 4 to 21 without a
            // gap while i % 3 makes the line jag sideways.
            case 4: for (int i = 0; i < 9; i++) { c.Set(14 + i % 3, 4 + i * 2, r[0]); c.Set(15 + i % 3, 5 + i * 2, r[0]); } break;   // a crack
            case 5: Stone(4, 18, 3, 2, pebble); Stone(24, 8, 3, 2, pebble); Stone(15, 24, 4, 3, pebble); break;
            case 6: // a buried bone
                for (int i = 0; i < 8; i++) c.Set(11 + i, 14, 0xFFB0CCD8);
                c.Set(10, 13, 0xFFB0CCD8); c.Set(10, 15, 0xFFB0CCD8); c.Set(19, 13, 0xFFB0CCD8); c.Set(19, 15, 0xFFB0CCD8);
                break;
            case 7: Stone(6, 4, 6, 4, pebble); break;
            case 8: for (int i = 0; i < 4; i++) c.Set(22 + i, 20 - i, 0xFFE8C898); c.Set(23, 21, 0xFFE8C898); break;   // a glinting vein
        }
        return c;
    }

    private static void BuildWallBackgrounds(ArtOutput o, uint[] top, uint[] bedrock, uint[] soul, uint[] gold, uint outline)
    {
        for (int v = 0; v <= 8; v++) o.AddListSprite(AtlasName, "Wall/mSprites", v, EarthTop(top, v), 0, 0);
        // The nulls hold places, so that a piece's position in the list stays equal to its number.
        o.Lists["Wall/mSprites"].AddRange([null, null]);   // 9, 10 unused
        var rock = new Canvas(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Blocks are 16 × 8, and odd courses shift by 8: at (8, 8) the sum is 16, so bx is
                // 0 and a joint falls there. Two blocks and four courses fill 32 pixels exactly,
                // so the pattern runs on unbroken into the next cell.
                int bx = (x + (y / 8 % 2) * 8) % 16, by = y % 8;
                // The order of the tests matters: joints win over the lit row below them, and
                // noise darkens just what is left.
                uint col = bx == 0 || by == 0 ? bedrock[0] : by == 1 ? bedrock[2] : Chance(x, y, 3, 12) ? bedrock[0] : bedrock[1];
                rock.Set(x, y, col);
            }
        o.AddListSprite(AtlasName, "Wall/mSprites", 11, rock, 0, 0);
        o.Lists["Wall/mSprites"].Add(null);   // 12 unused
        // Deposits: red soul crystals and gold nuggets poking out of the earth, large, medium and small.
        int[] counts = [5, 3, 1];
        // Number 13 + kind * 3 + size gives 13 to 15 for soul and 16 to 18 for gold, from large to
        // small.
        for (int kind = 0; kind < 2; kind++)
            for (int size = 0; size < 3; size++)
            {
                var c = EarthTop(top, 0);
                var r = kind == 0 ? soul : gold;
                (int X, int Y)[] spots = [(15, 12), (8, 18), (22, 19), (10, 7), (21, 6)];
                // Takes the first counts[size] spots, so smaller deposits are a subset of the
                // large one's places: the medium one uses the first three.
                for (int i = 0; i < counts[size]; i++)
                {
                    var (sx, sy) = spots[i];
                    // The first deposit is the big one, at 4, except in the small size, where it
                    // is 3 like the rest.
                    int s = i == 0 ? (size == 2 ? 3 : 4) : 3;
                    if (kind == 0)
                    {
                        // Builds a diamond 2s rows high whose half width grows and then shrinks.
                        // With s = 4 the rows are 1, 1, 3, 3, 5, 3, 3 and 1 pixels wide; integer
                        // division truncates towards zero on both sides, which keeps them
                        // symmetric.
                        for (int j = 0; j < s * 2; j++)
                            for (int k = -(s - Math.Abs(j - s)) / 2; k <= (s - Math.Abs(j - s)) / 2; k++)
                                c.Set(sx + k, sy - s + j, k < 0 ? r[2] : k > 0 ? r[0] : r[1]);
                        c.Set(sx, sy - s, 0xFFFFFFFF);
                    }
                    else
                    {
                        // Cuts a rough disc out of a square. With s = 3 the square runs from -2 to
                        // 1 and the limit is 5, so just the top-left pixel (4 + 4 = 8) falls away.
                        // With s = 4 the limit is 9, which leaves a 5 × 5 block with one pixel
                        // sticking out on the left and one on top.
                        for (int j = -s / 2 - 1; j <= s / 2; j++)
                            for (int k = -s / 2 - 1; k <= s / 2; k++)
                                if (k * k + j * j <= s * s / 2 + 1) c.Set(sx + k, sy + j, j < 0 ? r[2] : j > 0 ? r[0] : r[1]);
                        c.Set(sx - 1, sy - 1, 0xFFFFFFFF);
                    }
                }
                o.AddListSprite(AtlasName, "Wall/mSprites", 13 + kind * 3 + size, c, 0, 0);
            }
    }

    // ---------- a themed set
    private static uint FloorPixel(Theme t, int x, int y)
    {
        // The colour depends on the theme and the position within the cell alone, so all floor
        // variants of a theme show the same ground and differ just in the shadows Floor adds.
        var f = t.Floor;
        switch (t.Pattern)
        {
            case "bricks":
                {
                    // The same 16 × 8 running bond as the bedrock, so joints meet across cells.
                    int bx = (x + (y / 8 % 2) * 8) % 16, by = y % 8;
                    if (bx == 0 || by == 0) return f[0];
                    return by == 1 ? Rgba.Lerp(f[1], f[2], 0.4) : Chance(x, y, 11, 8) ? f[0] : f[1];
                }
            case "runes":
                {
                    int bx = x % 16, by = y % 16;
                    if (bx == 0 || by == 0) return f[0];
                    // Draws a plus sign in the middle of each 16 × 16 slab, with arms from 6 to
                    // 10, tinted 45 percent towards the accent so that it stays faint.
                    if ((bx == 8 && by is > 5 and < 11) || (by == 8 && bx is > 5 and < 11)) return Rgba.Lerp(f[1], t.Accent[1], 0.45);
                    return Chance(x, y, 12, 10) ? f[2] : f[1];
                }
            case "coins":
                {
                    int bx = x % 16, by = y % 16;
                    if (bx == 0 || by == 0) return f[0];
                    // Loose coins are tested before the ground tone and with their own salt.
                    // Sharing salt 14 would tie the coins to the light pixels, since both tests
                    // would read the same number.
                    if (Chance(x, y, 13, 3)) return t.Accent[2];
                    return Chance(x, y, 14, 12) ? f[2] : f[1];
                }
            case "moss":
                {
                    uint h = Hash(x / 2, y / 2, 15) % 100;
                    if (h < 10) return Rgba.Lerp(f[2], 0xFF60C088, 0.3);
                    // Works in thousandths because Chance has no step below one percent: 4 in 1000
                    // is about four flecks per cell. Light moss clumps were returned above, so
                    // flecks do not land on them.
                    if (Hash(x, y, 16) % 1000 < 4) return Rgba.Lerp(t.Accent[0], f[1], 0.4);
                    return h > 85 ? f[0] : f[1];
                }
            default:
                {
                    // Packed dirt: soft clumps and a rare pebble, quiet enough that units stand out on it.
                    uint h = Hash(x / 3, y / 2, 17) % 100;
                    // Tested before the clump tone so a pebble shows on any ground. One percent of
                    // 1024 pixels is about ten per cell.
                    if (Chance(x, y, 18, 1)) return t.Accent[1];
                    return h < 14 ? f[0] : h > 90 ? f[2] : f[1];
                }
        }
    }

    private static readonly uint Shadow = Rgba.Make(10, 4, 16, 120);
    /// <summary>
    /// The same colour as Shadow with the last value halved, laid along the outer edge of a Shadow
    /// band or disc so that it fades in two steps.
    /// </summary>
    private static readonly uint ShadowSoft = Rgba.Make(10, 4, 16, 60);

    /// <summary>
    /// Paints the ground first and the shadow bands after it, since a later ground pixel would
    /// cover them. The three flags tell on which sides a wall stands.
    /// </summary>
    private static Canvas Floor(Theme t, bool up, bool left, bool right)
    {
        var c = new Canvas(32, 32);
        for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) c.Set(x, y, FloorPixel(t, x, y));
        // Shadows where walls stand beside: the wall above hangs over the top 8 rows (its face), so its shadow falls below that.
        if (up) { c.Fill(0, 8, 32, 3, Shadow); c.Fill(0, 11, 32, 2, ShadowSoft); }
        // Under an upper wall the side bands start at row 13, where the top shadow ends (8 + 3 +
        // 2), and are 19 rows long to reach row 32. Starting higher would lay two shadows over
        // each other in the corner.
        if (left) { c.Fill(0, up ? 13 : 0, 3, up ? 19 : 32, Shadow); c.Fill(3, up ? 13 : 0, 2, up ? 19 : 32, ShadowSoft); }
        // Mirrors the left side: the hard band takes columns 29 to 31 and the soft one 27 and 28,
        // facing the room.
        if (right) { c.Fill(29, up ? 13 : 0, 3, up ? 19 : 32, Shadow); c.Fill(27, up ? 13 : 0, 2, up ? 19 : 32, ShadowSoft); }
        return c;
    }

    private static Canvas Corner(int cx, int cy, int r)
    {
        // A soft corner shadow: a quarter disc around a cell corner.
        var c = new Canvas(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // The centre is a point on the pixel grid's lines, not a pixel, so 32 means the
                // right or lower edge of the cell. Measuring from pixel middles with + 0.5 makes
                // discs at opposite corners mirror each other.
                double d = Math.Sqrt((x + 0.5 - cx) * (x + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy));
                // With r = 7 the hard shadow reaches to 4.2 and the soft one to 7. Pixels further
                // out stay unset.
                if (d < r) c.Set(x, y, d < r * 0.6 ? Shadow : ShadowSoft);
            }
        return c;
    }

    /// <summary>A canvas in tile space: the cell's top-left is at (32, 48), the wall tile origin 16 above at (32, 32).</summary>
    private sealed class TileSpace
    {
        /// <summary>
        /// Leaves 32 columns on either side of the cell, 48 rows above it and 32 below, so pieces
        /// may use negative coordinates and rows past 31.
        /// </summary>
        public readonly Canvas C = new(96, 112);
        public const int Cx = 32, Cy = 48;
        /// <summary>
        /// Takes coordinates relative to the cell, so the offsets in the drawing code read as cell
        /// positions whatever the canvas size.
        /// </summary>
        public void Px(int x, int y, uint col) => C.Set(Cx + x, Cy + y, col);
        public void Rect(int x, int y, int w, int h, uint col) => C.Fill(Cx + x, Cy + y, w, h, col);
        /// <summary>The pivot for a wall-tile offset (ox, oy) in world units (y up).</summary>
        public static (int, int) WallPivot(int ox, int oy) => (32 + ox, 32 - oy);
    }

    /// <summary>
    /// Fills columns x0 up to but not including x1, in rows 8 to 31, and closes with an outline in
    /// row 32, one row into the cell below.
    /// </summary>
    private static void Face(TileSpace s, Theme t, int x0, int x1, uint outline)
    {
        // The front face of a wall: from 8 below the cell top to the cell bottom. A lit lip, then earth
        // with wavy strata and embedded stones, darkening towards the floor.
        var f = t.Face;
        for (int y = 8; y < 32; y++)
            for (int x = x0; x < x1; x++)
            {
                // Lumpy earth: clumps lit on top and shaded below, a few roots, no regular lines.
                uint h = Hash(x / 3, (y + (x / 3) % 2) / 3, 21) % 100;
                // Despite its name this is the hash of the pixel one row above (y - 1). Comparing
                // it with h finds a clump's edges: a clump pixel with none above is the lit top,
                // and a plain pixel under a clump is its shadow.
                uint below = Hash(x / 3, (y - 1 + (x / 3) % 2) / 3, 21) % 100;
                bool clump = h < 22, clumpAbove = below < 22;
                uint col = y == 8 ? t.Rim[2] : y == 9 ? t.Rim[1]
                    : clump && !clumpAbove ? f[2] : clump ? Rgba.Lerp(f[1], f[2], 0.35) : clumpAbove ? f[0] : f[1];
                // Dividing y by 4 gives four neighbouring rows the same answer, so the rare hits
                // become short upright roots.
                if (y > 10 && Hash(x, y / 4, 23) % 100 < 2) col = f[0];
                // Replaces the earth colours worked out above but starts at row 10, which keeps
                // the lit lip in rows 8 and 9.
                if (t.Pattern == "bricks" && y > 9) col = (y % 6 == 3 || (x + (y / 6) * 4) % 8 == 0) ? f[0] : y % 6 == 4 ? f[2] : f[1];
                // Darkens in ninths, from 1/9 in row 24 to 8/9 in row 31. It comes after the
                // pattern so that brick faces darken as well.
                if (y >= 24) col = Rgba.Lerp(col, f[0], (y - 23) / 9.0);
                s.Px(x, y, col);
            }
        if (t.Pattern != "bricks")
            for (int k = 0; k < (x1 - x0) / 10; k++)
            {
                // For a face from 0 to 32 this places three stones with sx from 2 to 27, so the
                // outline pixel at sx + 3 ends at column 30 at most. The theme is not hashed, so
                // stones sit in the same places in all sets without bricks.
                int sx = x0 + 2 + (int)(Hash(k, x0, 24) % (uint)Math.Max(1, x1 - x0 - 6)), sy = 12 + (int)(Hash(k, 3, 25) % 10);
                s.Rect(sx, sy, 3, 2, 0xFF8C8494); s.Rect(sx, sy, 3, 1, 0xFFB4B0C0); s.Px(sx + 3, sy + 1, outline);
            }
        for (int x = x0; x < x1; x++) s.Px(x, 32, outline);
    }

    private static void BuildSet(ArtOutput o, Theme t, uint[] top, uint outline)
    {
        // Binds the atlas and the theme's list, so the numbers below are places in that list. They
        // are added out of order, 17 first; what counts is the number, not the sequence.
        void Add(int i, Canvas c, int px, int py, bool trim = true) => o.AddListSprite(AtlasName, t.List, i, c, px, py, trim);
        // Floors by walls up / left / right.
        Add(17, Floor(t, true, true, true), 0, 0, false);
        Add(0, Floor(t, true, true, false), 0, 0, false);
        Add(2, Floor(t, true, false, true), 0, 0, false);
        Add(1, Floor(t, true, false, false), 0, 0, false);
        Add(18, Floor(t, false, true, true), 0, 0, false);
        Add(7, Floor(t, false, true, false), 0, 0, false);
        Add(9, Floor(t, false, false, true), 0, 0, false);
        Add(8, Floor(t, false, false, false), 0, 0, false);
        // Floor corner shadows and the ends of wall shadows.
        Add(13, Corner(0, 8, 7), 0, 0);         // wall up-left only: the diagonal face's shadow corner
        // The centre lies at row 8, not 0, because the face of a wall above hangs over the top 8
        // rows and its lower corner is there.
        Add(10, Corner(32, 8, 7), 0, 0);        // wall up-right only
        Add(29, Corner(0, 32, 6), 0, 0);        // wall down-left only
        Add(28, Corner(32, 32, 6), 0, 0);       // wall down-right only
        Add(6, Corner(0, 32, 4), 0, 0);         // left wall ends below
        Add(3, Corner(32, 32, 4), 0, 0);        // right wall ends below
        Add(11, Corner(0, 10, 5), 0, 0);        // top wall ends to the left
        Add(12, Corner(32, 10, 5), 0, 0);       // top wall ends to the right
        Add(36, Corner(0, 0, 5), 0, 0);         // left wall starts here
        Add(35, Corner(32, 0, 5), 0, 0);        // right wall starts here

        // 19 front face.
        {
            var s = new TileSpace();
            Face(s, t, 0, 32, outline);
            // Gives (32, 56) on the canvas, which is cell position (0, 8): the top-left pixel of
            // the face. A change to Face's first row has to be matched here.
            var (px, py) = TileSpace.WallPivot(0, -24);
            Add(19, s.C, px, py);
        }
        // 21 / 22 right and left rims of the wall top.
        {
            var s = new TileSpace();
            // A wall top spans rows -16 to 7 and its face takes over at row 8, so the rims stop
            // where the face begins.
            for (int y = -16; y < 8; y++) { s.Px(31, y, outline); s.Px(30, y, t.Rim[0]); }
            var (px, py) = TileSpace.WallPivot(17, 0);
            Add(21, s.C, px, py);
            // The mirrored piece starts on a new canvas; going on with the old one would carry the
            // right rim into the left.
            s = new TileSpace();
            // Left edges get the light tone and right edges the dark one, as if lit from the left.
            // The face ends and the pillar shafts follow the same rule.
            for (int y = -16; y < 8; y++) { s.Px(0, y, outline); s.Px(1, y, t.Rim[2]); }
            (px, py) = TileSpace.WallPivot(-16, 0);
            Add(22, s.C, px, py);
        }
        // 30 / 31 inner corners: the neighbour's face meets this wall's lower neighbour.
        {
            var s = new TileSpace();
            for (int y = 8; y < 17; y++) { s.Px(31, y, outline); s.Px(30, y, t.Rim[0]); }
            s.Rect(28, 8, 2, 1, t.Rim[2]);
            var (px, py) = TileSpace.WallPivot(17, -20);
            Add(30, s.C, px, py);
            s = new TileSpace();
            for (int y = 8; y < 17; y++) { s.Px(0, y, outline); s.Px(1, y, t.Rim[2]); }
            s.Rect(2, 8, 2, 1, t.Rim[2]);
            (px, py) = TileSpace.WallPivot(-16, -20);
            Add(31, s.C, px, py);
        }
        // 26 / 25 right and left ends of a front face: rounded, outlined.
        {
            var s = new TileSpace();
            // Runs to row 32 inclusive so that the side outline meets the one Face draws along the
            // bottom.
            for (int y = 8; y <= 32; y++) { s.Px(31, y, outline); s.Px(30, y, t.Face[0]); }
            // Outline pixels one step inward at the top and bottom make the corner look rounded.
            s.Px(30, 8, outline); s.Px(29, 32, outline);
            var (px, py) = TileSpace.WallPivot(9, -20);
            Add(26, s.C, px, py);
            s = new TileSpace();
            for (int y = 8; y <= 32; y++) { s.Px(0, y, outline); s.Px(1, y, t.Face[2]); }
            s.Px(1, 8, outline); s.Px(2, 32, outline);
            (px, py) = TileSpace.WallPivot(-8, -20);
            Add(25, s.C, px, py);
        }
        // 23 / 24 outer top corners, rounded.
        {
            var s = new TileSpace();
            s.Rect(29, -16, 3, 1, 0); s.Px(31, -15, outline); s.Px(30, -16, outline); s.Px(29, -17, outline); s.Px(31, -14, outline);
            // One lit pixel just inside the outline, which steps from (29, -17) down to (31, -14)
            // and so links the lip's top row with the side rim's column.
            s.Px(30, -15, t.Rim[2]);
            var (px, py) = TileSpace.WallPivot(17, 4);
            Add(23, s.C, px, py);
            s = new TileSpace();
            s.Px(0, -15, outline); s.Px(1, -16, outline); s.Px(2, -17, outline); s.Px(0, -14, outline);
            s.Px(1, -15, t.Rim[2]);
            (px, py) = TileSpace.WallPivot(-16, 4);
            Add(24, s.C, px, py);
        }
        // 20 the top lip (open above), 5 / 4 where it meets a wall up-right / up-left.
        {
            var s = new TileSpace();
            // The outline sits in row -17, one above the wall top. The third row is mixed half and
            // half with the earth tone so that the lip blends into the wall top.
            for (int x = 0; x < 32; x++) { s.Px(x, -17, outline); s.Px(x, -16, t.Rim[2]); s.Px(x, -15, Rgba.Lerp(t.Rim[1], top[1], 0.5)); }
            var (px, py) = TileSpace.WallPivot(0, 16);
            Add(20, s.C, px, py);
            s = new TileSpace();
            for (int y = -24; y < -15; y++) s.Px(31, y, outline);
            s.Px(30, -16, t.Rim[0]);
            (px, py) = TileSpace.WallPivot(15, 16);
            Add(5, s.C, px, py);
            s = new TileSpace();
            for (int y = -24; y < -15; y++) s.Px(0, y, outline);
            s.Px(1, -16, t.Rim[0]);
            (px, py) = TileSpace.WallPivot(-14, 16);
            Add(4, s.C, px, py);
        }
        // 27 front pillar: a carved column standing in the face; 16 its foot on the floor below.
        {
            var s = new TileSpace();
            // The shaft covers columns 9 to 22 and rows 6 to 32, and its capitals flare to columns
            // 8 to 23. The foot below is filled from 8 with width 16 to match, so moving one means
            // moving the other.
            Pillar(s, 9, 6, 14, 27, t, outline);
            var (px, py) = TileSpace.WallPivot(0, -22);
            Add(27, s.C, px, py);
            var foot = new Canvas(32, 32);
            foot.Fill(8, 0, 16, 3, t.Rim[1]);
            foot.Fill(8, 3, 16, 1, outline);
            foot.Fill(7, 4, 18, 3, ShadowSoft);
            Add(16, foot, 0, 0);
        }
        // 33 / 32 side pillars at the left / right edge of a wall.
        {
            var s = new TileSpace();
            // Starts at column -2, so the pillar straddles the cell border. Its partner starts at
            // 28 and ends at 33, the exact mirror image within a 32-pixel cell.
            Pillar(s, -2, -12, 6, 40, t, outline);
            var (px, py) = TileSpace.WallPivot(-16, -9);
            Add(33, s.C, px, py);
            s = new TileSpace();
            Pillar(s, 28, -12, 6, 40, t, outline);
            (px, py) = TileSpace.WallPivot(17, -9);
            Add(32, s.C, px, py);
        }
        // Brings the list to at least 37 entries, one more than the highest piece number, 36.
        var list = o.Lists[t.List];
        while (list.Count < 37) list.Add(null);   // 14, 15, 34 unused
    }

    private static void Pillar(TileSpace s, int x, int y, int w, int h, Theme t, uint outline)
    {
        // Runes and coins cut their pillars from the rim colours; the other patterns share one
        // grey stone.
        uint[] r = t.Pattern == "runes" ? t.Rim : t.Pattern == "coins" ? t.Rim : [0xFF747080, 0xFF9894A8, 0xFFC8C4D4];
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                // The first and last three rows form the capitals, which skip the side outline and
                // shading of the shaft.
                bool capital = j < 3 || j >= h - 3;
                int ii = capital ? i : i;
                if (!capital && (i == 0 || i == w - 1)) { s.Px(x + i, y + j, outline); continue; }
                // Shades the shaft in thirds: at width 14, columns 1 to 3 are lit, 4 to 9 middle
                // and 10 to 12 dark. At width 6 just column 1 is lit and the dark tone does not
                // occur, since the outline takes the last column.
                uint col = capital ? (j == 0 || j == h - 1 ? outline : r[2]) : ii < w / 3 ? r[2] : ii > w * 2 / 3 ? r[0] : r[1];
                s.Px(x + i, y + j, col);
            }
        // Widens the capitals by one pixel on either side. It must follow the body loop, whose
        // rows it overwrites.
        for (int i = -1; i <= w; i++) { s.Px(x + i, y + 1, r[1]); s.Px(x + i, y + h - 2, r[0]); s.Px(x + i, y, outline); s.Px(x + i, y + h - 1, outline); }
        // Puts the outline back at the flared ends, where the loop above has just set a stone
        // tone.
        s.Px(x - 1, y + 1, outline); s.Px(x + w, y + 1, outline); s.Px(x - 1, y + h - 2, outline); s.Px(x + w, y + h - 2, outline);
    }

    // ---------- gates: the floor of the gate's three columns, the cells below and the side faces beside it.
    private static void BuildGateFloors(ArtOutput o, Theme gate, Theme plain, uint outline)
    {
        const string list = "Wall/mSpritesGateFloor";
        for (int i = 0; i < 3; i++)
        {
            var c = Floor(gate, false, false, false);
            // A worn red carpet runs down the middle column.
            if (i == 1) { c.Fill(6, 0, 20, 32, Rgba.Make(120, 28, 44)); c.Fill(8, 0, 16, 32, Rgba.Make(160, 44, 56)); c.Fill(6, 0, 1, 32, Rgba.Make(220, 176, 64)); c.Fill(25, 0, 1, 32, Rgba.Make(220, 176, 64)); }
            o.AddListSprite(AtlasName, list, i, c, 0, 0);
        }
        var below = Floor(gate, false, false, false);
        var bl = Floor(plain, false, false, false);
        var br = Floor(plain, false, false, false);
        // The darker border is 20 rows long and the bright middle 18, so two rows of border show
        // as the carpet's lower hem.
        below.Fill(6, 0, 20, 20, Rgba.Make(120, 28, 44)); below.Fill(8, 0, 16, 18, Rgba.Make(160, 44, 56));
        for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) if (x + y < 20) bl.Set(x + 12, y, 0);
        o.AddListSprite(AtlasName, list, 3, Floor(plain, false, false, false), 0, 0);
        o.AddListSprite(AtlasName, list, 4, below, 0, 0);
        o.AddListSprite(AtlasName, list, 5, Floor(plain, false, false, false), 0, 0);
        // 6: the wall right of the gate shows its left face; 7: the wall left of the gate its right face.
        for (int side = 0; side < 2; side++)
        {
            var s = new TileSpace();
            Face(s, gate, 0, 32, outline);
            int edge = side == 0 ? 0 : 31;
            // Face outlines just the bottom, so the closing edge is drawn after it; drawn earlier,
            // it would be covered by earth.
            for (int y = 8; y <= 32; y++) s.Px(edge, y, outline);
            var (px, py) = TileSpace.WallPivot(0, -24);
            o.AddListSprite(AtlasName, list, 6 + side, s.C, px, py, true);
        }
    }

    // ---------- webs: a big web over a web centre and small corner webs.
    private static void BuildWebs(ArtOutput o)
    {
        const string list = "Wall/mSpritesSpiderNet";
        uint silk = Rgba.Make(236, 236, 244, 170);
        var big = new Canvas(96, 96);
        for (int k = 0; k < 8; k++)
        {
            double a = k * Math.PI / 4 + 0.2;
            // Spokes reach 43 pixels from the centre at 48, so they stay within 5 to 91 on the
            // 96-pixel canvas.
            for (int r = 0; r < 44; r++) big.Set(48 + (int)Math.Round(Math.Cos(a) * r), 48 + (int)Math.Round(Math.Sin(a) * r), silk);
        }
        for (int ring = 8; ring < 44; ring += 8)
            for (int k = 0; k < 8; k++)
            {
                double a0 = k * Math.PI / 4 + 0.2, a1 = a0 + Math.PI / 4;
                for (int s = 0; s <= 12; s++)
                {
                    // Threads sag towards the centre: the sine is 0 at both spokes and 1 halfway,
                    // so ring 16 is at radius 14 in the middle and meets the spokes at 16. The
                    // 12.0 matters, since whole-number division would give 0 until the last step.
                    double a = a0 + (a1 - a0) * s / 12, rr = ring - Math.Sin(s / 12.0 * Math.PI) * 2;
                    big.Set(48 + (int)Math.Round(Math.Cos(a) * rr), 48 + (int)Math.Round(Math.Sin(a) * rr), silk);
                }
            }
        o.AddListSprite(AtlasName, list, 0, big, 1, 0, true);
        Canvas CornerWeb(bool right)
        {
            var c = new Canvas(24, 24);
            for (int k = 0; k < 4; k++)
            {
                double a = k * Math.PI / 6 + 0.05;
                // Subtracting from 23 mirrors the web, so column 0 becomes 23 and the web's corner
                // sits at the canvas's right edge.
                for (int r = 0; r < 22; r++) c.Set(right ? (int)(Math.Cos(a) * r) : 23 - (int)(Math.Cos(a) * r), (int)(Math.Sin(a) * r), silk);
            }
            for (int ring = 6; ring < 22; ring += 6)
                for (int s = 0; s <= 12; s++)
                {
                    double a = s / 12.0 * Math.PI / 2;
                    c.Set(right ? (int)(Math.Cos(a) * ring) : 23 - (int)(Math.Cos(a) * ring), (int)(Math.Sin(a) * ring), silk);
                }
            return c;
        }
        // [2] at (32, -32) of a wall tile: the open corner down-right, 8 below the cell's top; [6] the mirror down-left.
        o.AddListSprite(AtlasName, list, 2, CornerWeb(true), 0, 8);
        // The horizontal pivot comes to 24, the canvas width, so this web extends to the left of
        // its placement point while number 2 extends to the right.
        o.AddListSprite(AtlasName, list, 6, CornerWeb(false), 24 - 24 + 24, 8);
    }

    // ---------- pits: 60 pieces named by which neighbours are pits.
    [Flags]
    private enum N { L = 1, R = 2, U = 4, D = 8, UL = 16, UR = 32, DL = 64, DR = 128 }

    /// <summary>
    /// Pairs a piece number with the neighbours that are pits too. Several numbers share a mask
    /// (11, 12, 13 and 20, for example) and come out identical, because BuildPits draws from the
    /// mask and pixel position alone.
    /// </summary>
    private static readonly (int Index, N Mask)[] PitTable = BuildPitTable();

    private static (int, N)[] BuildPitTable()
    {
        // Short for all four sides. Diagonals are added one by one, and BuildPits looks at a
        // diagonal only when both sides next to it are pits: 53 has four sides and no diagonals,
        // 11 has all eight.
        const N A = N.L | N.R | N.U | N.D;
        return
        [
            (0, N.R | N.D | N.DR), (1, N.L | N.R | N.D | N.DL | N.DR), (2, N.L | N.R | N.D | N.DL | N.DR), (3, N.L | N.D | N.DL),
            (4, N.L), (5, N.U), (6, 0), (7, N.R | N.U | N.D | N.UR | N.DR), (14, N.R | N.U | N.D | N.UR | N.DR),
            (8, A | N.UL | N.UR | N.DL), (9, A | N.UL | N.UR | N.DR), (10, N.L | N.U | N.D | N.UL | N.DL), (17, N.L | N.U | N.D | N.UL | N.DL),
            (11, A | N.UL | N.UR | N.DL | N.DR), (12, A | N.UL | N.UR | N.DL | N.DR), (13, A | N.UL | N.UR | N.DL | N.DR), (20, A | N.UL | N.UR | N.DL | N.DR),
            (15, A | N.UL | N.DL | N.DR), (16, A | N.UR | N.DL | N.DR), (21, N.R | N.U | N.UR), (22, N.L | N.R | N.U | N.UL | N.UR),
            (23, N.L | N.R | N.U | N.UL | N.UR), (24, N.L | N.U | N.UL), (27, N.D), (28, N.R), (29, N.U | N.D), (30, N.U | N.D),
            (31, N.R | N.D), (32, N.L | N.D), (33, N.R | N.U), (34, N.L | N.U), (35, N.L | N.R), (36, N.L | N.R),
            (37, N.R | N.U | N.D | N.UR), (38, N.R | N.U | N.D | N.DR), (39, N.L | N.U | N.D | N.DL), (40, N.L | N.U | N.D | N.UL),
            (41, N.L | N.R | N.D | N.DL), (42, N.L | N.R | N.D | N.DR), (43, N.L | N.R | N.U | N.UL), (44, N.L | N.R | N.U | N.UR),
            (45, N.L | N.U | N.D), (46, N.R | N.U | N.D), (47, N.L | N.R | N.D), (48, N.L | N.R | N.U),
            (49, A | N.UR | N.DR), (50, A | N.UL | N.DL), (51, A | N.DL | N.DR), (52, A | N.UL | N.UR), (53, A),
            (54, A | N.UR | N.DL), (55, A | N.UL | N.DR), (56, A | N.DR), (57, A | N.DL), (58, A | N.UL), (59, A | N.UR),
        ];
    }

    private static void BuildPits(ArtOutput o, Theme t, uint outline)
    {
        const string list = "Wall/mSpritesHole";
        uint deep = Rgba.Make(8, 4, 12), mid = Rgba.Make(24, 14, 28);
        // Works in two passes per piece: the first decides which pixels are pit and colours them,
        // the second finds the border of that shape and draws the rim.
        foreach (var (index, m) in PitTable)
        {
            var c = new Canvas(32, 32);
            bool Has(N n) => (m & n) != 0;
            const int e = 3;   // the rim inset where the neighbour is solid ground
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                {
                    // On a side with solid ground the pit stops 3 pixels short of the edge; on a
                    // side with another pit it runs to the edge, so neighbouring pieces join
                    // without a seam.
                    bool inside = (Has(N.L) || x >= e) && (Has(N.R) || x < 32 - e) && (Has(N.U) || y >= e) && (Has(N.D) || y < 32 - e);
                    // Corners where both sides continue but the diagonal is solid ground keep a rounded notch.
                    if (Has(N.L) && Has(N.U) && !Has(N.UL) && x < e + 1 && y < e + 1) inside = false;
                    // Removes a 4 × 4 square, here columns 28 to 31 and rows 0 to 3, one pixel
                    // larger than the inset.
                    if (Has(N.R) && Has(N.U) && !Has(N.UR) && x >= 31 - e && y < e + 1) inside = false;
                    if (Has(N.L) && Has(N.D) && !Has(N.DL) && x < e + 1 && y >= 31 - e) inside = false;
                    if (Has(N.R) && Has(N.D) && !Has(N.DR) && x >= 31 - e && y >= 31 - e) inside = false;
                    // Rounded outer corners of the pit.
                    if (!Has(N.L) && !Has(N.U) && x + y < e * 2 + 2) inside = false;
                    // Sums below 8 are cut. Since the inset already removes the first 3 pixels on
                    // both sides, three more go at each such corner; counted from that corner they
                    // are (3, 3), (3, 4) and (4, 3).
                    if (!Has(N.R) && !Has(N.U) && (31 - x) + y < e * 2 + 2) inside = false;
                    if (!Has(N.L) && !Has(N.D) && x + (31 - y) < e * 2 + 2) inside = false;
                    if (!Has(N.R) && !Has(N.D) && (31 - x) + (31 - y) < e * 2 + 2) inside = false;
                    if (!inside) continue;
                    // The far (upper) wall of the pit shows earth falling away into the dark.
                    int fromTop = Has(N.U) ? 99 : y - e;
                    // The far wall fills the six rows 3 to 8, fading from the face colour towards
                    // mid. When the upper neighbour is a pit, fromTop is 99, which skips the wall
                    // because it belongs to a piece further up.
                    uint col = fromTop < 6 ? Rgba.Lerp(t.Face[1], mid, fromTop / 6.0) : Hash(x, y, 31) % 1000 < 12 ? mid : deep;
                    // Adding the row to x slants the dark streaks, seven pixels apart, so they do
                    // not look like upright bars.
                    if (fromTop < 6 && (x + fromTop) % 7 == 0) col = t.Face[0];
                    c.Set(x, y, col);
                }
            // Outline the rim: an opaque pit pixel next to ground gets the outline; the near (lower) lip is lit.
            var copy = (uint[])c.Pixels.Clone();
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                {
                    // Alpha is the top byte, so zero means ground. Tests read the copy, not the
                    // canvas being drawn on, so the result does not depend on the scan order.
                    if ((copy[y * 32 + x] >> 24) == 0) continue;
                    // Tells whether a neighbouring pixel is ground. Past the canvas edge the mask
                    // answers instead: a pit there is not open, so no rim is drawn across two
                    // joined pits.
                    bool Open(int dx, int dy)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0) return !Has(N.L); if (nx > 31) return !Has(N.R);
                        if (ny < 0) return !Has(N.U); if (ny > 31) return !Has(N.D);
                        return (copy[ny * 32 + nx] >> 24) == 0;
                    }
                    // The lower lip is tested first, so a corner pixel with ground both below and
                    // beside it gets the light tone, not the outline.
                    if (Open(0, 1)) c.Set(x, y, t.Rim[2]);
                    else if (Open(-1, 0) || Open(1, 0) || Open(0, -1)) c.Set(x, y, outline);
                }
            o.AddListSprite(AtlasName, list, index, c, 0, 0, false);
        }
        // The table has no entry for 18, 19, 25 and 26, so no sprite is drawn for them; the
        // padding brings the list to at least 60.
        var l = o.Lists[list];
        while (l.Count < 60) l.Add(null);
    }

    // ---------- treasure: the dragon's hoard (0 centre, 1..4 around) and piles beside a mimic (5..9).
    private static void BuildTreasure(ArtOutput o, Palette pal)
    {
        const string list = "Wall/mSpriteTreasure";
        // Uses the palette ramp called gold directly, not the ramp chosen by the gold directive,
        // so changing that directive recolours the deposits but not the hoards.
        uint[] g = [pal.Tone("gold", 0), pal.Tone("gold", 1), pal.Tone("gold", 2)];
        uint outline = pal.Outline;
        void Coin(Canvas c, int x, int y)
        {
            // A 2 × 2 coin with outline to its sides and below covers x - 1 to x + 2 and y to y +
            // 2. The random places further down, 3 to 28, therefore keep it inside the cell.
            c.Set(x, y, g[1]); c.Set(x + 1, y, g[2]); c.Set(x, y + 1, g[0]); c.Set(x + 1, y + 1, g[1]);
            c.Set(x - 1, y, outline); c.Set(x + 2, y, outline); c.Set(x, y + 2, outline); c.Set(x + 1, y + 2, outline);
        }
        void Pile(Canvas c, int cx, int cy, int rx, int ry)
        {
            for (int y = -ry; y <= ry; y++)
                for (int x = -rx; x <= rx; x++)
                {
                    // Ellipse distance: 0 at the centre, 1 on the rim. The cast avoids
                    // whole-number division, which would flatten the values to 0 and 1.
                    double d = (double)x * x / (rx * rx) + (double)y * y / (ry * ry);
                    if (d > 1) continue;
                    // Above 0.8 is outline; inside, the height picks the tone. With ry = 10, rows
                    // above -3 are lit and rows below 3 dark.
                    uint col = d > 0.8 ? outline : y < -ry / 3 ? g[2] : y > ry / 3 ? g[0] : g[1];
                    // Sparkles are hashed by the offset from the pile's centre, so they sit at the
                    // same offsets in all piles, wherever these stand.
                    if (d <= 0.8 && Chance(x, y, 41, 8)) col = 0xFFFFFFFF;
                    c.Set(cx + x, cy + y, col);
                }
        }
        var centre = new Canvas(32, 32);
        Pile(centre, 16, 20, 15, 10);
        Coin(centre, 4, 6); Coin(centre, 26, 4); Coin(centre, 14, 3);
        centre.Set(10, 16, pal.Tone("red", 2)); centre.Set(22, 18, pal.Tone("cyan", 2)); centre.Set(17, 14, pal.Tone("lime", 2));
        o.AddListSprite(AtlasName, list, 0, centre, 0, 0);
        for (int i = 1; i <= 4; i++)
        {
            var c = new Canvas(32, 32);
            // Pieces 1 to 4 get 4 to 7 coins. The piece number goes into the hash, and the two
            // salts keep x and y independent.
            for (int k = 0; k < 3 + i; k++) Coin(c, 3 + (int)(Hash(i, k, 51) % 26), 3 + (int)(Hash(i, k, 52) % 26));
            if (i == 2) c.Fill(20, 22, 4, 2, 0xFFF0ECF4);   // a bone from a careless hero
            // Drawn after the coins, so this heap covers those beneath it.
            if (i == 4) Pile(c, 10, 22, 6, 4);
            o.AddListSprite(AtlasName, list, i, c, 0, 0);
        }
        for (int i = 5; i <= 9; i++)
        {
            var c = new Canvas(32, 32);
            // The centre falls within 8 to 23 across and 14 to 23 down, with radii of at most 6
            // and 4, so the pile stays inside the cell. Piece 5 has radii 6 and 4, piece 6 has 4
            // and 3.
            Pile(c, 8 + (int)(Hash(i, 0, 53) % 16), 14 + (int)(Hash(i, 1, 54) % 10), 4 + i % 3, 3 + i % 2);
            // Two coins for piece 5, up to six for piece 9, laid after the pile so that they rest
            // on top of it.
            for (int k = 0; k < i - 3; k++) Coin(c, 3 + (int)(Hash(i, k, 55) % 26), 3 + (int)(Hash(i, k, 56) % 26));
            o.AddListSprite(AtlasName, list, i, c, 0, 0);
        }
    }
}
