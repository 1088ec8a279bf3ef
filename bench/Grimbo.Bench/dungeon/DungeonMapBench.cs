using Grimbo.Model.Data;
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Grimbo.Model.Dungeon;

namespace Grimbo.Bench.Dungeon;

/// <summary>
/// The map lookups the AI's breadth searches make thousands of times per step, and the full rebuild
/// of pillars, light and zones that follows every dig, wall or placement.
/// </summary>
[MemoryDiagnoser]
public class DungeonMapBench
{
    sealed class Units : IPlacedUnits
    {
        public readonly List<Unit> List = [];
        public int getNumOfPlayerUnits() => List.Count;
        public IPlacedUnit getPlacedUnit(int i) => List[i];
    }

    sealed record Unit(int Type, int Id, int X, int Y) : IPlacedUnit
    {
        public int getUnitType() => Type;
        public int getUnitID() => Id;
        public int getMapX() => X;
        public int getMapY() => Y;
    }

    DungeonMap mMap = null!;
    readonly Units mUnits = new();

    [GlobalSetup]
    public void Setup()
    {
        // A maze of corridors every other row and column, a gate on top, and 20 zone-making traps.
        var bytes = new byte[4 + 4 * 27 * 45];
        for (int y = 0; y < 45; y++)
        {
            for (int x = 0; x < 27; x++)
            {
                int code = x == 13 && y == 0 ? StageMapData.MAPDATA_GA
                    : x > 0 && x < 26 && y > 0 && y < 44 && (x % 2 == 1 || y % 2 == 1) ? StageMapData.MAPDATA_R
                    : StageMapData.MAPDATA_W;
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4 + 4 * (y * 27 + x)), code);
            }
        }
        int[] ids = [2, 5, 8, 9];
        for (int i = 0; i < 20; i++) mUnits.List.Add(new Unit(3, ids[i % 4], 3 + i % 5 * 5, 5 + i / 5 * 9));
        mMap = new DungeonMap(null, null);
        mMap.createDungeon(mUnits, "bench", bytes, 1);
        mMap.updateMap(mUnits);
    }

    [Benchmark]
    public int WalkableSweep()
    {
        int n = 0;
        for (int x = -1; x <= 27; x++)
        {
            for (int y = -1; y <= 45; y++)
            {
                if (mMap.isWalkable(x, y, false)) n++;
                if (mMap.isAttackableMap(x, y)) n++;
            }
        }
        return n;
    }

    [Benchmark]
    public void RebuildAfterEdit() => mMap.setFlg_updateMap(mUnits, 10, 10, true, 3);
}
