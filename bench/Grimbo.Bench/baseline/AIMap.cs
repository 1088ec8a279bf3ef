// The unit AI as it was before its searches were made incremental, kept unchanged (apart from its
// namespace) so that the benchmarks can time the two side by side in one run.
using Grimbo.Model.Core;
using Grimbo.Model.Debug;
using Grimbo.Model.Dungeon;

namespace Grimbo.Bench.Baseline;

/// <summary>
/// The stage's shared path maps for one kind of mover (walkers or flyers): the distance from each
/// gate's entrance, the cost of seeing across each cell, and what the heroes have seen so far.
/// Built anew at every scene start, so it reflects the dungeon as it was dug at that moment.
/// </summary>
public class AIMap
{
    public const int W = DungeonMap.DUNGEON_WIDTH;
    public const int H = DungeonMap.DUNGEON_HEIGHT;

    /// <summary>Value of a cell no route reaches.</summary>
    public const int NOT_REACHED = 999;

    /// <summary>Fills from a gate have no practical limit.</summary>
    const int GATE_LIMIT = 9999;

    readonly List<GameMap<int>> mStepMap = new(DungeonMap.GATE_MAX);
    readonly List<bool> mIsGateClose = new(DungeonMap.GATE_MAX);
    readonly AIHeroMap mHeroMap;
    readonly bool mIsFlying;
    readonly IAIMapStage mEngine;
    readonly StepFill mFill = new();

    /// <summary>Cost of seeing across each cell: 1 in the open, 2 in a narrow corridor, 999 where sight cannot pass.</summary>
    public GameMap<int> SightWeightMap { get; } = new(NOT_REACHED, W, H);

    public AIMap(IAIMapStage eng, bool isFlying)
    {
        mEngine = eng;
        mIsFlying = isFlying;
        for (int gate = 0; gate < DungeonMap.GATE_MAX; gate++)
        {
            mStepMap.Add(new GameMap<int>(NOT_REACHED, W, H));
            CreateStepMap(gate);
            mIsGateClose.Add(false);
        }
        mHeroMap = new AIHeroMap(W, H, eng);
    }

    public bool IsFlying => mIsFlying;

    /// <summary>Refills the gate's distance map from its entrance; a gate that does not exist stays unreached everywhere.</summary>
    public void CreateStepMap(int gate)
    {
        var map = StepMap(gate);
        map.resetMap(NOT_REACHED);
        var dmap = mEngine.getDungeonMap();
        gate = Safty.check(gate, 0, DungeonMap.GATE_MAX - 1);
        int ex = dmap.getEntranceX(gate), ey = dmap.getEntranceY(gate);
        if (ex == -1) return;
        mFill.Fill(map, dmap, ex, ey, 0, GATE_LIMIT, mIsFlying);
    }

    public GameMap<int> StepMap(int gate) => Safty.check(mStepMap, gate)!;

    public int getStepMap(int gate, int x, int y) => StepMap(gate).getMap(x, y);

    /// <summary>Heroes found nothing to explore from this gate; it stays closed for the rest of the scene.</summary>
    public void GateClose(int gate) => Safty.setcheck(mIsGateClose, gate, true);

    public bool IsGateClose(int gate) => Safty.check(mIsGateClose, gate);

    /// <summary>
    /// Open cells cost 1 of sight, or 2 when more than one of their four neighbours is closed (narrow
    /// corridors hide more); closed cells 999. Open means passable for a flyer.
    /// </summary>
    public void CreateSightWeightMap(DungeonMap map)
    {
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                if (!map.isWalkable(x, y, true))
                {
                    SightWeightMap.setMap(NOT_REACHED, x, y);
                    continue;
                }
                int closed = 0;
                if (!map.isWalkable(x + 1, y, true)) closed++;
                if (!map.isWalkable(x, y + 1, true)) closed++;
                if (!map.isWalkable(x - 1, y, true)) closed++;
                if (!map.isWalkable(x, y - 1, true)) closed++;
                SightWeightMap.setMap(closed > 1 ? 2 : 1, x, y);
            }
        }
    }

    public AIHeroMap getHeroMap() => mHeroMap;

    internal static void SafetyExit() => DebugLogger.SetDebugMessage("**** safety exit loop ****", DebugLogger.MSG_ERROR);
}
