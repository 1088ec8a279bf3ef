/*
 * Checks the dungeon grid of 27 columns by 45 rows: its terrain, deposits, zones, gates, locked
 * areas, redraw flags, light and wall decorations. Most tests draw a small map as text rows, let
 * MapFixture build a DungeonMap from it, change it and read cells back through the getters. Zones
 * come either from fixed codes in the map or from units, which FakeUnits supplies. After a change
 * to units or areas the derived layers follow when createSubMap, updateMap or updateArea runs, so
 * the tests call these before they read.
 */
using Grimbo.Model.Debug;
using Grimbo.Model.Dungeon;
using static Grimbo.Model.Dungeon.DungeonMap;

namespace Grimbo.Model.Tests.Dungeon;

[Collection(Grimbo.Model.Tests.Data.DebugLogCollection.Name)]
public class DungeonMapTests
{
    const int TRAP = 3, MONSTER = 1;

    [Fact]
    public void MapFileCodesBecomeTerrainDepositsZonesAndGates()
    {
        var map = MapFixture.Map(
        [
            "##############A############",
            "###########################",
            "#slG.oXTKNne######B#######C",
        ], mineRate: 12);

        Assert.Equal(12, map.MineRate);
        Assert.Equal((14, 0), (map.getEntranceX(0), map.getEntranceY(0)));
        Assert.Equal((18, 2), (map.getEntranceX(1), map.getEntranceY(1)));
        Assert.Equal((26, 2), (map.getEntranceX(2), map.getEntranceY(2)));
        // Gates keep their earth.
        Assert.Equal(MAP_WALL, map.getMap(14, 0));
        // Columns 1 to 11 of row 2, one entry per character: the deposits s, l and G stay earth
        // until dug, while the zone letters T, K, N and n stand on open road.
        int[] terrain = [MAP_WALL, MAP_WALL, MAP_WALL, MAP_ROAD, MAP_HOLE, MAP_BLOCK, MAP_ROAD, MAP_ROAD, MAP_ROAD, MAP_ROAD, MAP_ROAD];
        for (int x = 1; x <= 11; x++) Assert.Equal(terrain[x - 1], map.getMap(x, 2));
        Assert.Equal([MAP_SUB_SOUL_S, MAP_SUB_SOUL_L, MAP_SUB_GOLD_L, 0], Enumerable.Range(1, 4).Select(x => map.getMineMap(x, 2)));
        Assert.Equal([MAP_SUB_FIX_TREASURE, MAP_SUB_FIX_KONBAKU, MAP_SUB_FIX_SPIDER, MAP_SUB_FIX_SPIDER_C],
            Enumerable.Range(7, 4).Select(x => map.getSubMap(x, 2)));
        // The entrance area: 3 columns by 4 rows from the gate down, the gate cell itself marked as gate.
        Assert.Equal(MAP_SUB_GATE, map.getSubMap(14, 0));
        // With the gate at (14, 0) the area spans columns 13 to 15 and rows 0 to 3, so (15, 4) is
        // one row too low and (16, 1) one column too far right.
        Assert.Equal(MAP_SUB_ENTRANCE, map.getSubMap(13, 3));
        Assert.Equal(MAP_SUB_ENTRANCE, map.getSubMap(15, 3));
        Assert.Equal(MAP_SUB_NONE, map.getSubMap(15, 4));
        Assert.Equal(MAP_SUB_NONE, map.getSubMap(16, 1));
    }

    [Fact]
    public void MissingGatesAndMissingOrShortFilesLeaveEarth()
    {
        // Null file data is accepted: the whole grid stays earth and the gates keep -1 as their
        // mark for "not there".
        var missing = new DungeonMap(null, null);
        missing.createDungeon(null, "Data/map_99", null, 1);
        Assert.True(Enumerable.Range(0, 27).All(x => missing.getMap(x, 20) == MAP_WALL));
        Assert.Equal(-1, missing.getEntranceX(0));
        Assert.Equal(-1, missing.getEntranceY(5));   // index clamped to gate 2
        // A gate left at (-1, -1) still clips its entrance block into column 0.
        Assert.Equal(MAP_SUB_ENTRANCE, missing.getSubMap(0, 2));
        Assert.Equal(MAP_SUB_NONE, missing.getSubMap(0, 3));

        DebugLogger.Init();
        var full = MapFixture.Bytes(3, "#...#");
        // Four bytes per integer, so 16 bytes hold the mine rate and the cells '#', '.', '.'.
        // Column 3 was a road in the full file, but its cell is cut off and reads as earth.
        var shortFile = full.AsSpan(0, 4 + 4 * 3).ToArray();   // mine rate and the first three cells
        var map = new DungeonMap(null, null);
        map.createDungeon(null, "cut", shortFile, 1);
        Assert.Equal(3, map.MineRate);
        Assert.Equal([MAP_WALL, MAP_ROAD, MAP_ROAD, MAP_WALL], Enumerable.Range(0, 4).Select(x => map.getMap(x, 0)));
        Assert.Contains(DebugLogger.Messages, m => m.mMsg.StartsWith("error!! read int:"));
    }

    // Digging keeps the outer ring and the two top rows; walls keep the outer ring.
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(25, 43, true)]
    [InlineData(0, 10, false)]
    [InlineData(26, 10, false)]
    [InlineData(10, 1, false)]
    [InlineData(10, 44, false)]
    public void DigLimits(int x, int y, bool possible)
    {
        // An empty row list gives solid earth, so the answer depends on the position alone:
        // columns 1 to 25 and rows 2 to 43 can be dug.
        var map = MapFixture.Map([]);
        Assert.Equal(possible, map.isPossibleToDig(x, y));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(25, 43, true)]
    [InlineData(0, 10, false)]
    [InlineData(26, 10, false)]
    [InlineData(10, 0, false)]
    [InlineData(10, 44, false)]
    public void WallLimitsAgreeBetweenTheCheckAndTheBuild(int x, int y, bool possible)
    {
        // The grid is all road, border included, so a refused build shows as a cell that is still
        // road. Row 1 is allowed here, unlike for digging.
        var rows = Enumerable.Repeat(new string('.', 27), 45).ToArray();
        var map = MapFixture.Map(rows);
        Assert.Equal(possible, map.isPossibleToCreateWall(x, y));
        map.createWall(x, y);
        Assert.Equal(possible ? MAP_WALL : MAP_ROAD, map.getMap(x, y));
    }

    [Fact]
    public void WallsAreRefusedOnHolesEarthAndEntrances()
    {
        // The gate in column 5 makes columns 4 to 6 of rows 0 to 3 its entrance area. That is why
        // (4, 3) is refused and (4, 4), one row below, is accepted.
        var map = MapFixture.Map(["#####A#####", "#....o....#", "#.........#", "#.........#", "#.........#", "#.........#"]);
        Assert.False(map.isPossibleToCreateWall(5, 1));   // pit
        Assert.False(map.isPossibleToCreateWall(0, 1));   // earth
        Assert.False(map.isPossibleToCreateWall(4, 3));   // entrance area
        Assert.True(map.isPossibleToCreateWall(4, 4));
        Assert.False(map.isPossibleToDig(4, 4));           // already a corridor
    }

    [Fact]
    public void DiggingAndWallingAreCountedForTheMissions()
    {
        var log = new MissionLog();
        var map = MapFixture.Map(["###", "###", "#.#"], missions: log);
        // Row 1 is outside the rows that isPossibleToDig allows, yet Dig opens the cell and counts
        // it, so that limit is for the caller to check first.
        map.Dig(1, 1);
        map.createWall(1, 2);
        map.createWall(0, 2);   // refused: not counted
        // Mission type 1 stands for a dug cell and 3 for a built wall, logged in the order of the
        // calls.
        Assert.Equal([1, 3], log.Types);
        Assert.Equal(MAP_ROAD, map.getMap(1, 1));
        Assert.Equal(MAP_WALL, map.getMap(1, 2));
    }

    [Fact]
    public void WalkabilityOfGatesHolesAndTheOutside()
    {
        // The gate is at (3, 0), a road at (3, 1) and a pit at (4, 1). The last argument of
        // isWalkable lets a unit cross pits, but does not open the outside of the grid.
        var map = MapFixture.Map(["###A###", "###.o.#"]);
        Assert.True(map.isWalkable(3, 0, false));
        Assert.True(map.isWalkable(3, 0, true));
        // A gate can be walked on although its terrain is earth, but it cannot be attacked; with a
        // pit it is the reverse for units that do not cross holes.
        Assert.False(map.isAttackableMap(3, 0));
        Assert.True(map.isWalkable(3, 1, false));
        Assert.False(map.isWalkable(4, 1, false));
        Assert.True(map.isWalkable(4, 1, true));
        Assert.True(map.isAttackableMap(4, 1));
        Assert.True(map.isHole(4, 1));
        Assert.False(map.isWalkable(-1, 0, true));
        // Reads outside the grid answer as wall, so code that looks at neighbours needs no bounds
        // check of its own for this.
        Assert.True(map.isWall(-1, 0));
        Assert.Equal(MAP_WALL, map.getMap(27, 0));
    }

    [Fact]
    public void LockedCellsReadAsBedrockUntilTheirAreaOpens()
    {
        // Area 2 covers columns 10..12 of rows 5..7: a corridor with a soul deposit and a fixed zone.
        var rows = MapFixture.OpenRows(5, 7);
        rows[6] = "#.........sT.............#";
        var areas = MapFixture.Areas(10, 5, 12, 7, 2);
        var map = MapFixture.Map(rows, areas: areas);

        // A locked cell hides all its layers: terrain reads as bedrock, and zone and deposit as 0,
        // although the stored values remain.
        Assert.Equal(MAP_BLOCK, map.getMap(12, 6));
        Assert.False(map.isWalkable(12, 6, true));
        Assert.False(map.isAttackableMap(12, 6));
        Assert.Equal(0, map.getSubMap(11, 6));
        Assert.Equal(0, map.getMineMap(10, 6));
        Assert.False(map.isPossibleToDig(10, 6));
        // Both writes aim at a locked cell and must be ignored. If they got through, the checks
        // after the rebuild would find a road without its deposit.
        map.Dig(10, 6);
        map.setMineMap(0, 10, 6);

        map.UnlockArea();
        Assert.Equal(MAP_BLOCK, map.getMap(12, 6));   // the masks follow only at the rebuild
        map.updateArea(null);
        Assert.Equal(MAP_ROAD, map.getMap(12, 6));
        Assert.Equal(MAP_WALL, map.getMap(10, 6));      // the locked dig did nothing
        Assert.Equal(MAP_SUB_SOUL_S, map.getMineMap(10, 6));
        Assert.Equal(MAP_SUB_FIX_TREASURE, map.getSubMap(11, 6));
        // The opened cells and their four neighbours are redrawn, nothing else.
        Assert.Equal(MAP_UPDATE_ALL, map.getUpdateMap(9, 6));
        Assert.Equal(MAP_UPDATE_ALL, map.getUpdateMap(11, 4));
        Assert.Equal(MAP_UPDATE_NONE, map.getUpdateMap(20, 20));
    }

    [Fact]
    public void OverlappingWebsBelongToTheEarlierTrap()
    {
        // A web reaches two cells from its centre, a 5 by 5 square without its corners. These two
        // span columns 8 to 12 and 10 to 14, so they meet in columns 10 to 12.
        var units = new FakeUnits().Add(TRAP, 5, 10, 10).Add(TRAP, 5, 12, 10);
        var map = MapFixture.Map(MapFixture.OpenRows(1, 43), units);

        Assert.Equal(MAP_SUB_SPIDER_C, map.getSubMap(10, 10));
        // The second trap's centre lies in the first zone: it stays a plain web cell.
        Assert.Equal(MAP_SUB_SPIDER, map.getSubMap(12, 10));
        Assert.Equal(MAP_SUB_SPIDER, map.getSubMap(14, 11));
        Assert.Equal(MAP_SUB_NONE, map.getSubMap(14, 12));   // corner of the second zone
        int cells = 0;
        for (int x = 0; x < 27; x++)
            for (int y = 0; y < 45; y++)
                if (map.getSubMap(x, y) is MAP_SUB_SPIDER or MAP_SUB_SPIDER_C) cells++;
        // The shared columns hold 3, 5 and 3 cells, because each web lacks its corners in its
        // outer column: 21 + 21 - 11 = 31.
        Assert.Equal(21 + 21 - 11, cells);   // two 21-cell zones sharing 11 cells
    }

    [Fact]
    public void ZoneShapesAndKinds()
    {
        // Unit type and ID together choose the zone: monster 14 and trap 9 both make a
        // soul-binding zone, the other traps a treasure and a dragon zone.
        var units = new FakeUnits().Add(TRAP, 2, 6, 10).Add(TRAP, 8, 20, 10).Add(MONSTER, 14, 6, 30).Add(TRAP, 9, 20, 30);
        var map = MapFixture.Map(MapFixture.OpenRows(1, 43), units);

        Assert.Equal(MAP_SUB_TREASURE_C, map.getSubMap(6, 10));
        Assert.Equal(MAP_SUB_DRAGON_C, map.getSubMap(20, 10));
        Assert.Equal(MAP_SUB_KONBAKU_C, map.getSubMap(6, 30));
        Assert.Equal(MAP_SUB_KONBAKU_C, map.getSubMap(20, 30));
        // The picture covers columns 3 to 9 and rows 7 to 13, centred on (6, 10). Codes other than
        // the two treasure ones are drawn as they are, so a foreign zone would spoil it.
        Assert.Equal(
            "0011100\n" +
            "0111110\n" +
            "1111111\n" +
            "1116111\n" +
            "1111111\n" +
            "0111110\n" +
            "0011100\n",
            MapFixture.Draw((x, y) => map.getSubMap(x, y) switch { MAP_SUB_TREASURE => 1, MAP_SUB_TREASURE_C => 6, var v => v }, 3, 7, 9, 13));
    }

    [Fact]
    public void AMimicBesideAFixedTreasureRoomLeavesTheFixedCells()
    {
        var rows = MapFixture.OpenRows(1, 20);
        rows[10] = "#.........TTT.............#";
        // The zone around (8, 10) reaches column 11 on row 10 and would cover two of the three
        // fixed cells in columns 10 to 12. Fixed codes win there, while (11, 9) on plain road
        // becomes part of the new zone.
        var map = MapFixture.Map(rows, new FakeUnits().Add(TRAP, 2, 8, 10));
        Assert.Equal([MAP_SUB_TREASURE, MAP_SUB_FIX_TREASURE, MAP_SUB_FIX_TREASURE, MAP_SUB_FIX_TREASURE, MAP_SUB_NONE],
            Enumerable.Range(9, 5).Select(x => map.getSubMap(x, 10)));
        Assert.Equal(MAP_SUB_TREASURE, map.getSubMap(11, 9));
    }

    [Fact]
    public void ANewZoneIsFlaggedForRedrawAndGoesWithItsTrap()
    {
        var units = new FakeUnits();
        var map = MapFixture.Map(MapFixture.OpenRows(1, 43), units);
        units.Add(TRAP, 5, 10, 10);
        // Adding a unit to the list does not touch the map by itself; createSubMap compares and
        // rebuilds the zones. The corner (12, 12) is not part of the web and so keeps its flag
        // clear.
        map.createSubMap(units);
        Assert.Equal(MAP_UPDATE_ALL, map.getUpdateMap(12, 10));
        Assert.Equal(MAP_UPDATE_NONE, map.getUpdateMap(12, 12));
        units.Units.Clear();
        map.createSubMap(units);
        Assert.Equal(MAP_SUB_NONE, map.getSubMap(10, 10));
    }

    [Fact]
    public void RedrawSquareIsClippedAtTheBorder()
    {
        var map = MapFixture.Map([]);
        // Radius 6 gives 13 by 13 cells around (20, 20), columns and rows 14 to 26. Around (1, 1)
        // it is cut to 0 to 7, which is 8 by 8.
        map.setFlg_updateMap(null, 20, 20, false, 6);
        map.setFlg_updateMap(null, 1, 1, false, 6);
        int flagged = 0;
        for (int x = 0; x < 27; x++)
            for (int y = 0; y < 45; y++)
                flagged += map.getUpdateMap(x, y);
        // The sum equals the number of flagged cells because a flag counts as 1 and the two
        // squares do not overlap: 169 + 64 = 233.
        Assert.Equal(13 * 13 + 8 * 8, flagged);
        Assert.Equal(MAP_UPDATE_ALL, map.getUpdateMap(26, 26));
        Assert.Equal(MAP_UPDATE_NONE, map.getUpdateMap(20, 27));
    }

    [Fact]
    public void LightFollowsOpenNeighboursAndZones()
    {
        var rows = MapFixture.OpenRows(10, 12);
        rows[11] = "#....KK...................#";
        rows[12] = "#....K....................#";
        var map = MapFixture.Map(rows);
        Assert.Equal(0, map.getLightLevel(5, 30));
        Assert.Equal(8, map.getLightLevel(10, 11));   // 9 open cells, capped at 8
        var dark = map.getLightingMap(5, 30);
        // A channel is its tint times (1/3 + level * 0.125), clamped to 1. At level 0 the factor
        // is 1/3, at level 8 it is 4/3.
        Assert.Equal(1.0f / 3, dark.X, 5);
        Assert.Equal(0.9f / 3, dark.Y, 5);
        Assert.Equal(1f, dark.W);
        var lit = map.getLightingMap(10, 11);
        Assert.Equal(1.0f, lit.X, 5);
        Assert.Equal(1f, lit.Z, 5);   // 0.8 / 3 + 0.8 is clamped to 1
        // Soul-binding over soul-binding is violet; over plain ground it keeps the plain tint.
        Assert.Equal(1f, map.getLightingMap(6, 11).Y, 5);
        // The cell below, (5, 12), is soul-binding as well, so the green tint drops to 0.7; below
        // (6, 11) lies plain road, which left that cell its usual tint.
        var konbaku = map.getLightingMap(5, 11);
        Assert.Equal(0.7f * (1f / 3 + map.getLightLevel(5, 11) * 0.125f), konbaku.Y, 4);
        // The title scene and cells outside the grid get a flat 0.8 instead of the computed light.
        Assert.Equal(0.8f, map.getLightingMap(5, 11, SCENE_TITLE).X, 5);
        Assert.Equal(0.8f, map.getLightingMap(-1, 0).Y, 5);
        // A level set by hand is capped at 10, above the 8 that the neighbour count can reach.
        map.SetLightingMap(99, 5, 5);
        Assert.Equal(10, map.getLightLevel(5, 5));
    }

    [Fact]
    public void PillarsNeverStandSideBySide()
    {
        // A corridor along row 10 from column 5 to 15, and a dead end going down at column 20.
        var rows = MapFixture.OpenRows(45, 44);
        // The wall faces are in row 9, above the corridor. Pillars stand over columns 6, 8, 10, 12
        // and 14, while both end columns, 5 and 15, stay bare.
        rows[10] = "#####...........#####" + "######";
        for (int y = 11; y <= 16; y++) rows[y] = "####################.######";
        var map = MapFixture.Map(rows);

        string faces = MapFixture.Draw(map.getDecoMap, 4, 9, 16, 9);
        Assert.Equal("0010101010100\n", faces);
        // The corridor's side faces: pillars every other row, never two in a column.
        string sides = MapFixture.Draw(map.getDecoMap, 19, 11, 21, 16);
        // The three columns are the left wall, the corridor at column 20 and the right wall. Side
        // pillars, code 5, appear in rows 12 and 14 on both walls.
        Assert.Equal("000\n505\n000\n505\n000\n000\n", sides);
        // The dead end's wall face above the corridor end, openings on neither side.
        Assert.Equal(MAP_DECO_NONE, map.getDecoMap(20, 10));
    }

    [Fact]
    public void CornerCandlesMarkTheOpeningSide()
    {
        var rows = MapFixture.OpenRows(45, 44);
        // The shafts are in columns 9 and 13. The face in column 10 has its opening on the left,
        // code 2, the one in column 12 on the right, code 3, and column 11 between them gets
        // nothing.
        rows[9] = "#########.###.#############";
        rows[10] = "#########.....#############";
        var map = MapFixture.Map(rows);
        // The faces above the corridor next to the two shafts open to the left and to the right.
        Assert.Equal("02030\n", MapFixture.Draw(map.getDecoMap, 9, 9, 13, 9));

        // With the shafts in columns 9 and 11, the single face between them is open on both sides
        // and takes the combined code.
        rows[9] = "#########.#.###############";
        rows[10] = "#########...###############";
        Assert.Equal(MAP_DECO_CORNER_LR, MapFixture.Map(rows).getDecoMap(10, 9));
    }

    [Fact]
    public void SaveAndLoadKeepTheLayers()
    {
        var units = new FakeUnits().Add(TRAP, 5, 10, 20);
        var rows = MapFixture.OpenRows(15, 25);
        rows[0] = "#####A#####B########C######";
        rows[30] = "#####sl#gG###o##TTK########";
        var map = MapFixture.Map(rows, units, areas: MapFixture.Areas(0, 35, 26, 44, 2), mineRate: 7);
        // The changes make the map differ from its file, so a load that fell back to the original
        // rows would be noticed. updateMap then brings the derived layers up to date before they
        // are compared.
        map.Dig(5, 30);
        map.setMineMap(0, 5, 30);
        map.createWall(10, 18);
        map.updateMap(units);

        var pack = new DungeonSaveDataPack();
        map.save(pack);
        Assert.Equal(27 * 45, pack.mMap.Count);
        // The saved list runs down each column in turn: cell (x, y) is at x * 45 + y, so (5, 30)
        // is entry 255.
        Assert.Equal(MAP_ROAD, pack.mMap[5 * 45 + 30]);

        var back = new DungeonMap(MapFixture.Areas(0, 35, 26, 44, 2), null);
        back.load(units, pack);
        // Decoration and light are compared as well, so the rebuilt map must derive them from the
        // loaded cells just as the first map did.
        back.updateMap(units);
        for (int x = 0; x < 27; x++)
        {
            for (int y = 0; y < 45; y++)
            {
                Assert.Equal(map.getMap(x, y), back.getMap(x, y));
                Assert.Equal(map.getSubMap(x, y), back.getSubMap(x, y));
                Assert.Equal(map.getMineMap(x, y), back.getMineMap(x, y));
                Assert.Equal(map.getDecoMap(x, y), back.getDecoMap(x, y));
                Assert.Equal(map.getLightLevel(x, y), back.getLightLevel(x, y));
            }
        }
        Assert.Equal((7, 1), (back.MineRate, back.Area));
        Assert.Equal((20, 0), (back.getEntranceX(2), back.getEntranceY(2)));
        Assert.Equal(MAP_SUB_SPIDER_C, back.getSubMap(10, 20));
    }

    [Fact]
    public void LoadingADamagedSnapshotKeepsBadGatesClosedAndUnknownCodesOut()
    {
        // The lists are far shorter than the grid and mix valid with invalid codes. Entry 0 is
        // cell (0, 0), entry 1 is (0, 1), and the last entry fills the rest.
        var pack = new DungeonSaveDataPack
        {
            mEntranceX = [4, 99],
            mEntranceY = [0, 3],
            mMap = [MAP_ROAD, MAP_WALL],
            mMineMap = [0, 5, MAP_SUB_GOLD_L],
            mSubMap = [-4, MAP_SUB_FIX_TREASURE, 77],
        };
        var map = new DungeonMap(null, null);
        map.load(null, pack);
        map.updateMap(null);
        Assert.Equal((4, 0), (map.getEntranceX(0), map.getEntranceY(0)));
        Assert.Equal(-1, map.getEntranceX(1));   // off the grid
        Assert.Equal(-1, map.getEntranceX(2));   // not stored
        Assert.Equal(MAP_ROAD, map.getMap(0, 0));
        Assert.Equal(MAP_WALL, map.getMap(20, 20));
        // Unknown codes read as nothing; the short lists repeat their last entry.
        Assert.Equal((0, 0, MAP_SUB_GOLD_L), (map.mMineMap.getMap(0, 0), map.mMineMap.getMap(0, 1), map.mMineMap.getMap(20, 20)));
        // Here the last entry, 77, is itself unknown, so the repeated value reads as 0 over the
        // rest of the grid.
        Assert.Equal((0, MAP_SUB_FIX_TREASURE, 0), (map.mSubMapBase.getMap(0, 0), map.mSubMapBase.getMap(0, 1), map.mSubMapBase.getMap(9, 9)));
    }
}
