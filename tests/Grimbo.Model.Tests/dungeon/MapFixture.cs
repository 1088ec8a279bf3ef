using System.Buffers.Binary;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Tests.Dungeon;

/// <summary>
/// Builds stage map files and maps from ASCII rows (row 0 first, column 0 first; rows and columns
/// left out are solid earth). Legend: '#' earth, '.' corridor, 'X' bedrock, 'o' pit, 'A' 'B' 'C' gates 0-2,
/// 's' 'm' 'l' souls small/medium/large, 'g' 'G' small/large gold, 'T' fixed treasure, 'K' fixed
/// soul-binding, 'N' fixed web, 'n' fixed web centre, 'e' the old entrance code (a corridor).
/// </summary>
public static class MapFixture
{
    static int Code(char c) => c switch
    {
        '#' => StageMapData.MAPDATA_W,
        '.' => StageMapData.MAPDATA_R,
        'X' => StageMapData.MAPDATA_X,
        'o' => StageMapData.MAPDATA_H,
        'A' => StageMapData.MAPDATA_GA,
        'B' => StageMapData.MAPDATA_GA2,
        'C' => StageMapData.MAPDATA_GA3,
        's' => StageMapData.MAPDATA_S1,
        'm' => StageMapData.MAPDATA_S2,
        'l' => StageMapData.MAPDATA_S3,
        'g' => StageMapData.MAPDATA_G1,
        'G' => StageMapData.MAPDATA_G3,
        'T' => StageMapData.MAPDATA_T,
        'K' => StageMapData.MAPDATA_M,
        'N' => StageMapData.MAPDATA_N,
        'n' => StageMapData.MAPDATA_NC,
        'e' => StageMapData.MAPDATA_E,
        _ => throw new ArgumentException("no map code for '" + c + "'"),
    };

    /// <summary>The map file: mine rate, then 45 rows of 27 little-endian integers.</summary>
    public static byte[] Bytes(int mineRate, params string[] rows)
    {
        var codes = new int[DungeonMap.DUNGEON_HEIGHT, DungeonMap.DUNGEON_WIDTH];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                codes[y, x] = Code(rows[y][x]);
        var bytes = new byte[4 + 4 * DungeonMap.DUNGEON_WIDTH * DungeonMap.DUNGEON_HEIGHT];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, mineRate);
        int p = 4;
        for (int y = 0; y < DungeonMap.DUNGEON_HEIGHT; y++)
        {
            for (int x = 0; x < DungeonMap.DUNGEON_WIDTH; x++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(p), codes[y, x]);
                p += 4;
            }
        }
        return bytes;
    }

    /// <summary>A map built from rows with every area open (unless an area map is given).</summary>
    public static DungeonMap Map(string[] rows, IPlacedUnits? units = null, GameMap<int>? areas = null,
        int startArea = 1, IMissionCounter? missions = null, int mineRate = 10)
    {
        var map = new DungeonMap(areas, missions);
        map.createDungeon(units, "test", Bytes(mineRate, rows), startArea);
        map.updateMap(units);
        return map;
    }

    /// <summary>All 45 rows: corridor from column 1 to 25 between the given rows (inclusive), earth elsewhere.</summary>
    public static string[] OpenRows(int fromY, int toY)
    {
        var rows = new string[DungeonMap.DUNGEON_HEIGHT];
        for (int y = 0; y < rows.Length; y++)
            rows[y] = y < fromY || y > toY ? new string('#', 27) : "#" + new string('.', 25) + "#";
        return rows;
    }

    /// <summary>An area map: area 1 everywhere except the given rectangle.</summary>
    public static GameMap<int> Areas(int left, int top, int right, int bottom, int area)
    {
        var m = new GameMap<int>(0, DungeonMap.DUNGEON_WIDTH, DungeonMap.DUNGEON_HEIGHT);
        m.resetMap(1);
        for (int x = left; x <= right; x++)
            for (int y = top; y <= bottom; y++)
                m.setMap(area, x, y);
        return m;
    }

    /// <summary>Draws one layer as text, one row per line (for readable failure messages).</summary>
    public static string Draw(Func<int, int, int> cell, int left, int top, int right, int bottom)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                int v = cell(x, y);
                sb.Append(v < 10 ? (char)('0' + v) : (char)('a' + v - 10));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>A stand-in for the dungeon's unit list as the map reads it.</summary>
public sealed class FakeUnits : IPlacedUnits
{
    public readonly List<FakeUnit> Units = [];

    public FakeUnits Add(int type, int id, int x, int y)
    {
        Units.Add(new FakeUnit(type, id, x, y));
        return this;
    }

    public int getNumOfPlayerUnits() => Units.Count;
    public IPlacedUnit getPlacedUnit(int i) => Units[i];
}

public sealed record FakeUnit(int Type, int Id, int X, int Y) : IPlacedUnit
{
    public int getUnitType() => Type;
    public int getUnitID() => Id;
    public int getMapX() => X;
    public int getMapY() => Y;
}

public sealed class MissionLog : IMissionCounter
{
    public readonly List<int> Types = [];
    public void AchieveMission(int type) => Types.Add(type);
}
