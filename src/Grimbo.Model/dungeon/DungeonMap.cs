using System.Numerics;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using static Grimbo.Model.Data.StageMapData;

namespace Grimbo.Model.Dungeon;

/// <summary>
/// The dungeon of one stage as a stack of 27 × 45 grid layers: terrain, locked areas, buried
/// deposits, fixed and unit-made zones, wall decorations, light and the tile redraw flags.
/// </summary>
public class DungeonMap
{
    public const int CHIPSIZE = 32;
    public const int DUNGEON_WIDTH = 27;
    public const int DUNGEON_HEIGHT = 45;
    public const int GATE_MAX = 3;
    public const int MAP_UPDATE_NONE = 0;
    public const int MAP_UPDATE_ALL = 1;

    // Terrain.
    public const int MAP_WALL = 0;
    public const int MAP_ROAD = 1;
    public const int MAP_BLOCK = 2;
    public const int MAP_HOLE = 3;

    // Sub map and deposits.
    public const int MAP_SUB_NONE = 0;
    public const int MAP_SUB_ENTRANCE = 1;
    public const int MAP_SUB_GATE = 2;
    public const int MAP_SUB_SPIDER = 3;
    public const int MAP_SUB_SPIDER_C = 4;
    public const int MAP_SUB_TREASURE = 5;
    public const int MAP_SUB_TREASURE_C = 6;
    public const int MAP_SUB_SOUL_S = 7;
    public const int MAP_SUB_SOUL_M = 8;
    public const int MAP_SUB_SOUL_L = 9;
    public const int MAP_SUB_GOLD_S = 10;
    public const int MAP_SUB_GOLD_M = 11;
    public const int MAP_SUB_GOLD_L = 12;
    public const int MAP_SUB_FIX_TREASURE = 13;
    public const int MAP_SUB_DRAGON_C = 14;
    public const int MAP_SUB_FIX_KONBAKU = 15;
    public const int MAP_SUB_KONBAKU = 16;
    public const int MAP_SUB_KONBAKU_C = 17;
    public const int MAP_SUB_FIX_SPIDER = 18;
    public const int MAP_SUB_FIX_SPIDER_C = 19;

    // Decorations.
    public const int MAP_DECO_NONE = 0;
    public const int MAP_DECO_PILLAR = 1;
    public const int MAP_DECO_CORNER_L = 2;
    public const int MAP_DECO_CORNER_R = 3;
    public const int MAP_DECO_CORNER_LR = 4;
    public const int MAP_DECO_PILLAR_S = 5;

    // The map-file codes (MAPDATA_*) belong to the map file's reader, StageMapData.

    // Mask values.
    const int MASK_OPEN = 1;
    const int MASK_LOCKED = 2;

    // Tutorial missions advanced by the map (the mission table's ids).
    const int MIS_DIG = 1;
    const int MIS_WALL = 3;

    // Zone-making kinds (unit type, id).
    const int UNIT_TYPE_MONSTER = 1;
    const int UNIT_TYPE_TRAP = 3;
    const int TRAP_MIMIC = 2;
    const int TRAP_SPIDER = 5;
    const int TRAP_DRAGON = 8;
    const int TRAP_SOULTORCH = 9;
    const int UNIT_LICH = 14;

    // Scenes on which the tiles are drawn with a flat grey light (title and stage select).
    public const int SCENE_TITLE = 1;
    public const int SCENE_STAGESELECT = 7;

    static readonly Vector4 MenuSceneLight = new(0.8f, 0.8f, 0.8f, 1f);

    internal readonly GameMap<int> mMap = new(MAP_WALL, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mMapMask = new(MASK_OPEN, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mMineMap = new(0, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mSubMapBase = new(0, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mSubMap = new(0, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mSubMapOld = new(0, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mDecoMap = new(0, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mDecoMapOld = new(0, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mUpdateMap = new(MAP_UPDATE_NONE, DUNGEON_WIDTH, DUNGEON_HEIGHT);
    internal readonly GameMap<int> mLightingMap = new(5, DUNGEON_WIDTH, DUNGEON_HEIGHT);

    readonly int[] mEntranceX = [-1, -1, -1];
    readonly int[] mEntranceY = [-1, -1, -1];

    /// <summary>Area number of every cell; a cell whose number is above <see cref="Area"/> is locked.</summary>
    readonly GameMap<int> mAreaMap;
    readonly IMissionCounter? mMissions;

    /// <summary>Base amount of one buried deposit.</summary>
    public int MineRate { get; set; }

    /// <summary>The highest unlocked area number.</summary>
    public int Area { get; set; } = 1;

    /// <summary>
    /// Counts the changes of what can be walked (terrain, gates, locked areas), so that a search
    /// over the map can tell that the map is still the one it last saw.
    /// </summary>
    public int Revision { get; private set; }

    /// <param name="areaMap">Area number per cell (the master data's area map); all 0 when missing.</param>
    /// <param name="missions">Told of every dig and wall; none in tools and tests.</param>
    public DungeonMap(GameMap<int>? areaMap, IMissionCounter? missions)
    {
        mAreaMap = areaMap ?? new GameMap<int>(0, DUNGEON_WIDTH, DUNGEON_HEIGHT);
        mMissions = missions;
    }

    // ---- reading -------------------------------------------------------------------------

    static bool IsInside(int x, int y) => (uint)x < DUNGEON_WIDTH && (uint)y < DUNGEON_HEIGHT;

    bool IsLocked(int x, int y) => mMapMask.getMap(x, y) == MASK_LOCKED;

    /// <summary>Terrain: a wall outside the grid, bedrock on a locked cell.</summary>
    public int getMap(int x, int y)
    {
        if (!IsInside(x, y)) return MAP_WALL;
        if (IsLocked(x, y)) return MAP_BLOCK;
        return mMap.getMap(x, y);
    }

    public int getSubMap(int x, int y) => !IsInside(x, y) || IsLocked(x, y) ? 0 : mSubMap.getMap(x, y);
    public int getDecoMap(int x, int y) => !IsInside(x, y) || IsLocked(x, y) ? 0 : mDecoMap.getMap(x, y);
    public int getMineMap(int x, int y) => !IsInside(x, y) || IsLocked(x, y) ? 0 : mMineMap.getMap(x, y);
    public int getUpdateMap(int x, int y) => mUpdateMap.getMap(x, y);

    /// <summary>The cell's area number from the area map (0 outside).</summary>
    public int getAreaNumber(int x, int y) => mAreaMap.getMap(x, y);

    /// <summary>Road or hole.</summary>
    public bool isRoH(int x, int y)
    {
        int m = getMap(x, y);
        return m == MAP_ROAD || m == MAP_HOLE;
    }

    public bool isWall(int x, int y)
    {
        int m = getMap(x, y);
        return m == MAP_WALL || m == MAP_BLOCK;
    }

    public bool isHole(int x, int y) => getMap(x, y) == MAP_HOLE;

    /// <summary>Gates are walkable for everybody although their terrain is wall; holes only for flyers.</summary>
    public bool isWalkable(int x, int y, bool isFlying)
    {
        if (!IsInside(x, y)) return false;
        if (IsGateCell(x, y)) return true;
        if (IsLocked(x, y)) return false;
        int m = mMap.getMap(x, y);
        if (m == MAP_ROAD) return true;
        return m == MAP_HOLE && isFlying;
    }

    /// <summary>Attacks and sight pass over open roads and holes.</summary>
    public bool isAttackableMap(int x, int y) => isRoH(x, y);

    /// <summary>Bedrock, the outer ring and the two top rows are never dug.</summary>
    public bool isPossibleToDig(int x, int y)
    {
        if (x < 1 || x > DUNGEON_WIDTH - 2 || y < 2 || y > DUNGEON_HEIGHT - 2) return false;
        return getMap(x, y) == MAP_WALL;
    }

    /// <summary>
    /// An open corridor outside the entrance areas, within the same bounds <see cref="createWall"/> accepts
    /// (so the player is told "no" instead of hearing a wall that is never built).
    /// </summary>
    public bool isPossibleToCreateWall(int x, int y)
    {
        if (x < 1 || x > DUNGEON_WIDTH - 2 || y < 1 || y > DUNGEON_HEIGHT - 2) return false;
        if (getSubMap(x, y) == MAP_SUB_ENTRANCE) return false;
        return getMap(x, y) == MAP_ROAD;
    }

    public int getEntranceX(int i) => mEntranceX[Math.Clamp(i, 0, GATE_MAX - 1)];
    public int getEntranceY(int i) => mEntranceY[Math.Clamp(i, 0, GATE_MAX - 1)];

    bool IsGateCell(int x, int y)
    {
        for (int i = 0; i < GATE_MAX; i++)
            if (mEntranceX[i] == x && mEntranceY[i] == y) return true;
        return false;
    }

    /// <summary>Raw light level 0..10 of a cell (5 outside).</summary>
    public int getLightLevel(int x, int y) => mLightingMap.getMap(x, y);

    /// <summary>
    /// Tint (red, green, blue, alpha 1) for the tile at (x, y): a colour by the zone under the cell,
    /// from a third of it in the dark to full at light level 8. Flat grey on the title and stage-select scenes.
    /// </summary>
    public Vector4 getLightingMap(int x, int y, int scene = 0)
    {
        if (!IsInside(x, y) || scene == SCENE_TITLE || scene == SCENE_STAGESELECT) return MenuSceneLight;
        int a = getSubMap(x, y), b = getSubMap(x, y + 1);
        float r, g, bl;
        if (a == MAP_SUB_NONE || b == MAP_SUB_NONE) (r, g, bl) = (1.0f, 0.9f, 0.8f);
        else if (a == MAP_SUB_ENTRANCE || b == MAP_SUB_ENTRANCE) (r, g, bl) = (0.7f, 0.85f, 1.0f);
        else if (IsKonbakuCode(a) || IsKonbakuCode(b)) (r, g, bl) = (0.95f, 0.7f, 0.9f);
        else if (IsWebCode(a) || IsWebCode(b)) (r, g, bl) = (0.8f, 0.9f, 0.7f);
        else (r, g, bl) = (1.0f, 0.9f, 0.8f);
        int level = mLightingMap.getMap(x, y);
        return new Vector4(Shade(r, level), Shade(g, level), Shade(bl, level), 1f);
    }

    static float Shade(float c, int level) => Math.Clamp(c / 3f + c * level * 0.125f, 0f, 1f);

    static bool IsKonbakuCode(int v) => v == MAP_SUB_FIX_KONBAKU || v == MAP_SUB_KONBAKU || v == MAP_SUB_KONBAKU_C;

    static bool IsWebCode(int v) =>
        v == MAP_SUB_FIX_SPIDER_C || v == MAP_SUB_FIX_SPIDER || v == MAP_SUB_SPIDER || v == MAP_SUB_SPIDER_C;

    // ---- changing ------------------------------------------------------------------------

    /// <summary>Turns an open cell into corridor. The caller checks <see cref="isPossibleToDig"/> first.</summary>
    public void Dig(int x, int y)
    {
        if (!IsInside(x, y) || IsLocked(x, y)) return;
        mMissions?.AchieveMission(MIS_DIG);
        mMap.setMap(MAP_ROAD, x, y);
        Revision++;
    }

    /// <summary>Raises a wall; the outer ring is refused even when called directly.</summary>
    public void createWall(int x, int y)
    {
        if (x < 1 || x > DUNGEON_WIDTH - 2 || y < 1 || y > DUNGEON_HEIGHT - 2 || IsLocked(x, y)) return;
        mMissions?.AchieveMission(MIS_WALL);
        mMap.setMap(MAP_WALL, x, y);
        Revision++;
    }

    public void setMineMap(int value, int x, int y)
    {
        if (!IsInside(x, y) || IsLocked(x, y)) return;
        mMineMap.setMap(value, x, y);
    }

    public void setUpdateMap(int value, int x, int y) => mUpdateMap.setMap(value, x, y);

    public void SetLightingMap(int v, int x, int y) => mLightingMap.setMap(Math.Clamp(v, 0, 10), x, y);

    /// <summary>
    /// Flags the square of half-size <paramref name="rng"/> around (x, y) for redraw and, with
    /// <paramref name="isUpdateSub"/>, rebuilds pillars, light and zones. Edits use 3, unit placement 6.
    /// </summary>
    public void setFlg_updateMap(IPlacedUnits? dun, int x, int y, bool isUpdateSub, int rng)
    {
        for (int i = x - rng; i <= x + rng; i++)
            for (int j = y - rng; j <= y + rng; j++)
                setUpdateMap(MAP_UPDATE_ALL, i, j);
        if (!isUpdateSub) return;
        createPillar();
        createLightingMap();
        createSubMap(dun);
    }

    /// <summary>Opens the next area; the masks follow at the next <see cref="updateArea"/>.</summary>
    public void UnlockArea() => Area += 1;

    public void CheckAreaMap()
    {
        Revision++;
        for (int x = 0; x < DUNGEON_WIDTH; x++)
            for (int y = 0; y < DUNGEON_HEIGHT; y++)
                mMapMask.setMap(mAreaMap.getMap(x, y) > Area ? MASK_LOCKED : MASK_OPEN, x, y);
    }

    // ---- building ------------------------------------------------------------------------

    /// <summary>
    /// Builds the map from a stage's map file: the mine rate, then 45 rows of 27 cell codes.
    /// A missing file (<paramref name="data"/> none) leaves solid earth; a short or broken file keeps
    /// what was read. Then entrances, decorations, light and zones, and the stage's start area.
    /// </summary>
    public void createDungeon(IPlacedUnits? dun, string name, byte[]? data, int startArea)
    {
        mMap.resetMap(MAP_WALL);
        DebugLogger.SetDebugMessage("load map data :" + name);
        try
        {
            if (data != null) ReadMapFile(data);
        }
        catch (Exception e)
        {
            DebugLogger.SetDebugMessage("err load map :" + name + e.Message, DebugLogger.MSG_ERROR);
        }
        mDecoMap.resetMap(MAP_DECO_NONE);
        createEntrance();
        createPillar();
        createLightingMap();
        createSubMap(dun);
        Area = startArea;
        CheckAreaMap();
    }

    void ReadMapFile(byte[] data)
    {
        var stream = new GameDataStream(data);
        MineRate = stream.readInt();
        for (int y = 0; y < DUNGEON_HEIGHT; y++)
        {
            for (int x = 0; x < DUNGEON_WIDTH; x++)
            {
                if (stream.AtEnd)
                {
                    stream.readInt();   // logs the short file once; the rest stays solid earth
                    return;
                }
                ApplyMapCode(stream.readInt(), x, y);
            }
        }
    }

    void ApplyMapCode(int code, int x, int y)
    {
        switch (code)
        {
            case MAPDATA_W: mMap.setMap(MAP_WALL, x, y); break;
            case MAPDATA_GA: SetGate(0, x, y); break;
            case MAPDATA_GA2: SetGate(1, x, y); break;
            case MAPDATA_GA3: SetGate(2, x, y); break;
            case MAPDATA_X: mMap.setMap(MAP_BLOCK, x, y); break;
            case MAPDATA_S1: Deposit(MAP_SUB_SOUL_S); break;
            case MAPDATA_S2: Deposit(MAP_SUB_SOUL_M); break;
            case MAPDATA_S3: Deposit(MAP_SUB_SOUL_L); break;
            case MAPDATA_G1: Deposit(MAP_SUB_GOLD_S); break;
            case MAPDATA_G2: Deposit(MAP_SUB_GOLD_M); break;
            case MAPDATA_G3: Deposit(MAP_SUB_GOLD_L); break;
            case MAPDATA_H: mMap.setMap(MAP_HOLE, x, y); break;
            case MAPDATA_T: Fixed(MAP_ROAD, MAP_SUB_FIX_TREASURE); break;
            case MAPDATA_M: Fixed(MAP_ROAD, MAP_SUB_FIX_KONBAKU); break;
            case MAPDATA_N: Fixed(MAP_ROAD, MAP_SUB_FIX_SPIDER); break;
            case MAPDATA_NC: Fixed(MAP_ROAD, MAP_SUB_FIX_SPIDER_C); break;
            case MAPDATA_NW: Fixed(MAP_WALL, MAP_SUB_FIX_SPIDER); break;
            case MAPDATA_HT: Fixed(MAP_HOLE, MAP_SUB_FIX_TREASURE); break;
            case MAPDATA_HM: Fixed(MAP_HOLE, MAP_SUB_FIX_KONBAKU); break;
            case MAPDATA_HN: Fixed(MAP_HOLE, MAP_SUB_FIX_SPIDER); break;
            case MAPDATA_MW: Fixed(MAP_WALL, MAP_SUB_FIX_KONBAKU); break;
            case MAPDATA_TW: Fixed(MAP_WALL, MAP_SUB_FIX_TREASURE); break;
            default: mMap.setMap(MAP_ROAD, x, y); break;   // R, E, EW and unknown codes are corridors
        }

        void Deposit(int mine)
        {
            mMap.setMap(MAP_WALL, x, y);
            mMineMap.setMap(mine, x, y);
        }

        void Fixed(int terrain, int sub)
        {
            mMap.setMap(terrain, x, y);
            mSubMapBase.setMap(sub, x, y);
        }
    }

    void SetGate(int gate, int x, int y)
    {
        // The gate cell keeps its earth: only the gate rule makes it walkable.
        mEntranceX[gate] = x;
        mEntranceY[gate] = y;
    }

    /// <summary>Marks the 3 × 4 entrance area below each gate and the gate cell itself in both sub maps.</summary>
    public void createEntrance()
    {
        for (int i = 0; i < GATE_MAX; i++)
        {
            int gx = mEntranceX[i], gy = mEntranceY[i];
            for (int x = gx - 1; x <= gx + 1; x++)
            {
                for (int y = gy; y <= gy + 3; y++)
                {
                    mSubMapBase.setMap(MAP_SUB_ENTRANCE, x, y);
                    mSubMap.setMap(MAP_SUB_ENTRANCE, x, y);
                }
            }
            mSubMapBase.setMap(MAP_SUB_GATE, gx, gy);
            mSubMap.setMap(MAP_SUB_GATE, gx, gy);
        }
    }

    /// <summary>Creation-mode start, after the initial units and after loading: full rebuild, nothing left to redraw.</summary>
    public void updateMap(IPlacedUnits? dun)
    {
        CheckAreaMap();
        createPillar();
        createLightingMap();
        createSubMap(dun);
        mUpdateMap.resetMap(MAP_UPDATE_NONE);
    }

    /// <summary>After an area unlock: rebuild and redraw the newly opened cells and their neighbours.</summary>
    public void updateArea(IPlacedUnits? dun)
    {
        CheckAreaMap();
        createPillar();
        createLightingMap();
        createSubMap(dun);
        for (int x = 0; x < DUNGEON_WIDTH; x++)
        {
            for (int y = 0; y < DUNGEON_HEIGHT; y++)
            {
                if (mAreaMap.getMap(x, y) != Area) continue;
                setUpdateMap(MAP_UPDATE_ALL, x, y);
                setUpdateMap(MAP_UPDATE_ALL, x - 1, y);
                setUpdateMap(MAP_UPDATE_ALL, x + 1, y);
                setUpdateMap(MAP_UPDATE_ALL, x, y - 1);
                setUpdateMap(MAP_UPDATE_ALL, x, y + 1);
            }
        }
    }

    // ---- decorations ---------------------------------------------------------------------

    bool GateAround(int x, int y) => IsGateCell(x, y) || IsGateCell(x - 1, y) || IsGateCell(x + 1, y);

    /// <summary>A wall face seen from below: earth with a corridor or pit underneath.</summary>
    bool isSettablePillar(int x, int y) =>
        !GateAround(x, y) && mDecoMap.getMap(x, y) == MAP_DECO_NONE && !isRoH(x, y) && isRoH(x, y + 1);

    /// <summary>A side face: earth with a corridor or pit to its left or right.</summary>
    bool isSettablePillarS(int x, int y) =>
        !GateAround(x, y) && mDecoMap.getMap(x, y) == MAP_DECO_NONE && !isRoH(x, y) &&
        (isRoH(x - 1, y) || isRoH(x + 1, y));

    /// <summary>Corner candles and pillars on the wall faces; changed cells are flagged with the cells above and below.</summary>
    public void createPillar()
    {
        mDecoMapOld.clone(mDecoMap);
        mDecoMap.resetMap(MAP_DECO_NONE);

        for (int x = 0; x < DUNGEON_WIDTH; x++)
        {
            for (int y = 0; y < DUNGEON_HEIGHT; y++)
            {
                if (!isSettablePillar(x, y)) continue;
                bool l = isRoH(x - 1, y), r = isRoH(x + 1, y);
                if (l && r) mDecoMap.setMap(MAP_DECO_CORNER_LR, x, y);
                else if (l) mDecoMap.setMap(MAP_DECO_CORNER_L, x, y);
                else if (r) mDecoMap.setMap(MAP_DECO_CORNER_R, x, y);
            }
        }

        // The tests see the pillars already placed, so pillars never stand side by side.
        for (int x = 0; x < DUNGEON_WIDTH; x++)
        {
            for (int y = 0; y < DUNGEON_HEIGHT; y++)
            {
                if (isSettablePillar(x, y) && isSettablePillar(x - 1, y) && isSettablePillar(x + 1, y))
                    mDecoMap.setMap(MAP_DECO_PILLAR, x, y);
                if (isSettablePillarS(x, y) && isSettablePillarS(x, y - 1) && isSettablePillarS(x, y + 1))
                    mDecoMap.setMap(MAP_DECO_PILLAR_S, x, y);
            }
        }

        for (int x = 0; x < DUNGEON_WIDTH; x++)
        {
            for (int y = 0; y < DUNGEON_HEIGHT; y++)
            {
                if (mDecoMap.getMap(x, y) == mDecoMapOld.getMap(x, y)) continue;
                setUpdateMap(MAP_UPDATE_ALL, x, y - 1);
                setUpdateMap(MAP_UPDATE_ALL, x, y);
                setUpdateMap(MAP_UPDATE_ALL, x, y + 1);
            }
        }
    }

    /// <summary>Light level = open cells (road or pit) in the 3 × 3 neighbourhood, at most 8.</summary>
    public void createLightingMap()
    {
        for (int x = 0; x < DUNGEON_WIDTH; x++)
        {
            for (int y = 0; y < DUNGEON_HEIGHT; y++)
            {
                int n = 0;
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++)
                        if (isRoH(x + i, y + j)) n++;
                SetLightingMap(Math.Min(n, 8), x, y);
            }
        }
    }

    // ---- zones ---------------------------------------------------------------------------

    /// <summary>
    /// Rebuilds the sub map from its base and the placed units' zones: webs first, then treasure
    /// rooms, then soul-binding fields. Earlier zones keep cells where zones overlap.
    /// </summary>
    public void createSubMap(IPlacedUnits? dun)
    {
        mSubMapOld.clone(mSubMap);
        mSubMap.clone(mSubMapBase);
        int n = dun?.getNumOfPlayerUnits() ?? 0;

        for (int i = 0; i < n; i++)
        {
            var u = dun!.getPlacedUnit(i);
            if (u.getUnitType() == UNIT_TYPE_TRAP && u.getUnitID() == TRAP_SPIDER)
                StampZone(u.getMapX(), u.getMapY(), 2, MAP_SUB_SPIDER, MAP_SUB_SPIDER_C, centreChecked: true);
        }
        for (int i = 0; i < n; i++)
        {
            var u = dun!.getPlacedUnit(i);
            if (u.getUnitType() != UNIT_TYPE_TRAP) continue;
            if (u.getUnitID() == TRAP_MIMIC)
                StampZone(u.getMapX(), u.getMapY(), 3, MAP_SUB_TREASURE, MAP_SUB_TREASURE_C, centreChecked: false);
            else if (u.getUnitID() == TRAP_DRAGON)
                StampZone(u.getMapX(), u.getMapY(), 3, MAP_SUB_TREASURE, MAP_SUB_DRAGON_C, centreChecked: false);
        }
        for (int i = 0; i < n; i++)
        {
            var u = dun!.getPlacedUnit(i);
            bool torch = u.getUnitType() == UNIT_TYPE_TRAP && u.getUnitID() == TRAP_SOULTORCH;
            bool lich = u.getUnitType() == UNIT_TYPE_MONSTER && u.getUnitID() == UNIT_LICH;
            if (torch || lich)
                StampZone(u.getMapX(), u.getMapY(), 3, MAP_SUB_KONBAKU, MAP_SUB_KONBAKU_C, centreChecked: false);
        }
    }

    /// <summary>
    /// Writes one zone around (ux, uy), column by column. Radius 2 is the 5 × 5 square without its
    /// corners (21 cells); radius 3 the 7 × 7 square without three cells at each corner (37 cells).
    /// </summary>
    void StampZone(int ux, int uy, int radius, int value, int centre, bool centreChecked)
    {
        for (int dx = -radius; dx <= radius; dx++)
        {
            int adx = Math.Abs(dx);
            int half = radius == 2 ? (adx == 2 ? 1 : 2) : (adx == 3 ? 1 : adx == 2 ? 2 : 3);
            for (int dy = -half; dy <= half; dy++)
            {
                int x = ux + dx, y = uy + dy;
                if (getSubMap(x, y) == 0)
                {
                    if (dx != 0 || dy != 0) checkSubMap(value, x, y);
                    else if (centreChecked) checkSubMap(centre, x, y);
                    else mSubMap.setMap(centre, x, y);
                }
                if (mSubMap.getMap(x, y) != mSubMapOld.getMap(x, y)) setUpdateMap(MAP_UPDATE_ALL, x, y);
            }
        }
    }

    /// <summary>Writes a zone cell unless the cell was an entrance, a gate or a fixed zone.</summary>
    public void checkSubMap(int value, int x, int y)
    {
        int old = mSubMapOld.getMap(x, y);
        if (old is MAP_SUB_ENTRANCE or MAP_SUB_GATE or MAP_SUB_FIX_TREASURE or MAP_SUB_FIX_KONBAKU
            or MAP_SUB_FIX_SPIDER or MAP_SUB_FIX_SPIDER_C) return;
        mSubMap.setMap(value, x, y);
    }

    // ---- save and load -------------------------------------------------------------------

    /// <summary>Stores gates, mine rate, area and the terrain, deposit and base zone layers (index x × 45 + y).</summary>
    public void save(DungeonSaveDataPack pack)
    {
        pack.mEntranceX = [.. mEntranceX];
        pack.mEntranceY = [.. mEntranceY];
        pack.MineRate = MineRate;
        pack.Area = Area;
        pack.mMap = [.. mMap.Cells];
        pack.mMineMap = [.. mMineMap.Cells];
        pack.mSubMap = [.. mSubMapBase.Cells];
    }

    /// <summary>
    /// Restores the stored layers; pillars, light and zones are rebuilt afterwards by <see cref="updateMap"/>.
    /// Short lists repeat their last entry. A damaged snapshot cannot put unknown codes into the map:
    /// they read as earth, no deposit and no zone, and a gate off the grid stays closed.
    /// </summary>
    public void load(IPlacedUnits? dun, DungeonSaveDataPack pack)
    {
        mMap.resetMap(MAP_WALL);
        mSubMap.resetMap(MAP_SUB_NONE);
        mSubMapBase.resetMap(MAP_SUB_NONE);
        mDecoMap.resetMap(MAP_DECO_NONE);
        mMineMap.resetMap(0);
        for (int i = 0; i < GATE_MAX; i++)
        {
            int gx = i < pack.mEntranceX.Count ? pack.mEntranceX[i] : -1;
            int gy = i < pack.mEntranceY.Count ? pack.mEntranceY[i] : -1;
            if (!IsInside(gx, gy)) gx = gy = -1;
            mEntranceX[i] = gx;
            mEntranceY[i] = gy;
        }
        Area = pack.Area;
        MineRate = pack.MineRate;
        int bad = 0;
        for (int x = 0; x < DUNGEON_WIDTH; x++)
        {
            for (int y = 0; y < DUNGEON_HEIGHT; y++)
            {
                int i = x * DUNGEON_HEIGHT + y;
                int terrain = ReadLayer(pack.mMap, i);
                int mine = ReadLayer(pack.mMineMap, i);
                int sub = ReadLayer(pack.mSubMap, i);
                if (terrain is < MAP_WALL or > MAP_HOLE) (terrain, bad) = (MAP_WALL, bad + 1);
                if (mine != 0 && mine is < MAP_SUB_SOUL_S or > MAP_SUB_GOLD_L) (mine, bad) = (0, bad + 1);
                if (sub is < MAP_SUB_NONE or > MAP_SUB_FIX_SPIDER_C) (sub, bad) = (MAP_SUB_NONE, bad + 1);
                mMap.setMap(terrain, x, y);
                mMineMap.setMap(mine, x, y);
                mSubMapBase.setMap(sub, x, y);
            }
        }
        if (bad > 0) DebugLogger.SetDebugMessage("err load map : " + bad + " unknown cell codes", DebugLogger.MSG_ERROR);
        Revision++;
    }

    static int ReadLayer(List<int> list, int index) => list.Count == 0 ? 0 : Safty.check(list, index);
}
