/*
 * Draws one still picture of a fixed character map, tile by tile. Render walks the grid and only
 * collects sprites in a list, each with a position and a depth; the neighbour tests At, W, Pit and
 * Gate decide which pieces a tile gets, while SetList, Bg and PitIndex pick the variant. Units are
 * added after the tiles, then the whole list is sorted by depth and painted from back to front.
 * Depth, not the order of the code, therefore decides what covers what, and list order only
 * settles ties.
 */
using Grimbo.Art.Imaging;
using Grimbo.Art.Sprites;

namespace Grimbo.Art.Gallery;

/// <summary>
/// A sample dungeon composed from the tile lists by the same placement rules the game's tiles use (wall
/// faces, rims, corners, floor shadows, pits, gates, pillars, webs, hoards), with candles, a gate and a
/// few units standing in it, so the tiles can be judged as a player sees them.
/// </summary>
public static class DungeonPreview
{
    // '#' wall, '.' floor, 'o' pit, 'B' bedrock, 'G' gate, 'P' wall with a front pillar, 'Q' side pillar,
    // 'S' soul deposit, '$' gold deposit, 'D' dragon centre, 'T' mimic centre, 'w' web centre, 'W' web floor,
    // 'e' entrance floor, 'r' soul-binding floor, 'c' wall with a candle.
    private static readonly string[] Map =
    [
        "BBBB####G####BBBB",
        "B##S##ee.ee#$###B",
        "B#.....eee.....#B",
        "B#.##c#...#P##.#B",
        "B#.#...ooo...#.#B",
        "B#.#.#.ooo.#.#.#B",
        "B#...#.ooo.#...#B",
        "B###.#.....#.###B",
        "B#WWW#.o.o.#rrr#B",
        "B#WwW..ooo..rrr#B",
        "B#WWW#.....#rrr#B",
        "B##.###.T.###.##B",
        "B#.....o...Q..D.B",
        "B#.#o#.......#..B",
        "B#################",
    ];

    /// <summary>
    /// Everything outside the map reads as '#', so neighbour tests need no bounds checks, border
    /// tiles get no outer rim, and row −1 can be drawn as plain wall.
    /// </summary>
    private static char At(int x, int y) => y < 0 || y >= Map.Length || x < 0 || x >= Map[y].Length ? '#' : Map[y][x];
    /// <summary>
    /// True for each solid character. The map letter 'W' is not among them: it is a floor, so W(2,
    /// 8) is false although At(2, 8) is 'W'.
    /// </summary>
    private static bool W(int x, int y) => At(x, y) is '#' or 'B' or 'P' or 'Q' or 'S' or '$' or 'c';
    private static bool Pit(int x, int y) => At(x, y) == 'o';
    private static bool Gate(int x, int y) => At(x, y) == 'G';

    /// <summary>
    /// Picks the number of a tile set. Every wall character gives 1, the plain set, so a wall has
    /// to look at the open tiles beside it to find its theme.
    /// </summary>
    private static int Theme(int x, int y) => At(x, y) switch { 'e' or 'G' => 2, 'W' or 'w' => 3, 'T' or 'D' => 4, 'r' => 5, _ => 1 };

    /// <summary>
    /// The first probe with a theme other than 1 wins, so the order of the probes settles the look
    /// where two themes meet. Wall (1, 9) has the web floor on its right: probing itself gives 1,
    /// probing (2, 9) gives 3, and the result is "Wall/mSpritesTile3".
    /// </summary>
    private static string SetList(params (int X, int Y)[] probes)
    {
        foreach (var (x, y) in probes) { int t = Theme(x, y); if (t != 1) return "Wall/mSpritesTile" + t; }
        return "Wall/mSpritesTile";
    }

    private static readonly int[] WallPat =
    [
        5, 4, 2, 1, 0, 0, 3, 2, 4, 2, 5, 6, 8, 4, 3, 3, 7, 8, 6, 6, 7, 7, 5, 5, 5, 3, 2, 3, 4, 6, 7, 4, 5, 4, 2, 2, 3, 1, 0, 0, 0, 0,
        3, 0, 0, 2, 1, 2, 1, 1, 3, 4, 5, 4, 4, 5, 6, 7, 7, 7, 8, 5, 6, 8, 8, 3, 8, 7, 5, 5, 4, 5, 3, 3, 2, 3, 4, 5, 3, 2, 1, 0, 0, 3,
    ];

    /// <summary>
    /// Larger values lie further back. One pixel down the map is worth 10, so a small pri only
    /// orders pieces on the same line. On row 7 a unit gets 90000 − 2240 = 87760: the front face of
    /// a wall on row 6 has 87840 and is painted before it, a wall on row 8 has 87440 and covers it.
    /// </summary>
    private static float Z(float y, float pri) => -10 * y + 90000 - pri;

    public static Canvas Render(ArtOutput o)
    {
        int mw = Map[0].Length, h = Map.Length;
        var items = new List<(string Atlas, string Sprite, float X, float Y, float Z, AnimPart? Part)>();
        // A missing list, an index past its end or an empty entry draws nothing, so an incomplete
        // set leaves a gap in the picture instead of stopping it.
        void Spr(string list, int index, float gx, float gy, float z)
        {
            if (!o.Lists.TryGetValue(list, out var l) || index >= l.Count || l[index] is null) return;
            items.Add(("tiles", l[index]!, gx, gy, z, null));
        }
        // Only the first frame is used. All its parts share one depth and are added in frame
        // order, which the stable sort at the end preserves; an unknown set or animation is
        // skipped.
        void Anim(string set, string anim, float gx, float gy, float z)
        {
            var s = o.Set(set);
            var a = s?.Find(anim);
            if (s is null || a is null) return;
            foreach (var p in a.Frames[0].Parts) items.Add((s.Atlas, p.Sprite, gx + p.X, gy + p.Y, z, p));
        }
        // Starts one row above the map, because the wall over the gate at (8, 0) has an open tile
        // below it and its front face, 24 lower than the block, belongs to row −1.
        for (int y = -1; y < h; y++)
            for (int x = 0; x < mw; x++)
            {
                float fx = 32 * x, fy = 32 * y, wy = 32 * y - 16;   // floor and wall tile origins (game, y down)
                // Here oy counts upwards, unlike the y axis: −24 moves a piece 24 pixels down.
                void Ov(string list, int i, int ox, int oy, float z, bool wall) => Spr(list, i, fx + ox, (wall ? wy : fy) - oy, z);
                // Covers the gate and the tiles around it, except the two diagonally above. They
                // are drawn wholly by the branch below, whose continue keeps the ordinary wall and
                // floor rules from painting over them.
                bool gateArea = Gate(x, y) || Gate(x - 1, y) || Gate(x + 1, y) || Gate(x, y + 1) || Gate(x, y - 1) || Gate(x + 1, y - 1) || Gate(x - 1, y - 1);
                if (gateArea && y >= 0)
                {
                    const string g = "Wall/mSpritesGateFloor";
                    // The three floor pieces span the gate tile and one tile to each side. With fy
                    // = 0 the gate has depth 89755, just in front of the side overlays at 89760
                    // and well in front of the wall blocks at 90160.
                    if (Gate(x, y)) { for (int i = 0; i < 3; i++) Spr(g, i, fx + (i - 1) * 32, fy, 95000); Anim("Map_Gate", "wait_r", fx + 16, fy + 38, Z(fy + 24, 5)); }
                    else if (Gate(x + 1, y)) { Spr("Wall/mSprites", Bg(x, y), fx, wy, Z(fy - 16, 0)); Ov(g, 7, 0, -24, Z(fy + 24, 0), true); }
                    else if (Gate(x - 1, y)) { Spr("Wall/mSprites", Bg(x, y), fx, wy, Z(fy - 16, 0)); Ov(g, 6, 0, -24, Z(fy + 24, 0), true); }
                    else if (Gate(x, y + 1)) Spr("Wall/mSprites", Bg(x, y), fx, wy, Z(fy + 24, 5));
                    else if (Gate(x, y - 1)) Spr(g, 4, fx, fy, 95000);
                    else if (Gate(x - 1, y - 1)) Spr(g, 5, fx, fy, 95000);
                    else Spr(g, 3, fx, fy, 95000);
                    continue;
                }
                if (W(x, y))
                {
                    Spr("Wall/mSprites", Bg(x, y), fx, wy, Z(fy, 0));
                    bool u = W(x, y - 1), d = W(x, y + 1), l = W(x - 1, y), r = W(x + 1, y);
                    // Takes offsets from this wall, not map positions. The wall's own tile is
                    // probed first but is always theme 1, so the offsets decide, in the order
                    // given.
                    string S(params (int, int)[] p) => SetList([(x, y), .. p.Select(q => (x + q.Item1, y + q.Item2))]);
                    if (!d) Ov(S((0, 1)), 19, 0, -24, Z(fy + 24, 0), true);
                    if (!r) Ov(S((1, 0)), 21, 17, 0, Z(fy, 2), true);
                    if (!l) Ov(S((-1, 0)), 22, -16, 0, Z(fy, 2), true);
                    // An inner corner: the walls to the right and below are solid, but the tile
                    // diagonally between them is open. The next line mirrors it on the left.
                    if (r && d && !W(x + 1, y + 1)) Ov(S((1, 0), (1, 1)), 30, 17, -20, Z(fy + 32, 3), true);
                    if (l && d && !W(x - 1, y + 1)) Ov(S((-1, 0), (-1, 1)), 31, -16, -20, Z(fy + 24, 3), true);
                    // These five lines split the outer lower corners by case: a wall open on the
                    // right and below gets sprite 26 exactly once, one open on the left and below
                    // gets 25 exactly once. The split matters for the theme, since with a wall
                    // above, the diagonal floor is probed instead of the side one.
                    if (l && !d && !u && !r) Ov(S((1, 0), (0, 1)), 26, 9, -20, Z(fy + 24, 3), true);
                    if (r && !d && !u && !l) Ov(S((-1, 0), (0, 1)), 25, -8, -20, Z(fy + 24, 3), true);
                    if (!r && !d && !u && !l) { Ov(S((1, 0), (0, 1)), 26, 9, -20, Z(fy + 24, 3), true); Ov(S((-1, 0), (0, 1)), 25, -8, -20, Z(fy + 24, 3), true); }
                    if (!r && u && !d) Ov(S((1, 1), (0, 1)), 26, 9, -20, Z(fy + 24, 3), true);
                    if (!l && u && !d) Ov(S((-1, 1), (0, 1)), 25, -8, -20, Z(fy + 24, 3), true);
                    if (!u && !r) Ov(S((1, 0), (0, -1)), 23, 17, 4, Z(fy, 4), true);
                    if (!u && !l) Ov(S((-1, 0), (0, -1)), 24, -16, 4, Z(fy, 4), true);
                    if (!u && r && W(x + 1, y - 1)) Ov(S((1, -1), (0, -1)), 5, 15, 16, Z(fy, 4), true);
                    if (!u && l && W(x - 1, y - 1)) Ov(S((0, -1), (-1, -1)), 4, -14, 16, Z(fy, 4), true);
                    // The top rim has priority 3 and the corner pieces above have 4, so the
                    // corners cover the ends of the rim.
                    if (!u) Ov(S((0, -1)), 20, 0, 16, Z(fy, 3), true);
                    if (At(x, y) == 'P') Ov(S((0, 1)), 27, 0, -22, Z(fy + 24, 1), true);
                    // A side pillar needs an open side. The right is preferred when both are open,
                    // as at (11, 12), and nothing is added when both are walls.
                    if (At(x, y) == 'Q') { if (r && !l) Ov(S(), 33, -16, -9, Z(fy + 24, 1), true); else if (!r) Ov(S(), 32, 17, -9, Z(fy + 24, 1), true); }
                    // Depth 1000 is far below any tile or unit depth, so the glow is painted last,
                    // over everything.
                    if (At(x, y) == 'c' && !d) { Anim("Effect_Candle", "wait_f_1", fx + 17, fy + 18, Z(fy + 30, 0)); Anim("Effect_Candle", "effect", fx + 17 + 8, fy + 18 - 24, 1000); }
                    if (At(x, y) is 'S' or '$' && o.Set("Effect_MapLighting") is not null) Anim("Effect_MapLighting", At(x, y) == 'S' ? "light_r" : "light_y", fx + 16, wy + 16, Z(fy, -1));
                    continue;
                }
                if (y < 0) continue;
                string set = SetList((x, y));
                bool U = W(x, y - 1), L = W(x - 1, y), R = W(x + 1, y);
                // The base floor depends on walls above, left and right only. Tile (2, 2) has
                // walls above and to the left, so it takes sprite 0.
                int baseSprite = (U, L, R) switch
                {
                    (true, true, true) => 17, (true, true, false) => 0, (true, false, true) => 2, (true, false, false) => 1,
                    (false, true, true) => 18, (false, true, false) => 7, (false, false, true) => 9, _ => 8,
                };
                Spr(set, baseSprite, fx, fy, 95000);
                bool w(int dx, int dy) => W(x + dx, y + dy);
                // These overlays refine the base where a neighbouring wall begins, ends or touches
                // only at a corner. Several can apply to one tile; they share depth 94999, so
                // later ones land on top.
                if (!w(0, -1) && !w(-1, 0) && w(-1, -1)) Spr(set, 13, fx, fy, 94999);
                if (w(-1, 0) && !w(-1, 1) && !w(0, 1)) Spr(set, 6, fx, fy, 94999);
                if (w(0, -1) && !w(1, 0) && !w(1, -1)) Spr(set, 12, fx, fy, 94999);
                if (!w(0, -1) && !w(1, 0) && w(1, -1)) Spr(set, 10, fx, fy, 94999);
                if (w(1, 0) && !w(1, 1) && !w(0, 1)) Spr(set, 3, fx, fy, 94999);
                if (w(0, -1) && !w(-1, 0) && !w(-1, -1)) Spr(set, 11, fx, fy, 94999);
                if (w(-1, 1) && !w(0, 1) && !w(-1, 0)) Spr(set, 29, fx, fy, 94999);
                if (w(-1, 0) && !w(-1, -1)) Spr(set, 36, fx, fy, 94999);
                if (w(1, 1) && !w(0, 1) && !w(1, 0)) Spr(set, 28, fx, fy, 94999);
                if (w(1, 0) && !w(1, -1)) Spr(set, 35, fx, fy, 94999);
                if (At(x, y) == 'w') Spr("Wall/mSpritesSpiderNet", 0, fx - 31, fy - 32, 94998);
                if (At(x, y - 1) == 'P') Spr(set, 16, fx, fy, 94999);
                // Depth 94997 puts the pit over the floor and its overlays, yet still behind walls
                // and units.
                if (Pit(x, y)) Spr("Wall/mSpritesHole", PitIndex(x, y), fx, fy, 94997);
                bool near(char c) => At(x - 1, y) == c || At(x + 1, y) == c || At(x, y - 1) == c || At(x, y + 1) == c;
                bool diag(char c) => At(x - 1, y - 1) == c || At(x + 1, y - 1) == c || At(x - 1, y + 1) == c || At(x + 1, y + 1) == c;
                // Hoard pieces vary with the coordinates, not at random, so each run gives the
                // same picture: (7, 11) beside the mimic takes 5 + 18 % 5 = 8. Wall tiles have
                // already left the loop, so no treasure lands on them.
                if (near('T')) Spr("Wall/mSpriteTreasure", 5 + (x + y) % 5, fx, fy, 94998);
                if (At(x, y) == 'D') Spr("Wall/mSpriteTreasure", 0, fx, fy, 94998);
                if (near('D')) Spr("Wall/mSpriteTreasure", 1 + (x + y) % 4, fx, fy, 94998);
                if (diag('D')) Spr("Wall/mSpriteTreasure", 5 + (x * 3 + y) % 5, fx, fy, 94998);
            }
        // A few residents and visitors, to judge the scale.
        (string Set, string Anim, int X, int Y, int Dy)[] units =
        [
            ("Monster_Grimbo", "wait_f", 8, 7, 24), ("Monster_GreenSlime", "wait_l", 2, 4, 24), ("HeroWolf", "move_f", 8, 2, 24),
            ("Hero_Yusia", "wait_f", 9, 3, 24), ("Trap_Spike", "wait_f", 4, 2, 16), ("Trap_Mimic_v2", "trap_wait", 8, 11, 24),
            ("Trap_Dragon", "trap_wait", 14, 12, 24), ("Monster_Lich", "wait_r", 13, 9, 24), ("Trap_Spider", "trap_wait", 3, 9, 24),
            ("Monster_Minotaur", "wait_f", 4, 12, 24), ("Trap_Poison", "wait_f", 2, 5, 16), ("Hero_Harpy", "wait_r", 10, 12, 24),
            // every other trap in the corridors, to see each one against the floors and walls (the spike above
            // lies in a corridor one cell high, lifted off the wall top below as the game draws it)
            ("Trap_Freez", "wait_f", 14, 2, 16), ("Trap_Pendulum", "wait_f", 4, 6, 16), ("Trap_MagicMissile", "wait_f", 12, 4, 24),
            ("Trap_SoulTorch", "wait_f", 4, 4, 24), ("Trap_Gargoyle", "trap_wait", 10, 5, 24), ("Trap_RollingStone", "trap_wait", 12, 7, 26),
        ];
        foreach (var (s, a, x, y, dy) in units)
        {
            bool flat = s is "Trap_Spike" or "Trap_Poison" or "Trap_Freez" or "Trap_Pendulum";
            // The game's rule for flat traps (FloorTrapLayout): a wall below would hide the plate's lower half,
            // so it moves up 15 units; between two walls it is drawn in front of the wall above.
            float lift = flat && W(x, y + 1) ? 15 : 0;
            // A flat trap normally lies at 90000, behind the walls of row 1 and below. The spike
            // at (4, 2) has walls on both sides, so it gets 89361: in front of the upper wall's
            // face at 89440, behind the lower wall at 89040.
            float z = !flat ? Z(32 * y, 0) : W(x, y + 1) && W(x, y - 1) ? Z(32 * y, -1) : 90000;
            Anim(s, a, 32 * x + 16, 32 * y + dy - lift, z);
        }

        var c = new Canvas(mw * 32, h * 32);
        c.Clear(Rgba.Make(0, 0, 0));
        // OrderByDescending is stable, which keeps the parts of a figure in their own order; an
        // unstable sort could shuffle them.
        foreach (var it in items.OrderByDescending(i => i.Z).ToList())
        {
            var s = o.Atlases[it.Atlas].Get(it.Sprite);
            var p = it.Part;
            // Multiplied into each part's own colour, so tiles and units are warmed alike; plain
            // tiles have no part and count as white, unscaled and opaque.
            uint tint = Rgba.Make(255, 232, 206);   // the base light colour of the dungeon
            c.DrawTransformed(s.Image, s.Px, s.Py, it.X, it.Y, p?.Sx ?? 1, p?.Sy ?? 1, p?.Rot ?? 0, p?.FlipX ?? false,
                Rgba.Multiply(p?.Color ?? Rgba.White, tint), p?.Alpha ?? 1);
        }
        return c;
    }

    /// <summary>
    /// Other walls take a repeating pattern of 84 entries, stepping 27 per row so that rows do not
    /// line up. Wall (2, 1) reads entry 2 + 27 = 29, which is 6. Negative coordinates are raised to
    /// 0, as a negative index would throw.
    /// </summary>
    private static int Bg(int x, int y)
    {
        char c = At(x, y);
        if (c == 'B') return 11;
        if (c == 'S') return 13;
        if (c == '$') return 16;
        int i = Math.Max(x, 0) + 27 * Math.Max(y, 0);
        return WallPat[i % WallPat.Length];
    }

    /// <summary>
    /// The four sides choose the shape first; a diagonal counts only when both sides next to it are
    /// pits. At (7, 9) the pit goes on to the right and up, but (8, 8) is floor, so the result is
    /// 33 and not 21. Along straight edges the parity of x or y alternates two sprites.
    /// </summary>
    private static int PitIndex(int x, int y)
    {
        bool L = Pit(x - 1, y), R = Pit(x + 1, y), U = Pit(x, y - 1), D = Pit(x, y + 1);
        bool UL = Pit(x - 1, y - 1), UR = Pit(x + 1, y - 1), DL = Pit(x - 1, y + 1), DR = Pit(x + 1, y + 1);
        bool xe = x % 2 == 0, ye = y % 2 == 0;
        // In the inner switch true means that the diagonal is missing, the reverse of the outer
        // one. Its last case is the one with all four missing. A fully enclosed pit varies by (x +
        // y) % 11: (8, 5) gives 2, hence 20.
        return (L, R, U, D) switch
        {
            (false, false, false, false) => 6,
            (false, false, false, true) => 27,
            (false, false, true, false) => 5,
            (false, true, false, false) => 28,
            (true, false, false, false) => 4,
            (false, true, false, true) => DR ? 0 : 31,
            (true, false, false, true) => DL ? 3 : 32,
            (false, true, true, false) => UR ? 21 : 33,
            (true, false, true, false) => UL ? 24 : 34,
            (true, true, false, false) => xe ? 35 : 36,
            (false, false, true, true) => ye ? 29 : 30,
            (true, true, true, false) => UL && UR ? (xe ? 22 : 23) : UL ? 43 : UR ? 44 : 48,
            (true, true, false, true) => DL && DR ? (xe ? 1 : 2) : DL ? 41 : DR ? 42 : 47,
            (false, true, true, true) => UR && DR ? (ye ? 7 : 14) : UR ? 37 : DR ? 38 : 46,
            (true, false, true, true) => UL && DL ? (ye ? 10 : 17) : UL ? 40 : DL ? 39 : 45,
            _ => (!UL, !UR, !DL, !DR) switch
            {
                (false, false, false, false) => ((x + y) % 11) switch { 0 => 11, 3 => 12, 7 => 13, _ => 20 },
                (true, false, false, false) => 16,
                (false, true, false, false) => 15,
                (false, false, true, false) => 9,
                (false, false, false, true) => 8,
                (true, true, false, false) => 51,
                (false, false, true, true) => 52,
                (true, false, true, false) => 49,
                (false, true, false, true) => 50,
                (false, true, true, false) => 55,
                (true, false, false, true) => 54,
                (true, false, true, true) => 59,
                (false, true, true, true) => 58,
                (true, true, false, true) => 57,
                (true, true, true, false) => 56,
                _ => 53,
            },
        };
    }
}
