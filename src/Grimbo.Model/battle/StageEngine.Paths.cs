using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

// The path maps of the stage and the units' brains.
public sealed partial class StageEngine
{
    /// <summary>Step value of a cell no route from the gate reaches.</summary>
    public const int NOT_REACHED = 999;

    // HACK: until the unit AI's path maps are wired in, the gate flags live here and reachability is a
    // plain flood fill over walkable cells; the brains are the idle stand-in.
    readonly bool[] mGateClose = new bool[DungeonMap.GATE_MAX * 2];
    readonly Queue<(int X, int Y)> mFill = new();
    readonly bool[] mSeen = new bool[W * H];

    void NewPathMaps() => Array.Clear(mGateClose);

    public bool IsGateClose(bool isFlying, int gate) =>
        gate >= 0 && gate < DungeonMap.GATE_MAX && mGateClose[(isFlying ? DungeonMap.GATE_MAX : 0) + gate];

    public void RebuildSightWeightMaps() { }

    public IUnitAI CreateAI(BattleUnit unit) => new StandInAI();

    /// <summary>Some gate's corridors reach the lord's cell for a walking hero.</summary>
    public bool CanOpenDungeon()
    {
        var lord = mDungeon.getGrimbo();
        if (lord == null) return false;
        for (int gate = 0; gate < DungeonMap.GATE_MAX; gate++)
            if (Reaches(gate, lord.getMapX(), lord.getMapY())) return true;
        return false;
    }

    bool Reaches(int gate, int tx, int ty)
    {
        var map = mDungeon.Map;
        int ex = map.getEntranceX(gate), ey = map.getEntranceY(gate);
        if (ex == -1) return false;
        Array.Clear(mSeen);
        mFill.Clear();
        mFill.Enqueue((ex, ey));
        mSeen[ey * W + ex] = true;
        while (mFill.Count > 0)
        {
            var (x, y) = mFill.Dequeue();
            if (x == tx && y == ty) return true;
            foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)])
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= W || ny >= H || mSeen[ny * W + nx] || !map.isWalkable(nx, ny, false)) continue;
                mSeen[ny * W + nx] = true;
                mFill.Enqueue((nx, ny));
            }
        }
        return false;
    }
}
