using Grimbo.Model.Units;

namespace Grimbo.Model.Dungeon;

/// <summary>
/// The part of the player's progress that the dungeon and its units read and feed: the current
/// stage, the levels, plus values and love of the kinds, experience, unlocks, gems and missions.
/// The player progress implements it.
/// </summary>
public interface IDungeonProgress : IMissionCounter
{
    int CurrentStageType { get; }
    int CurrentStage { get; }
    int CurrentWave { get; }
    int Gems { get; set; }

    int GetUnitLV(int id);
    int GetUnitPlus(int id);
    int GetUnitLove(int id);
    int GetTrapLV(int id);
    int GetTrapPlus(int id);
    int GetTrapLove(int id);

    /// <summary>Adds experience to the kind of a monster (type 1) or trap (type 3).</summary>
    void AcquiresExp(int type, int id, int exp);

    /// <summary>Applies at most one pending level-up of the unit's kind; true when it did.</summary>
    bool CheckLevelUp(BattleUnit unit);

    int NumOfUnlockMonster();
    int GetUnlockMonster(int i);
    int NumOfUnlockTrap();
    int GetUnlockTrap(int i);
}
