using Grimbo.Model.AI;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

// The path maps of the stage and the units' brains.
public sealed partial class StageEngine
{
    AIMap mAIMap = null!;
    AIMap mAIMap_Flying = null!;

    /// <summary>Fresh walking and flying path maps over the dungeon as it is now.</summary>
    void NewPathMaps()
    {
        mAIMap = new AIMap(this, false);
        mAIMap_Flying = new AIMap(this, true);
    }

    public AIMap getAIMap(bool isFlying) => isFlying ? mAIMap_Flying : mAIMap;

    public bool IsGateClose(bool isFlying, int gate) => getAIMap(isFlying).IsGateClose(gate);

    public void RebuildSightWeightMaps()
    {
        var map = mDungeon.Map;
        mAIMap.CreateSightWeightMap(map);
        mAIMap_Flying.CreateSightWeightMap(map);
    }

    public IUnitAI CreateAI(BattleUnit unit) => new AIEngine(unit, this);

    /// <summary>Some gate's corridors reach the lord's cell for a walking hero.</summary>
    public bool CanOpenDungeon()
    {
        var lord = mDungeon.getGrimbo();
        if (lord == null) return false;
        for (int gate = 0; gate < DungeonMap.GATE_MAX; gate++)
        {
            mAIMap.CreateStepMap(gate);
            if (mAIMap.getStepMap(gate, lord.getMapX(), lord.getMapY()) != AIMap.NOT_REACHED) return true;
        }
        return false;
    }
}
