/*
 * Checks which sprites TileComposer picks for a dungeon cell, from the cell's own kind and that of
 * its neighbours. AsciiMap turns a few rows of text into the map interface, Build composes one
 * cell into a new TileBuild, and Indices lists the overlay sprites in the order they were added.
 * Tests compare those lists whole, so both the choice and the order of the overlays count.
 * Positions are in game units, with 32 to a cell.
 */
using Grimbo.Game.View;
using Grimbo.Model.Dungeon;

namespace Grimbo.Game.Tests.View;

/// <summary>
/// A small hand-drawn map: '#' wall, '.' corridor, 'o' pit, 'X' bedrock, 'G' gate (a wall cell whose sub
/// code is the gate), 'e' entrance corridor, 'S' wall over a large soul deposit. Everything outside is wall.
/// </summary>
sealed class AsciiMap : ITileMap
{
    /// <summary>
    /// Indexed by row first, so the cell at (x, y) is mRows[y][x].
    /// </summary>
    readonly string[] mRows;
    public AsciiMap(params string[] rows) => mRows = rows;

    /// <summary>
    /// The column is checked against its own row's length, so rows may differ in length and cells
    /// past the end are wall.
    /// </summary>
    char At(int x, int y) => y < 0 || y >= mRows.Length || x < 0 || x >= mRows[y].Length ? '#' : mRows[y][x];

    /// <summary>
    /// Gate, soul and plain wall characters fall through to MAP_WALL; what sets them apart comes
    /// from getSubMap and getMineMap.
    /// </summary>
    public int getMap(int x, int y) => At(x, y) switch
    {
        '.' or 'e' => DungeonMap.MAP_ROAD,
        'o' => DungeonMap.MAP_HOLE,
        'X' => DungeonMap.MAP_BLOCK,
        _ => DungeonMap.MAP_WALL,
    };

    public int getSubMap(int x, int y) => At(x, y) switch
    {
        'G' => DungeonMap.MAP_SUB_GATE,
        'e' => DungeonMap.MAP_SUB_ENTRANCE,
        _ => 0,
    };

    public int getDecoMap(int x, int y) => 0;
    public int getMineMap(int x, int y) => At(x, y) == 'S' ? DungeonMap.MAP_SUB_SOUL_L : 0;
    /// <summary>
    /// Bedrock counts as wall here although getMap gives it a code of its own.
    /// </summary>
    public bool isWall(int x, int y) => getMap(x, y) is DungeonMap.MAP_WALL or DungeonMap.MAP_BLOCK;
    public bool isHole(int x, int y) => getMap(x, y) == DungeonMap.MAP_HOLE;
}

public class TileComposerTests
{
    static TileBuild Build(ITileMap m, int x, int y)
    {
        var b = new TileBuild();
        TileComposer.Compose(m, x, y, b);
        return b;
    }

    /// <summary>
    /// Without a list the sprites of every set are returned together; with one, the others are left
    /// out and the order is kept.
    /// </summary>
    static int[] Indices(TileBuild b, TileList? list = null) =>
        b.Overlays.Where(p => list == null || p.List == list).Select(p => p.Index).ToArray();

    [Fact]
    public void A_wall_with_corridors_on_all_four_sides_gets_every_face_and_top_in_order()
    {
        var m = new AsciiMap(
            "...",
            ".#.",
            "...");
        var b = Build(m, 1, 1);
        Assert.Equal([19, 21, 22, 26, 25, 23, 24, 20], Indices(b));
        // Walls stand 16 units higher than floors so that their faces overlap the cell below.
        Assert.Equal((32f - 144f, 260f - 32f, TileComposer.GetZ(32, 0)), (b.PosX, b.PosY, b.PosZ));
        Assert.Equal(TileList.Sprites, b.BaseList);
        Assert.Equal(TileComposer.getWallPat(1, 1), b.BaseIndex);
        var face = b.Overlays[0];
        // The face hangs 24 units below the base, and its depth is taken at 32 + 24, the row it is
        // drawn at, so that it sorts with what stands there.
        Assert.Equal((0f, -24f, TileComposer.GetZ(32 + 24, 0)), (face.X, face.Y, face.Z));
    }

    // U, L, R: whether the cells above, left and right of the floor are walls.
    [Theory]
    [InlineData(new[] { "###", "#.#", "#.#" }, 17)]
    [InlineData(new[] { "###", "#..", "#.." }, 0)]
    [InlineData(new[] { "###", "..#", "..#" }, 2)]
    [InlineData(new[] { "###", "...", "..." }, 1)]
    [InlineData(new[] { "#.#", "#.#", "#.#" }, 18)]
    [InlineData(new[] { "...", "#..", "..." }, 7)]
    [InlineData(new[] { "...", "..#", "..." }, 9)]
    [InlineData(new[] { "...", "...", "..." }, 8)]
    public void The_floor_base_follows_the_walls_above_left_and_right(string[] rows, int sprite)
    {
        // With a wall above, the sprite is 0 for a wall on the left, 1 for neither side, 2 for the
        // right and 17 for both; with none above, the same cases give 7, 8, 9 and 18. The cell
        // tested is the middle of the first two rows.
        var b = Build(new AsciiMap(rows), 1, 1);
        Assert.Equal((TileList.Tile, sprite), (b.BaseList, b.BaseIndex));
        Assert.Equal((32f - 144f, 244f - 32f, TileComposer.Z_BACKGROUND), (b.PosX, b.PosY, b.PosZ));
    }

    [Fact]
    public void Floor_shadows_come_in_the_table_order()
    {
        // Wall to the left with open cells below it and above it: 6 (left wall, open below) and 36 (left wall, open above-left).
        var m = new AsciiMap(
            "...",
            "#..",
            "...");
        // The single wall at (0, 1) gives two shadows because the cells above and below it are
        // open; the order matters, as later overlays follow earlier ones in the list.
        Assert.Equal([6, 36], Indices(Build(m, 1, 1)));
        // Only the diagonal above-left is wall: the corner shadow 13.
        Assert.Equal([13], Indices(Build(new AsciiMap("#..", "...", "..."), 1, 1)));
    }

    [Fact]
    public void A_lone_pit_and_the_corners_and_middle_of_a_three_by_three_pit()
    {
        Assert.Equal([6], Indices(Build(new AsciiMap("...", ".o.", "..."), 1, 1), TileList.Hole));
        var m = new AsciiMap(
            ".....",
            ".ooo.",
            ".ooo.",
            ".ooo.",
            ".....");
        // Single also asserts that a pit cell gets exactly one pit sprite, since it throws on none
        // or several.
        int Hole(int x, int y) => Indices(Build(m, x, y), TileList.Hole).Single();
        Assert.Equal(0, Hole(1, 1));
        Assert.Equal(3, Hole(3, 1));
        Assert.Equal(21, Hole(1, 3));
        Assert.Equal(24, Hole(3, 3));
        Assert.Equal(1, Hole(2, 1)); // x even
        int centre = Hole(2, 2);     // (2 + 2) mod 11 = 4
        Assert.Equal(20, centre);
        var pit = Build(m, 2, 2).Overlays.Single(p => p.List == TileList.Hole);
        Assert.Equal(TileComposer.Z_HOLE, pit.Z);
    }

    /// <summary>
    /// A dot in a corner is a diagonal that is not pit. One missing corner gives 16, 15, 9 or 8; 51
    /// lacks both upper corners, 53 lacks all four, 55 lacks the upper right and lower left, and 59
    /// has just the upper right.
    /// </summary>
    [Theory]
    // Every four-side case by its missing diagonals (neighbour pits on all sides).
    [InlineData(new[] { ".oo", "ooo", "ooo" }, 16)]
    [InlineData(new[] { "oo.", "ooo", "ooo" }, 15)]
    [InlineData(new[] { "ooo", "ooo", ".oo" }, 9)]
    [InlineData(new[] { "ooo", "ooo", "oo." }, 8)]
    [InlineData(new[] { ".o.", "ooo", "ooo" }, 51)]
    [InlineData(new[] { ".o.", "ooo", ".o." }, 53)]
    [InlineData(new[] { "oo.", "ooo", ".oo" }, 55)]
    [InlineData(new[] { ".oo", "ooo", ".o." }, 59)]
    public void Pits_surrounded_on_four_sides_choose_by_the_diagonals(string[] rows, int sprite) =>
        Assert.Equal(sprite, TileComposer.HoleSprite(new AsciiMap(rows), 1, 1));

    [Fact]
    public void The_sub_map_probe_picks_the_themed_set_from_the_first_non_zero_cell()
    {
        // A wall above an entrance corridor: its face (probe: itself, then below) uses the entrance set.
        var m = new AsciiMap(
            "###",
            "###",
            "#e#");
        var face = Build(m, 1, 1).Overlays.First(p => p.Index == 19);
        Assert.Equal(TileList.Tile2, face.List);
        // The last arguments are pairs of x and y offsets tried in order: the wall itself has no
        // sub code, so the cell below decides. The next line looks above instead and finds
        // nothing.
        Assert.Equal(DungeonMap.MAP_SUB_ENTRANCE, TileComposer.subCheck(m, 1, 1, 0, 0, 0, 1));
        Assert.Equal(0, TileComposer.subCheck(m, 1, 1, 0, 0, 0, -1));
        Assert.Equal(TileList.Tile3, TileComposer.SetOf(DungeonMap.MAP_SUB_FIX_SPIDER_C));
        Assert.Equal(TileList.Tile5, TileComposer.SetOf(DungeonMap.MAP_SUB_KONBAKU));
    }

    [Fact]
    public void Gate_area_tiles_show_the_gate_floor_pieces()
    {
        var m = new AsciiMap(
            "#####",
            "##G##",
            "#...#");
        var gate = Build(m, 2, 1);
        Assert.True(gate.IsGateArea);
        // The gate cell has no base sprite and consists of overlays alone, placed 48 units to the
        // right of a wall's position and 16 higher.
        Assert.False(gate.HasBase);
        Assert.Equal([0, 1, 2], Indices(gate, TileList.GateFloor));
        Assert.Equal((32 * 2 - 96f, 276f - 32f), (gate.PosX, gate.PosY));

        var left = Build(m, 1, 1);
        Assert.Equal(TileList.Sprites, left.BaseList);
        // The walls on either side keep their wall base and gain one gate piece each: 7 on the
        // left, 6 on the right.
        Assert.Equal([7], Indices(left, TileList.GateFloor));
        Assert.Equal([6], Indices(Build(m, 3, 1), TileList.GateFloor));

        // In the row below the gate the base itself is replaced: 3, 4 and 5 from left to right.
        Assert.Equal((TileList.GateFloor, 4), (Build(m, 2, 2).BaseList, Build(m, 2, 2).BaseIndex));
        Assert.Equal(5, Build(m, 3, 2).BaseIndex);
        Assert.Equal(3, Build(m, 1, 2).BaseIndex);
        // Above the gate: a wall, nothing more.
        var above = Build(m, 2, 0);
        Assert.Equal(TileList.Sprites, above.BaseList);
        Assert.Empty(above.Overlays);
    }

    [Fact]
    public void Walls_over_deposits_and_bedrock_take_their_backgrounds()
    {
        // A single row is enough, because the cells above and below it read as wall.
        var m = new AsciiMap("S.X");
        var soul = Build(m, 0, 0);
        // The deposit changes both the background and the light, whereas bedrock below changes the
        // background alone.
        Assert.Equal((13, TileBuild.LIGHT_SOUL), (soul.BaseIndex, soul.Light));
        var rock = Build(m, 2, 0);
        Assert.Equal((11, TileBuild.LIGHT_NONE), (rock.BaseIndex, rock.Light));
        Assert.Equal(TileBuild.LIGHT_NONE, Build(m, 1, 0).Light);
    }

    [Fact]
    public void Pattern_tables_wrap_on_the_cell_index()
    {
        // The index is x + 27 × y: cell (3, 3) gives 3 + 81 = 84, which wraps to 0 in the wall
        // table.
        Assert.Equal(5, TileComposer.getWallPat(0, 0));
        Assert.Equal(4, TileComposer.getWallPat(1, 0));
        // Row −1 reads as row 0; index 84 wraps to the start.
        Assert.Equal(TileComposer.getWallPat(3, 0), TileComposer.getWallPat(3, -1));
        Assert.Equal(TileComposer.getWallPat(0, 0), TileComposer.getWallPat(84 - 81, 3));
        Assert.Equal(TileComposer.TREASURE_PAT[27 % 40], TileComposer.getTreasurePat(0, 1));
        // This table wraps at 40 instead: (5, 1) gives 5 + 27 = 32, still inside it.
        Assert.Equal(TileComposer.DRAGON_PAT[(5 + 27) % 40], TileComposer.getDragonPat(5, 1));
    }
}
