/*
 * Turns the scene descriptions of a text file into small framed pictures and adds each to an
 * output sprite list. Build reads the file, Parse turns its lines into scenes, and Render draws
 * one scene on a canvas. Render gathers tiles and unit parts with a depth, paints them from far to
 * near, crops the sheet, then lays the marks and the frame on top. The sprite lists, atlases and
 * animation sets of the ArtOutput must be filled before Build runs: a missing tile or animation is
 * skipped silently, while a bad icon mark throws.
 */
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Tutorial;

/// <summary>
/// The tutorial pictures of the message window: small framed scenes of the dungeon, each showing one
/// rule (the gate, a locked area, the units' cap, love, ...), drawn from the game's own tile sprites and
/// unit animations with a few marks on top (arrows, rings, a trap's area, a lock, hearts). The scenes
/// are written in <c>art/tutorial/pictures.txt</c>; the demo mode's floor strips come from the same file.
/// </summary>
public static class TutorialArt
{
    public const string PictureList = "WndEvent/mTutorialImg";
    public const string DemoList = "WndEvent/mDemoBg";
    public const string Atlas = "tutorial";
    /// <summary>
    /// With 32-pixel cells a picture shows 7.5 columns and 3.75 rows, and a demo strip exactly 3
    /// rows; whatever lies beyond is cut off.
    /// </summary>
    public const int W = 240, H = 120, DemoH = 96;
    public const int Cell = 32;

    /// <summary>One scene: its map rows, the units standing in it and the marks over it.</summary>
    public sealed class Scene
    {
        public required string Kind;
        public required int Index;
        public required string Name;
        /// <summary>
        /// Rows may differ in length; cells past a row's end read as wall.
        /// </summary>
        public readonly List<string> Map = [];
        /// <summary>
        /// X and Y count cells, not pixels, unlike the numbers of the marks.
        /// </summary>
        public readonly List<(string Set, string Anim, float X, float Y, bool Flat, float Scale)> Units = [];
        /// <summary>
        /// The source line is kept because a mark's arguments are only checked while it is drawn,
        /// and an error must still point at its line.
        /// </summary>
        public readonly List<(SourceLine Line, string Op, string[] Args)> Marks = [];
        public int Height => Kind == "demo" ? DemoH : H;
    }

    /// <summary>
    /// Each map, unit or mark line belongs to the latest picture or demo line above it, so order in
    /// the file matters. The first bad line throws and no scenes are returned.
    /// </summary>
    public static List<Scene> Parse(string file, string text)
    {
        var scenes = new List<Scene>();
        Scene? cur = null;
        foreach (var l in SourceText.Lines(file, text))
        {
            var t = l.Tokens;
            switch (t[0])
            {
                case "picture" or "demo":
                    if (t.Length < 3) throw l.Error($"'{t[0]}' needs an index and a name");
                    cur = new Scene { Kind = t[0], Index = l.Int(t[1]), Name = t[2] };
                    if (cur.Index < 0 || cur.Index > 63) throw l.Error($"index {cur.Index} is outside 0..63");
                    // Numbers are unique per kind, so picture 3 and demo 3 can both exist. The
                    // test runs before the scene is added, or it would find itself.
                    if (scenes.Any(s => s.Kind == cur.Kind && s.Index == cur.Index)) throw l.Error($"{t[0]} {cur.Index} is defined twice");
                    scenes.Add(cur);
                    break;
                case "map":
                    if (cur == null) throw l.Error("'map' before any picture");
                    if (t.Length != 2) throw l.Error("'map' takes one row of cells");
                    cur.Map.Add(t[1]);
                    break;
                case "unit":
                    if (cur == null) throw l.Error("'unit' before any picture");
                    if (t.Length < 5) throw l.Error("'unit' needs a set, an animation and a cell (x y)");
                    bool flat = false;
                    float scale = 1f;
                    foreach (var opt in t[5..])
                    {
                        if (opt == "flat") flat = true;
                        else if (opt.StartsWith("scale=", StringComparison.Ordinal)) scale = l.Num(opt[6..]);
                        else throw l.Error($"unknown unit option '{opt}'");
                    }
                    cur.Units.Add((t[1], t[2], l.Num(t[3]), l.Num(t[4]), flat, scale));
                    break;
                case "icon" or "arrow" or "ring" or "box" or "shade" or "cross" or "plus" or "heart" or "up":
                    if (cur == null) throw l.Error($"'{t[0]}' before any picture");
                    cur.Marks.Add((l, t[0], t[1..]));
                    break;
                default:
                    throw l.Error($"unknown word '{t[0]}'");
            }
        }
        return scenes;
    }

    /// <summary>
    /// Without the source file nothing is added and no error is raised. The path handed to Parse is
    /// only a label for its messages.
    /// </summary>
    public static void Build(ArtOutput o, string sourceDir)
    {
        string path = Path.Combine(sourceDir, "tutorial", "pictures.txt");
        if (!File.Exists(path)) return;
        foreach (var s in Parse("art/tutorial/pictures.txt", File.ReadAllText(path)))
        {
            var c = Render(o, s);
            o.AddListSprite(Atlas, s.Kind == "demo" ? DemoList : PictureList, s.Index, c, 0, 0, trim: false);
        }
    }

    // ---- the scene ---------------------------------------------------------------------------

    static char At(Scene s, int x, int y) =>
        y < 0 ? (At(s, x, 0) == 'G' ? 'G' : '#') : y >= s.Map.Count || x < 0 || x >= s.Map[y].Length ? '#' : s.Map[y][x];

    /// <summary>
    /// The gate 'G' is not a wall, so walls beside it get their open-side trim.
    /// </summary>
    static bool IsWall(char c) => c is '#' or 'B' or 'S' or '$' or 'L';

    static int Theme(char c) => c switch { 'e' or 'G' => 2, 'W' or 'w' => 3, 't' => 4, 'r' => 5, _ => 1 };

    /// <summary>
    /// Indexes into the plain wall sprites, picked by x + 7 * y modulo the 27 entries so that
    /// neighbouring rows don't repeat. Column 3 of row 2 gives entry 17, which is sprite 8.
    /// </summary>
    static readonly int[] WallPat = [5, 4, 2, 1, 0, 0, 3, 2, 4, 2, 5, 6, 8, 4, 3, 3, 7, 8, 6, 6, 7, 7, 5, 5, 5, 3, 2];

    /// <summary>Draws a scene: the tiles and units sorted by depth as the game sorts them, then the marks, then the frame.</summary>
    public static Canvas Render(ArtOutput o, Scene s)
    {
        int h = s.Height;
        // Everything is gathered here first, because the paint order is known only once all depths
        // are. Part stays null for tiles, which then draw unscaled, unrotated and opaque.
        var items = new List<(string Atlas, string Sprite, float X, float Y, float Z, AnimPart? Part)>();
        void Spr(string list, int index, float gx, float gy, float z)
        {
            if (!o.Lists.TryGetValue(list, out var l) || index < 0 || index >= l.Count || l[index] is null) return;
            items.Add(("tiles", l[index]!, gx, gy, z, null));
        }
        void Anim(string set, string anim, float gx, float gy, float z, float k = 1f)
        {
            var a = o.Set(set)?.Find(anim);
            if (a == null || a.Frames.Count == 0) return;
            // A frame a little into the animation reads better than its first (a step, a raised weapon);
            // an effect shows at its height, halfway through.
            bool effect = set.StartsWith("Power_", StringComparison.Ordinal) || set.StartsWith("Effect_", StringComparison.Ordinal);
            // With 10 frames a unit shows frame 3 and an effect frame 5.
            var f = a.Frames[Math.Min(a.Frames.Count - 1, effect ? a.Frames.Count / 2 : a.Frames.Count / 3)];
            foreach (var p in f.Parts)
            {
                // Offsets and sizes are scaled together so the parts stay joined around the unit's
                // anchor. The scaled part is a new object, which leaves the animation's own part
                // unchanged for later scenes.
                var q = k == 1f ? p : new AnimPart { Sprite = p.Sprite, X = p.X * k, Y = p.Y * k, Sx = p.Sx * k, Sy = p.Sy * k, Rot = p.Rot, Alpha = p.Alpha, Color = p.Color, FlipX = p.FlipX };
                items.Add((o.Set(set)!.Atlas, q.Sprite, gx + q.X, gy + q.Y, z, q));
            }
        }
        // A larger Z is farther away. One row down lowers it by 320, so a pri of a few units only
        // settles the order within a row. Row 0 gives 90000, and floors at about 95000 stay behind
        // everything.
        static float Z(float y, float pri) => -10 * y + 90000 - pri;

        int cols = s.Map.Count == 0 ? 0 : s.Map.Max(r => r.Length);
        // Row -1 is the wall above the map, which At supplies as '#', or as 'G' over a gate in the
        // first row.
        for (int y = -1; y < s.Map.Count; y++)
            for (int x = 0; x < cols; x++)
            {
                char ch = At(s, x, y);
                // Walls are drawn half a cell above their floor cell: in row 2 the floor is at 64
                // and the wall at 48.
                float fx = Cell * x, fy = Cell * y, wy = Cell * y - 16;
                string set = "Wall/mSpritesTile" + (Theme(ch) == 1 ? "" : Theme(ch).ToString());
                if (ch == 'G')
                {
                    // Skipping the row above a gate keeps the gate from being drawn twice.
                    if (y < 0) continue;
                    for (int i = 0; i < 3; i++) Spr("Wall/mSpritesGateFloor", i, fx + (i - 1) * Cell, fy, 95000);
                    Anim("Map_Gate", "wait_r", fx + 16, fy + 38, Z(fy + 24, 5));
                    continue;
                }
                if (IsWall(ch))
                {
                    // Math.Max matters for row -1: there x = 0 would otherwise give the index -7
                    // and throw.
                    int bg = ch switch { 'B' => 11, 'S' => 13, '$' => 16, _ => WallPat[(x + 7 * Math.Max(0, y)) % WallPat.Length] };
                    Spr("Wall/mSprites", bg, fx, wy, Z(fy, 0));
                    bool u = IsWall(At(s, x, y - 1)), d = IsWall(At(s, x, y + 1)), l = IsWall(At(s, x - 1, y)), r = IsWall(At(s, x + 1, y));
                    string fs = "Wall/mSpritesTile";
                    // The front edge lies between its own row and the next. For a wall in row 1
                    // the depths are 89680 for the wall, 89440 for this edge and 89360 for a unit
                    // in row 2, which therefore covers it.
                    if (!d) Spr(fs, 19, fx, wy + 24, Z(fy + 24, 0));
                    if (!r) Spr(fs, 21, fx + 17, wy, Z(fy, 2));
                    if (!l) Spr(fs, 22, fx - 16, wy, Z(fy, 2));
                    if (!u) Spr(fs, 20, fx, wy - 16, Z(fy, 3));
                    // Corner pieces join the top and side trims, and their higher pri paints them
                    // over both.
                    if (!u && !r) Spr(fs, 23, fx + 17, wy - 4, Z(fy, 4));
                    if (!u && !l) Spr(fs, 24, fx - 16, wy - 4, Z(fy, 4));
                    continue;
                }
                if (y < 0) continue;
                bool U = IsWall(At(s, x, y - 1)), L = IsWall(At(s, x - 1, y)), R = IsWall(At(s, x + 1, y));
                // The tuple tells whether there is a wall above, to the left and to the right; the
                // last case, 8, is open floor.
                int baseSprite = (U, L, R) switch
                {
                    (true, true, true) => 17, (true, true, false) => 0, (true, false, true) => 2, (true, false, false) => 1,
                    (false, true, true) => 18, (false, true, false) => 7, (false, false, true) => 9, _ => 8,
                };
                Spr(set, baseSprite, fx, fy, 95000);
                // Decorations sit slightly below 95000, which puts them over the base floor but
                // under walls and units.
                if (ch == 'o') Spr("Wall/mSpritesHole", 6, fx, fy, 94997);
                if (ch == 'w') Spr("Wall/mSpritesSpiderNet", 0, fx - 31, fy - 32, 94998);
                // Picks one of sprites 5 to 9 by position: x = 3, y = 1 gives 9.
                if (ch == 't') Spr("Wall/mSpriteTreasure", 5 + (x + y) % 5, fx, fy, 94998);
            }
        foreach (var (set, anim, ux, uy, flat, k) in s.Units)
        {
            // The anchor is the cell's middle across, and three quarters down for a standing unit
            // or halfway for a flat one. A standing unit at cell (2, 1) lands at (80, 56).
            float gx = Cell * ux + 16, gy = Cell * uy + (flat ? 16 : 24);
            // A flat unit has a fixed depth just above the floor. A standing one shares the depth
            // of walls in its row and paints over them because it was added later; a power is one
            // step nearer still, so it covers a unit at the same spot.
            Anim(set, anim, gx, gy, flat ? 90000 : Z(Cell * uy, 0) - (set.StartsWith("Power_", StringComparison.Ordinal) ? 1 : 0), k);
        }

        // The scene is drawn on a larger sheet, so that the walls above the first row show, and cut to the picture.
        const int top = 20;
        var sheet = new Canvas(W, h + top);
        sheet.Clear(Rgba.Make(12, 8, 18));
        uint light = Rgba.Make(255, 232, 206);
        // Farthest first. The sort is stable, so at equal depth items keep the order they were
        // added in, which also keeps a unit's parts in their frame order.
        foreach (var it in items.OrderByDescending(i => i.Z))
        {
            if (!o.Atlases.TryGetValue(it.Atlas, out var atlas) || !atlas.Contains(it.Sprite)) continue;
            var sp = atlas.Get(it.Sprite);
            var p = it.Part;
            sheet.DrawTransformed(sp.Image, sp.Px, sp.Py, it.X, it.Y + top, p?.Sx ?? 1, p?.Sy ?? 1, p?.Rot ?? 0, p?.FlipX ?? false,
                Rgba.Multiply(p?.Color ?? Rgba.White, light), p?.Alpha ?? 1);
        }
        // From here on coordinates are pixels of the finished picture, which is what the marks
        // use. They follow in file order and miss the warm tint, and the frame comes last so that
        // it covers marks at the edge.
        var c = sheet.Crop(0, top, W, h);
        foreach (var (line, op, args) in s.Marks) Mark(o, c, line, op, args);
        Frame(c);
        return c;
    }

    // ---- marks -------------------------------------------------------------------------------

    static readonly uint Ink = Rgba.Make(24, 12, 30);
    static readonly uint Yellow = Rgba.Make(255, 214, 74);
    static readonly uint Red = Rgba.Make(232, 58, 58);
    static readonly uint Green = Rgba.Make(96, 230, 110);
    static readonly uint Pink = Rgba.Make(255, 110, 170);

    static void Mark(ArtOutput o, Canvas c, SourceLine l, string op, string[] a)
    {
        // Reads one number on demand, so an arrow with only two numbers fails at the third with
        // "needs 3 numbers".
        float N(int i) => i < a.Length ? l.Num(a[i]) : throw l.Error($"'{op}' needs {i + 1} numbers");
        switch (op)
        {
            case "icon":
            {
                if (a.Length < 4) throw l.Error("'icon' needs a list, an index and a point (x y)");
                if (!o.Lists.TryGetValue(a[0], out var list)) throw l.Error($"no sprite list '{a[0]}'");
                int i = l.Int(a[1]);
                if (i < 0 || i >= list.Count || list[i] is null) throw l.Error($"list '{a[0]}' has no sprite {i}");
                // A list holds only sprite names, so the atlases are searched for the one
                // containing it.
                var sp = o.Atlases.Values.First(at => at.Contains(list[i]!)).Get(list[i]!);
                // An optional fifth argument scales the icon, and the point given is its centre.
                float k = a.Length > 4 ? l.Num(a[4]) : 1f;
                c.DrawTransformed(sp.Image, sp.Image.Width / 2f, sp.Image.Height / 2f, N(2), N(3), k, k, 0, false, Rgba.White, 1);
                break;
            }
            case "arrow": Arrow(c, N(0), N(1), N(2), N(3)); break;
            case "ring": Ring(c, N(0), N(1), N(2), Yellow); break;
            // Only the word "red" changes the colour; anything else there leaves the box yellow.
            case "box": DashedBox(c, (int)N(0), (int)N(1), (int)N(2), (int)N(3), a.Length > 4 && a[4] == "red" ? Red : Yellow); break;
            case "shade":
                // The far edges are left out: 32 0 64 32 darkens columns 32 to 95 and rows 0 to
                // 31.
                for (int y = (int)N(1); y < (int)(N(1) + N(3)); y++)
                    for (int x = (int)N(0); x < (int)(N(0) + N(2)); x++) c.Blend(x, y, Rgba.Make(8, 4, 14, 170));
                break;
            case "cross": Cross(c, N(0), N(1)); break;
            case "plus": PlusSign(c, N(0), N(1), Green); break;
            case "heart": Heart(c, (int)N(0), (int)N(1)); break;
            case "up": UpArrow(c, (int)N(0), (int)N(1)); break;
        }
    }

    static void Disc(Canvas c, float cx, float cy, float r, uint col)
    {
        for (int y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
            for (int x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                // Distance is measured from the pixel's centre. Radius 2 around (10, 10) fills a 4
                // by 4 square without its corners.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) c.Blend(x, y, col);
            }
    }

    static void Stroke(Canvas c, float x0, float y0, float x1, float y1, float width, uint col)
    {
        // The minimum of 1 avoids dividing by zero when both ends coincide; the stroke is then a
        // single dot.
        float len = MathF.Max(1f, MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)));
        for (float t = 0; t <= len; t += 0.5f)
        {
            float x = x0 + (x1 - x0) * t / len, y = y0 + (y1 - y0) * t / len;
            // Discs are stamped every half pixel, giving round ends that reach half the width past
            // each point. They overlap heavily, so a translucent colour would build up.
            Disc(c, x, y, width / 2f, col);
        }
    }

    /// <summary>A thick yellow arrow with a dark outline and a head at its end.</summary>
    static void Arrow(Canvas c, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0, len = MathF.Max(1f, MathF.Sqrt(dx * dx + dy * dy));
        float ux = dx / len, uy = dy / len, px = -uy, py = ux;
        // The shaft stops 9 pixels short of the tip, and the barbs run back from the tip to 7
        // pixels either side of that point. From (0, 0) to (20, 0) the shaft ends at (11, 0) and
        // the barbs at (11, 7) and (11, -7).
        float hx = x1 - ux * 9f, hy = y1 - uy * 9f;
        // The whole dark shape is drawn before the yellow one; outlining stroke by stroke would
        // put dark lines across the joints.
        foreach (var (w, col) in new[] { (7f, Ink), (4f, Yellow) })
        {
            Stroke(c, x0, y0, hx, hy, w, col);
            Stroke(c, x1, y1, hx + px * 7f, hy + py * 7f, w, col);
            Stroke(c, x1, y1, hx - px * 7f, hy - py * 7f, w, col);
        }
    }

    static void Ring(Canvas c, float cx, float cy, float r, uint col)
    {
        for (int pass = 0; pass < 2; pass++)
            for (int y = (int)(cy - r - 3); y <= (int)(cy + r + 3); y++)
                for (int x = (int)(cx - r - 3); x <= (int)(cx + r + 3); x++)
                {
                    // The radius runs along the middle of the line: dark within 2.2 pixels of it,
                    // then colour within 1.1. The loops' margin of 3 leaves room for the dark
                    // band.
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    if (pass == 0 && MathF.Abs(d - r) <= 2.2f) c.Blend(x, y, Ink);
                    if (pass == 1 && MathF.Abs(d - r) <= 1.1f) c.Blend(x, y, col);
                }
    }

    /// <summary>A dashed rectangle over cells: a trap's reach, a zone where nothing may be built.</summary>
    static void DashedBox(Canvas c, int x, int y, int w, int h, uint col)
    {
        for (int i = 0; i < w; i++)
        {
            c.Blend(x + i, y, Rgba.WithAlpha(col, 60)); c.Blend(x + i, y + h - 1, Rgba.WithAlpha(col, 60));
            // Dashes are 4 pixels on and 4 off, so columns 0 to 3 and 8 to 11 are solid and the
            // faint line shows between them.
            if (i / 4 % 2 == 0) { c.Set(x + i, y, col); c.Set(x + i, y + 1, col); c.Set(x + i, y + h - 1, col); c.Set(x + i, y + h - 2, col); }
        }
        for (int j = 0; j < h; j++)
            if (j / 4 % 2 == 0) { c.Set(x, y + j, col); c.Set(x + 1, y + j, col); c.Set(x + w - 1, y + j, col); c.Set(x + w - 2, y + j, col); }
        // The tint starts 2 pixels in, so it doesn't touch the two-pixel dashes.
        for (int j = 2; j < h - 2; j++)
            for (int i = 2; i < w - 2; i++) c.Blend(x + i, y + j, Rgba.WithAlpha(col, 40));
    }

    static void Cross(Canvas c, float x, float y)
    {
        foreach (var (w, col) in new[] { (8f, Ink), (5f, Red) })
        {
            Stroke(c, x - 8, y - 8, x + 8, y + 8, w, col);
            Stroke(c, x - 8, y + 8, x + 8, y - 8, w, col);
        }
    }

    static void PlusSign(Canvas c, float x, float y, uint col)
    {
        foreach (var (w, k) in new[] { (8f, Ink), (5f, col) })
        {
            Stroke(c, x - 7, y, x + 7, y, w, k);
            Stroke(c, x, y - 7, x, y + 7, w, k);
        }
    }

    static void Heart(Canvas c, int x, int y)
    {
        foreach (var (grow, col) in new[] { (1.5f, Ink), (0f, Pink) })
        {
            Disc(c, x - 3.5f, y - 2f, 4f + grow, col);
            Disc(c, x + 3.5f, y - 2f, 4f + grow, col);
            // Below the two discs a triangle narrows by one pixel on each side per row. The pink
            // one goes from 17 pixels wide to 1 in 9 rows; the dark one starts at 19 and takes 10,
            // leaving a rim.
            for (int j = 0; j < 9 + (int)grow; j++)
                for (int i = -(8 + (int)grow) + j; i <= 8 + (int)grow - j; i++) c.Blend(x + i, y + j - 1, col);
        }
        c.Blend(x - 4, y - 4, Rgba.Make(255, 220, 235)); c.Blend(x - 5, y - 3, Rgba.Make(255, 220, 235));
    }

    static void UpArrow(Canvas c, int x, int y)
    {
        foreach (var (w, col) in new[] { (8f, Ink), (5f, Green) })
        {
            Stroke(c, x, y + 10, x, y - 8, w, col);
            Stroke(c, x, y - 10, x - 8, y - 2, w, col);
            Stroke(c, x, y - 10, x + 8, y - 2, w, col);
        }
    }

    /// <summary>The picture's frame: a dark line and a gold one inside it, corners cut.</summary>
    static void Frame(Canvas c)
    {
        uint gold = Rgba.Make(214, 170, 80), dark = Rgba.Make(20, 12, 24);
        for (int x = 0; x < c.Width; x++) { c.Set(x, 0, dark); c.Set(x, c.Height - 1, dark); c.Set(x, 1, gold); c.Set(x, c.Height - 2, gold); }
        for (int y = 0; y < c.Height; y++) { c.Set(0, y, dark); c.Set(c.Width - 1, y, dark); c.Set(1, y, gold); c.Set(c.Width - 2, y, gold); }
        // This must follow the lines, since it overwrites their corner pixels. Set is needed here:
        // blending a clear colour would leave the dark pixel in place.
        foreach (var (x, y) in new[] { (0, 0), (c.Width - 1, 0), (0, c.Height - 1), (c.Width - 1, c.Height - 1) }) c.Set(x, y, 0);
    }
}
