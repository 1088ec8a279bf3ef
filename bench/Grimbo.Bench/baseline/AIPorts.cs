// The unit AI as it was before its searches were made incremental, kept unchanged (apart from its
// namespace) so that the benchmarks can time the two side by side in one run.
using Grimbo.Model.Dungeon;

namespace Grimbo.Bench.Baseline;

/// <summary>
/// What the shared path maps need of the stage: the dungeon's terrain, the two path maps and whether a
/// player unit that heroes can spot stands on a cell (the occupancy of the last sub-step).
/// The stage engine implements it; tests use a small fixture.
/// </summary>
public interface IAIMapStage
{
    DungeonMap getDungeonMap();

    /// <summary>The flyers' path map when <paramref name="isFlying"/>, else the walkers'.</summary>
    AIMap getAIMap(bool isFlying);

    /// <summary>A player unit that is alive, active and visible stands on the cell.</summary>
    bool isSightPlayerAt(int x, int y);
}

/// <summary>
/// The stage as a unit's AI sees it: everything a unit needs of its stage, plus the path maps and the
/// occupancy of the last sub-step. The stage engine implements it:
/// <list type="bullet">
/// <item><see cref="IAIMapStage.getAIMap"/>: its walkers' and flyers' <see cref="AIMap"/>, made anew at every scene start
/// (after the dungeon for the scene exists);</item>
/// <item><c>CreateAI(unit)</c> returns <c>new AIEngine(unit, this)</c>;</item>
/// <item><c>IsGateClose(isFlying, gate)</c> is <c>getAIMap(isFlying).IsGateClose(gate)</c>;</item>
/// <item><c>RebuildSightWeightMaps()</c> runs <see cref="AIMap.CreateSightWeightMap"/> of both maps on the dungeon map;</item>
/// <item>the lord is reachable when <c>getAIMap(false).CreateStepMap(gate)</c> leaves his cell below 999 for some gate.</item>
/// </list>
/// </summary>
public interface IAIStage : Grimbo.Model.Units.IBattleStage, IAIMapStage
{
    /// <summary>The unit the player has selected; only its AI writes traces to the debug log.</summary>
    Grimbo.Model.Units.BattleUnit? SelectedUnit => null;

    DungeonMap IAIMapStage.getDungeonMap() => getDungeon().Map;

    bool IAIMapStage.isSightPlayerAt(int x, int y)
    {
        var u = getPlayerMap(x, y);
        return u != null && u.getIsAlive() && u.getIsSight() && !u.IsSpent;
    }
}
