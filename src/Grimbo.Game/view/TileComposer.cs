/*
 * Works out which sprites make up a dungeon cell and writes them to a TileBuild, drawing nothing
 * itself. TileComposer.Compose is the way in: it clears the build, hands cells around a gate to
 * SetUpGateTexture and stops there, and otherwise lays a wall background or a floor, then adds
 * wall edges, pillar, candle requests and treasure. It reads the map only through ITileMap, which
 * DungeonTileMap serves by passing calls on to a DungeonMap. The composer keeps no state between
 * cells, and its variations depend on the coordinates, so the same map gives the same picture each
 * time.
 */
using Grimbo.Model.Dungeon;

namespace Grimbo.Game.View;

/// <summary>The sprite lists of the "Wall" template.</summary>
public enum TileList
{
    /// <summary>Wall backgrounds: 0..8 plain variations, 11 bedrock, 13..18 deposits.</summary>
    Sprites,
    /// <summary>The default tile set, then the sets themed for entrances, webs, treasure and soul-binding zones.</summary>
    Tile, Tile2, Tile3, Tile4, Tile5,
    /// <summary>
    /// 0 to 2 lie under the gate and its two side cells, 3 to 5 are the floor of the row below, 6
    /// and 7 belong to the side cells.
    /// </summary>
    GateFloor,
    SpiderNet,
    /// <summary>
    /// Indexed by the result of HoleSprite.
    /// </summary>
    Hole,
    /// <summary>
    /// 0 is the dragon's own cell, 1 to 4 come from DRAGON_PAT and 5 to 9 from TREASURE_PAT.
    /// </summary>
    Treasure,
}

/// <summary>One sprite of a tile: from a list, at an offset from the tile origin (world units, y up), at an absolute depth.</summary>
public readonly record struct TilePiece(TileList List, int Index, float X, float Y, float Z);

/// <summary>What the layers of the dungeon map a tile reads. <see cref="DungeonMap"/> serves it; tests give small grids.</summary>
public interface ITileMap
{
    /// <summary>
    /// The composer asks for neighbours without checking bounds, so an implementation must answer
    /// for cells one step outside the grid when edge cells are composed.
    /// </summary>
    int getMap(int x, int y);
    int getSubMap(int x, int y);
    int getDecoMap(int x, int y);
    int getMineMap(int x, int y);
    bool isWall(int x, int y);
    bool isHole(int x, int y);
}

/// <summary>The dungeon map as a tile reads it.</summary>
public sealed class DungeonTileMap(DungeonMap map) : ITileMap
{
    public DungeonMap Map => map;
    public int getMap(int x, int y) => map.getMap(x, y);
    public int getSubMap(int x, int y) => map.getSubMap(x, y);
    public int getDecoMap(int x, int y) => map.getDecoMap(x, y);
    public int getMineMap(int x, int y) => map.getMineMap(x, y);
    public bool isWall(int x, int y) => map.isWall(x, y);
    public bool isHole(int x, int y) => map.isHole(x, y);
}

/// <summary>The picture of one cell: the tile's own place and sprite, its overlays, and what candles and lights it wants.</summary>
public sealed class TileBuild
{
    /// <summary>Candle request: leave the candle as it is.</summary>
    public const int CANDLE_KEEP = -1;
    /// <summary>Candle request: no candle here.</summary>
    public const int CANDLE_KILL = 0;

    /// <summary>Deposit light: none wanted (an old one is destroyed).</summary>
    public const int LIGHT_NONE = 0;
    public const int LIGHT_SOUL = 1;
    public const int LIGHT_GOLD = 2;
    /// <summary>Deposit light: not this build's business (gate tiles leave it as it is).</summary>
    public const int LIGHT_KEEP = -1;

    public float PosX, PosY, PosZ;
    /// <summary>
    /// Stays false for the gate cell itself, which consists of overlays only; BaseIndex is then -1.
    /// </summary>
    public bool HasBase;
    public TileList BaseList;
    public int BaseIndex = -1;
    /// <summary>
    /// Offsets are relative to PosX and PosY, but each Z is absolute and not added to PosZ.
    /// Clearing the list keeps its capacity for the next cell.
    /// </summary>
    public readonly List<TilePiece> Overlays = new(16);
    /// <summary>Type of the main and the second candle, or <see cref="CANDLE_KEEP"/> / <see cref="CANDLE_KILL"/>.</summary>
    public int MainCandle = CANDLE_KEEP, SubCandle = CANDLE_KEEP;
    public int Light = LIGHT_KEEP;
    public bool IsGateArea;

    /// <summary>
    /// A build is reused from cell to cell, so a field added to this class must be reset here too,
    /// or one cell's value shows up in the next.
    /// </summary>
    public void Clear()
    {
        PosX = PosY = PosZ = 0f;
        HasBase = false;
        BaseList = TileList.Sprites;
        BaseIndex = -1;
        Overlays.Clear();
        MainCandle = SubCandle = CANDLE_KEEP;
        Light = LIGHT_KEEP;
        IsGateArea = false;
    }

    void SetBase(TileList list, int index)
    {
        HasBase = true;
        BaseList = list;
        BaseIndex = index;
    }

    internal void Base(TileList list, int index) => SetBase(list, index);
    internal void Add(TileList list, int index, float x, float y, float z) => Overlays.Add(new TilePiece(list, index, x, y, z));
}

/// <summary>
/// Composes the picture of a dungeon cell from its own cell and its eight neighbours: one base sprite
/// and overlays for wall faces, tops, edges and corners, floor shadows, pit edges, gate floors, pillars,
/// webs and treasure piles. Positions are world units under the world root; depths as the unit sprites'
/// (−10 × game y + 90000 − priority, smaller is nearer).
/// </summary>
public static class TileComposer
{
    /// <summary>
    /// The four flat layers, from back to front: background, floor overlay, treasure, pit. Standing
    /// pieces take their depth from GetZ, which is about 90000 at the top row and falls further
    /// down, so they come in front of all four.
    /// </summary>
    public const float Z_BACKGROUND = 95000f;
    public const float Z_FLOOR_OVERLAY = 94999f;
    public const float Z_TREASURE = 94998f;
    public const float Z_HOLE = 94997f;

    /// <summary>
    /// Plain wall variations, picked by getWallPat from the cell's position, so a cell keeps its
    /// look when it is composed again.
    /// </summary>
    public static readonly int[] WALL_PAT =
    [
        5, 4, 2, 1, 0, 0, 3, 2, 4, 2, 5, 6, 8, 4, 3, 3, 7, 8, 6, 6, 7, 7, 5, 5, 5, 3, 2, 3, 4, 6, 7, 4, 5, 4, 2, 2, 3, 1, 0, 0, 0, 0,
        3, 0, 0, 2, 1, 2, 1, 1, 3, 4, 5, 4, 4, 5, 6, 7, 7, 7, 8, 5, 6, 8, 8, 3, 8, 7, 5, 5, 4, 5, 3, 3, 2, 3, 4, 5, 3, 2, 1, 0, 0, 3,
    ];

    public static readonly int[] TREASURE_PAT =
    [
        9, 8, 6, 7, 8, 6, 7, 8, 9, 9, 7, 6, 8, 5, 9, 7, 7, 6, 8, 9, 5, 5, 7, 8, 7, 7, 8, 9, 5, 8, 9, 9, 6, 8, 9, 8, 6, 7, 9, 7,
    ];

    public static readonly int[] DRAGON_PAT =
    [
        1, 2, 4, 2, 1, 3, 2, 1, 3, 3, 4, 2, 3, 3, 3, 1, 2, 4, 4, 1, 1, 2, 3, 4, 2, 3, 1, 4, 1, 1, 3, 4, 2, 1, 3, 4, 4, 2, 3, 3,
    ];

    /// <summary>
    /// A step of 1 in y weighs 10, so priorities below 10 order pieces at the same y without
    /// overtaking the next one. For y = 64 and priority 3 the depth is 90000 - 640 - 3 = 89357.
    /// </summary>
    public static float GetZ(float y, float pri) => y * -10f + 90000f - pri;

    /// <summary>
    /// Negative coordinates count as 0, which keeps the index valid. Cell (3, 2) gives 3 + 27 * 2 =
    /// 57: entry 57 of the 84 wall patterns, and entry 57 % 40 = 17 of the treasure patterns.
    /// </summary>
    static int PatIndex(int x, int y) => Math.Max(x, 0) + 27 * Math.Max(y, 0);
    public static int getWallPat(int x, int y) => WALL_PAT[PatIndex(x, y) % WALL_PAT.Length];
    public static int getTreasurePat(int x, int y) => TREASURE_PAT[PatIndex(x, y) % TREASURE_PAT.Length];
    // The dragon lookup takes its modulus from the treasure table (both have 40 entries).
    public static int getDragonPat(int x, int y) => DRAGON_PAT[PatIndex(x, y) % TREASURE_PAT.Length];

    /// <summary>The tile set a sub-map code selects.</summary>
    public static TileList SetOf(int sub) => sub switch
    {
        DungeonMap.MAP_SUB_ENTRANCE => TileList.Tile2,
        DungeonMap.MAP_SUB_SPIDER or DungeonMap.MAP_SUB_SPIDER_C or DungeonMap.MAP_SUB_FIX_SPIDER or DungeonMap.MAP_SUB_FIX_SPIDER_C => TileList.Tile3,
        DungeonMap.MAP_SUB_TREASURE or DungeonMap.MAP_SUB_TREASURE_C or DungeonMap.MAP_SUB_FIX_TREASURE or DungeonMap.MAP_SUB_DRAGON_C => TileList.Tile4,
        DungeonMap.MAP_SUB_FIX_KONBAKU or DungeonMap.MAP_SUB_KONBAKU or DungeonMap.MAP_SUB_KONBAKU_C => TileList.Tile5,
        _ => TileList.Tile,
    };

    /// <summary>The first non-zero sub-map code of the probed cells (relative to (x, y)), or 0.</summary>
    public static int subCheck(ITileMap m, int x, int y, int dx0, int dy0, int dx1, int dy1) =>
        First(m.getSubMap(x + dx0, y + dy0), m.getSubMap(x + dx1, y + dy1));

    /// <summary>
    /// The order of the offsets is the order of precedence: the third cell decides only when the
    /// first two have code 0.
    /// </summary>
    public static int subCheck(ITileMap m, int x, int y, int dx0, int dy0, int dx1, int dy1, int dx2, int dy2)
    {
        int v = subCheck(m, x, y, dx0, dy0, dx1, dy1);
        return v != 0 ? v : m.getSubMap(x + dx2, y + dy2);
    }

    static int First(int a, int b) => a != 0 ? a : b;

    /// <summary>Builds the picture of cell (x, y) into <paramref name="b"/> (cleared first).</summary>
    public static void Compose(ITileMap m, int x, int y, TileBuild b)
    {
        b.Clear();
        if (IsGateArea(m, x, y))
        {
            // Nothing below runs for these cells: no wall edges, pillars or treasure, and only the
            // candle request the gate code makes itself.
            b.IsGateArea = true;
            SetUpGateTexture(m, x, y, b);
            return;
        }
        bool wall = m.isWall(x, y);
        if (wall)
        {
            // A wall is placed 16 higher than a floor and sorted by its row. Cell (2, 3) as a wall
            // goes to (-80, 164) at depth 89040; as a floor it would be at (-80, 148) on the
            // background depth.
            b.PosX = 32 * x - 144;
            b.PosY = 260 - 32 * y;
            b.PosZ = GetZ(32 * y, 0);
            setWallBgTex(m, x, y, b);
        }
        else
        {
            SetUpFloorTexture(m, x, y, b);
            // The pit is an overlay, so the floor sprite stays beneath it as the base.
            if (m.isHole(x, y)) SetUpHoleTexture(m, x, y, b);
            // Open cells have no deposit, so a light left from when the cell was a wall is
            // removed.
            b.Light = TileBuild.LIGHT_NONE;
        }
        SetUpWallTexture(m, x, y, b);

        int deco = m.getDecoMap(x, y);
        if (deco == DungeonMap.MAP_DECO_PILLAR) CreatePillar(m, x, y, b);
        else if (deco == DungeonMap.MAP_DECO_PILLAR_S) CreatePillar_S(m, x, y, b);

        switch (deco)
        {
            case DungeonMap.MAP_DECO_PILLAR:
            case DungeonMap.MAP_DECO_CORNER_L:
            case DungeonMap.MAP_DECO_CORNER_R:
            case DungeonMap.MAP_DECO_PILLAR_S:
                // The decoration code serves as the candle type.
                b.MainCandle = deco;
                b.SubCandle = TileBuild.CANDLE_KILL;
                break;
            case DungeonMap.MAP_DECO_CORNER_LR:
                // Each side asks for its candle only if the cell diagonally below on that side is
                // open; otherwise the request stays CANDLE_KEEP.
                if (!m.isWall(x - 1, y + 1)) b.MainCandle = DungeonMap.MAP_DECO_CORNER_L;
                if (!m.isWall(x + 1, y + 1)) b.SubCandle = DungeonMap.MAP_DECO_CORNER_R;
                break;
            case DungeonMap.MAP_DECO_NONE:
                b.MainCandle = TileBuild.CANDLE_KILL;
                b.SubCandle = TileBuild.CANDLE_KILL;
                break;
        }

        // A pillar one cell up reaches onto this cell, so its lower part is added here, in the
        // tile set of this cell or else of the pillar's.
        if (m.getDecoMap(x, y - 1) == DungeonMap.MAP_DECO_PILLAR)
            b.Add(SetOf(subCheck(m, x, y, 0, 0, 0, -1)), 16, 0, 0, Z_FLOOR_OVERLAY);

        if (m.getMap(x, y) == DungeonMap.MAP_ROAD) AddTreasure(m, x, y, b);
    }

    static bool IsGate(ITileMap m, int x, int y) => m.getSubMap(x, y) == DungeonMap.MAP_SUB_GATE;

    /// <summary>
    /// Seven cells belong to a gate: itself, its left and right neighbours, the one above and the
    /// three below. The two diagonally above are composed as usual. SetUpGateTexture has a branch
    /// for each position, so the two must change together.
    /// </summary>
    static bool IsGateArea(ITileMap m, int x, int y) =>
        IsGate(m, x, y) || IsGate(m, x - 1, y) || IsGate(m, x + 1, y) || IsGate(m, x, y + 1) || IsGate(m, x, y - 1)
        || IsGate(m, x + 1, y - 1) || IsGate(m, x - 1, y - 1);

    /// <summary>The wall background of a cell, and the light over a buried deposit.</summary>
    public static void setWallBgTex(ITileMap m, int x, int y, TileBuild b)
    {
        // Bedrock is tested first, so it shows neither a deposit nor its light.
        if (m.getMap(x, y) == DungeonMap.MAP_BLOCK)
        {
            b.Base(TileList.Sprites, 11);
            b.Light = TileBuild.LIGHT_NONE;
            return;
        }
        (int sprite, int light) = m.getMineMap(x, y) switch
        {
            DungeonMap.MAP_SUB_SOUL_L => (13, TileBuild.LIGHT_SOUL),
            DungeonMap.MAP_SUB_SOUL_M => (14, TileBuild.LIGHT_SOUL),
            DungeonMap.MAP_SUB_SOUL_S => (15, TileBuild.LIGHT_SOUL),
            DungeonMap.MAP_SUB_GOLD_L => (16, TileBuild.LIGHT_GOLD),
            DungeonMap.MAP_SUB_GOLD_M => (17, TileBuild.LIGHT_GOLD),
            DungeonMap.MAP_SUB_GOLD_S => (18, TileBuild.LIGHT_GOLD),
            _ => (getWallPat(x, y), TileBuild.LIGHT_NONE),
        };
        b.Base(TileList.Sprites, sprite);
        b.Light = light;
    }

    public static void SetUpFloorTexture(ITileMap m, int x, int y, TileBuild b)
    {
        b.PosX = 32 * x - 144;
        b.PosY = 244 - 32 * y;
        b.PosZ = Z_BACKGROUND;
        int sub = m.getSubMap(x, y);
        var set = SetOf(sub);
        bool W(int dx, int dy) => m.isWall(x + dx, y + dy);
        bool u = W(0, -1), l = W(-1, 0), r = W(1, 0);
        // Chosen by the walls above, left and right; the cell below plays no part here. Walls
        // above and left but not right give sprite 0, no walls give 8.
        int baseSprite = (u, l, r) switch
        {
            (true, true, true) => 17,
            (true, true, false) => 0,
            (true, false, true) => 2,
            (true, false, false) => 1,
            (false, true, true) => 18,
            (false, true, false) => 7,
            (false, false, true) => 9,
            _ => 8,
        };
        const float z = Z_FLOOR_OVERLAY;
        // The overlays are independent and several may apply; they come in mirrored pairs: 13 and
        // 10, 6 and 3, 12 and 11, 29 and 28, 36 and 35. A lone wall to the left, for example,
        // gives base sprite 7 with both 6 (the wall ends below) and 36 (it begins here).
        if (!u && !l && W(-1, -1)) b.Add(set, 13, 0, 0, z);
        if (l && !W(-1, 1) && !W(0, 1)) b.Add(set, 6, 0, 0, z);
        if (u && !r && !W(1, -1)) b.Add(set, 12, 0, 0, z);
        if (!u && !r && W(1, -1)) b.Add(set, 10, 0, 0, z);
        if (r && !W(1, 1) && !W(0, 1)) b.Add(set, 3, 0, 0, z);
        if (u && !l && !W(-1, -1)) b.Add(set, 11, 0, 0, z);
        if (W(-1, 1) && !W(0, 1) && !l) b.Add(set, 29, 0, 0, z);
        if (l && !W(-1, -1)) b.Add(set, 36, 0, 0, z);
        if (W(1, 1) && !W(0, 1) && !r) b.Add(set, 28, 0, 0, z);
        if (r && !W(1, -1)) b.Add(set, 35, 0, 0, z);
        b.Base(set, baseSprite);
        if (sub == DungeonMap.MAP_SUB_SPIDER_C || sub == DungeonMap.MAP_SUB_FIX_SPIDER_C)
            b.Add(TileList.SpiderNet, 0, -31, 32, Z_TREASURE);
    }

    public static void SetUpWallTexture(ITileMap m, int x, int y, TileBuild b)
    {
        if (!m.isWall(x, y)) return;
        bool W(int dx, int dy) => m.isWall(x + dx, y + dy);
        // The tile set comes from this cell's code or, if that is 0, from the neighbour the piece
        // faces.
        TileList S(int dx0, int dy0, int dx1, int dy1) => SetOf(subCheck(m, x, y, dx0, dy0, dx1, dy1));
        // k moves the sorting line down within the cell, which brings a piece nearer; p is the
        // priority on that line.
        float Z(int k, int p) => GetZ(32 * y + k, p);
        bool u = W(0, -1), d = W(0, 1), l = W(-1, 0), r = W(1, 0);

        if (!d) b.Add(S(0, 0, 0, 1), 19, 0, -24, Z(24, 0));
        if (!r) b.Add(S(0, 0, 1, 0), 21, 17, 0, Z(0, 2));
        if (!l) b.Add(S(0, 0, -1, 0), 22, -16, 0, Z(0, 2));
        // Walls to the right and below with an open cell between them diagonally: an inner corner,
        // which in a spider zone also gets a web one priority step nearer. The next block mirrors
        // it for the left.
        if (r && d && !W(1, 1))
        {
            int code = subCheck(m, x, y, 0, 0, 1, 0, 1, 1);
            b.Add(SetOf(code), 30, 17, -20, Z(32, 3));
            if (code == DungeonMap.MAP_SUB_SPIDER) b.Add(TileList.SpiderNet, 2, 32, -32, Z(32, 4));
        }
        if (l && d && !W(-1, 1))
        {
            int code = subCheck(m, x, y, 0, 0, -1, 0, -1, 1);
            b.Add(SetOf(code), 31, -16, -20, Z(24, 3));
            if (code == DungeonMap.MAP_SUB_SPIDER) b.Add(TileList.SpiderNet, 6, -24, -32, Z(32, 4));
        }
        // Sprites 26 and 25 close the lower right and lower left corners. The tests from here to
        // sprite 25 further down don't overlap: a wall open to the right and below gets 26 exactly
        // once, one open to the left and below gets 25 once. They differ in the neighbours asked
        // for the tile set.
        if (l && !d && !u && !r) b.Add(SetOf(subCheck(m, x, y, 0, 0, 1, 0, 0, 1)), 26, 9, -20, Z(24, 3));
        if (r && !d && !u && !l) b.Add(SetOf(subCheck(m, x, y, 0, 0, -1, 0, 0, 1)), 25, -8, -20, Z(24, 3));
        if (!r && !d && !u && !l)
        {
            b.Add(SetOf(subCheck(m, x, y, 0, 0, 1, 0, 0, 1)), 26, 9, -20, Z(24, 3));
            b.Add(SetOf(subCheck(m, x, y, 0, 0, -1, 0, 0, 1)), 25, -8, -20, Z(24, 3));
        }
        if (!r && u && !d) b.Add(SetOf(subCheck(m, x, y, 0, 0, 1, 1, 0, 1)), 26, 9, -20, Z(24, 3));
        if (!l && u && !d) b.Add(SetOf(subCheck(m, x, y, 0, 0, -1, 1, 0, 1)), 25, -8, -20, Z(24, 3));
        // The upper corners have priority 4, so they lie in front of the top edge, which has 3.
        if (!u && !r) b.Add(SetOf(subCheck(m, x, y, 0, 0, 1, 0, 0, -1)), 23, 17, 4, Z(0, 4));
        if (!u && !l) b.Add(SetOf(subCheck(m, x, y, 0, 0, -1, 0, 0, -1)), 24, -16, 4, Z(0, 4));
        // The wall goes on to the right and one step up there, so the top edge meets an inner
        // corner.
        if (!u && r && W(1, -1)) b.Add(SetOf(subCheck(m, x, y, 0, 0, 1, -1, 0, -1)), 5, 15, 16, Z(0, 4));
        if (!u && l && W(-1, -1)) b.Add(SetOf(subCheck(m, x, y, 0, 0, 0, -1, -1, -1)), 4, -14, 16, Z(0, 4));
        if (!u) b.Add(S(0, 0, 0, -1), 20, 0, 16, Z(0, 3));
    }

    /// <summary>The pit edge of a pit cell, by which neighbours are pits.</summary>
    public static int HoleSprite(ITileMap m, int x, int y)
    {
        bool H(int dx, int dy) => m.isHole(x + dx, y + dy);
        bool L = H(-1, 0), R = H(1, 0), U = H(0, -1), D = H(0, 1);
        bool UL = H(-1, -1), UR = H(1, -1), DL = H(-1, 1), DR = H(1, 1);
        // Straight edges switch between two sprites from cell to cell, by x along a horizontal
        // edge and by y along a vertical one, so that neighbours differ.
        bool xEven = (x & 1) == 0, yEven = (y & 1) == 0;
        int n = (L ? 1 : 0) + (R ? 1 : 0) + (U ? 1 : 0) + (D ? 1 : 0);
        switch (n)
        {
            case 0: return 6;
            case 1: return D ? 27 : U ? 5 : R ? 28 : 4;
            // Two pit sides that meet: the diagonal between them decides between a filled corner
            // and a notched one. Two opposite sides form a channel, where the diagonals don't
            // matter.
            case 2:
                if (R && D) return DR ? 0 : 31;
                if (L && D) return DL ? 3 : 32;
                if (R && U) return UR ? 21 : 33;
                if (L && U) return UL ? 24 : 34;
                if (L && R) return xEven ? 35 : 36;
                return yEven ? 29 : 30;
            case 3:
                // One side is closed, and only the two diagonals away from it count. With the
                // lower side closed, both upper diagonals being pits gives the plain edge (22 for
                // even x, 23 for odd), one of them gives 43 or 44, and neither gives 48.
                if (!D) return UL && UR ? (xEven ? 22 : 23) : UL ? 43 : UR ? 44 : 48;
                if (!U) return DL && DR ? (xEven ? 1 : 2) : DL ? 41 : DR ? 42 : 47;
                if (!L) return UR && DR ? (yEven ? 7 : 14) : UR ? 37 : DR ? 38 : 46;
                return UL && DL ? (yEven ? 10 : 17) : UL ? 40 : DL ? 39 : 45;
        }
        // All four sides are pits: by the diagonals that are not.
        bool nUL = !UL, nUR = !UR, nDL = !DL, nDR = !DR;
        int missing = (nUL ? 1 : 0) + (nUR ? 1 : 0) + (nDL ? 1 : 0) + (nDR ? 1 : 0);
        switch (missing)
        {
            case 0:
                // Open pit on all sides, with a variation on three of every eleven cells along a
                // row: cell (5, 9) has 14 % 11 = 3 and gets sprite 12.
                return ((x + y) % 11) switch { 0 => 11, 3 => 12, 7 => 13, _ => 20 };
            case 1:
                return nUL ? 16 : nUR ? 15 : nDL ? 9 : 8;
            case 2:
                if (nUL && nUR) return 51;
                if (nDL && nDR) return 52;
                if (nUL && nDL) return 49;
                if (nUR && nDR) return 50;
                if (nUR && nDL) return 55;
                // The one pair left is upper left with lower right.
                return 54;
            case 3:
                // Three diagonals are closed, so the sprite follows from the single one that is a
                // pit.
                return !nUR ? 59 : !nUL ? 58 : !nDL ? 57 : 56;
        }
        return 53;
    }

    public static void SetUpHoleTexture(ITileMap m, int x, int y, TileBuild b)
    {
        if (!m.isHole(x, y)) return;
        b.PosX = 32 * x - 144;
        b.PosY = 244 - 32 * y;
        b.PosZ = Z_BACKGROUND;
        b.Add(TileList.Hole, HoleSprite(m, x, y), 0, 0, Z_HOLE);
    }

    public static void SetUpGateTexture(ITileMap m, int x, int y, TileBuild b)
    {
        bool G(int dx, int dy) => IsGate(m, x + dx, y + dy);
        void WallPos(float z)
        {
            b.PosX = 32 * x - 144;
            b.PosY = 260 - 32 * y;
            b.PosZ = z;
        }
        void FloorPos(int sprite)
        {
            b.PosX = 32 * x - 144;
            b.PosY = 244 - 32 * y;
            b.PosZ = Z_BACKGROUND;
            b.Base(TileList.GateFloor, sprite);
        }
        if (G(0, 0))
        {
            // The origin lies 48 right of and 32 above the cell's floor position. The offsets
            // below undo this: the piece at (-48, -32) falls on the gate's own cell, and those at
            // -80 and -16 one cell to the left and right.
            b.PosX = 32 * x - 96;
            b.PosY = 276 - 32 * y;
            b.PosZ = GetZ(32 * y + 24, 5);
            b.Add(TileList.GateFloor, 0, -80, -32, Z_BACKGROUND);
            b.Add(TileList.GateFloor, 1, -48, -32, Z_BACKGROUND);
            b.Add(TileList.GateFloor, 2, -16, -32, Z_BACKGROUND);
        }
        else if (G(1, 0) || G(-1, 0))
        {
            WallPos(GetZ(32 * y - 16, 0));
            setWallBgTex(m, x, y, b);
            // setWallBgTex has just set a light, so the request is put back to keep after the
            // call, not before it.
            b.Light = TileBuild.LIGHT_KEEP;
            b.Add(TileList.GateFloor, G(1, 0) ? 7 : 6, 0, -24, GetZ(32 * y + 24, 0));
            b.MainCandle = m.getDecoMap(x, y);
        }
        else if (G(0, 1))
        {
            WallPos(GetZ(32 * y + 24, 5));
            setWallBgTex(m, x, y, b);
            b.Light = TileBuild.LIGHT_KEEP;
        }
        else if (G(0, -1)) FloorPos(4);
        else if (G(-1, -1)) FloorPos(5);
        else if (G(1, -1)) FloorPos(3);
    }

    public static void CreatePillar(ITileMap m, int x, int y, TileBuild b) =>
        b.Add(SetOf(subCheck(m, x, y, 0, 0, 0, 1)), 27, 0, -22, GetZ(32 * y + 24, 1));

    public static void CreatePillar_S(ITileMap m, int x, int y, TileBuild b)
    {
        // Asks this cell, the one below, the left and at last the right one for the first code
        // that isn't 0.
        var set = SetOf(subCheck(m, x, y, 0, 0, 0, 1, -1, 0) is var c and not 0 ? c : m.getSubMap(x + 1, y));
        bool r = m.isWall(x + 1, y), l = m.isWall(x - 1, y);
        float z = GetZ(32 * y + 24, 1);
        // The small pillar leans on the open side: left if only the right is a wall, right
        // whenever the right is open. Between two walls nothing is drawn.
        if (r && !l) b.Add(set, 33, -16, -9, z);
        else if (!r) b.Add(set, 32, 17, -9, z);
    }

    static void AddTreasure(ITileMap m, int x, int y, TileBuild b)
    {
        bool Orth(int code) =>
            m.getSubMap(x - 1, y) == code || m.getSubMap(x + 1, y) == code || m.getSubMap(x, y - 1) == code || m.getSubMap(x, y + 1) == code;
        bool Diag(int code) =>
            m.getSubMap(x - 1, y - 1) == code || m.getSubMap(x + 1, y - 1) == code || m.getSubMap(x - 1, y + 1) == code || m.getSubMap(x + 1, y + 1) == code;
        // The four tests are independent, so a cell near two centres may get several piles, all at
        // the same depth. Next to a treasure centre, or diagonal to a dragon's, the pile is from
        // the treasure patterns; directly beside a dragon's centre it is from the dragon patterns.
        // For cell (3, 2) these are sprites 6 and 4.
        if (Orth(DungeonMap.MAP_SUB_TREASURE_C)) b.Add(TileList.Treasure, getTreasurePat(x, y), 0, 0, Z_TREASURE);
        if (m.getSubMap(x, y) == DungeonMap.MAP_SUB_DRAGON_C) b.Add(TileList.Treasure, 0, 0, 0, Z_TREASURE);
        if (Orth(DungeonMap.MAP_SUB_DRAGON_C)) b.Add(TileList.Treasure, getDragonPat(x, y), 0, 0, Z_TREASURE);
        if (Diag(DungeonMap.MAP_SUB_DRAGON_C)) b.Add(TileList.Treasure, getTreasurePat(x, y), 0, 0, Z_TREASURE);
    }
}
