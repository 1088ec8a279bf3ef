using Grimbo.Model.Data;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Persist;

/// <summary>
/// Checks a parsed save record before anything of it reaches the live progress: every list present
/// and of a believable length, ids inside the master tables, positions on the grid, finite buffs.
/// Shorter per-kind lists are fine (a save from before new kinds were added); absurd ones are damage.
/// </summary>
public static class SaveDataCheck
{
    /// <summary>No list of a save comes near this; a longer one is damage, not progress.</summary>
    public const int MAX_LIST = 4096;

    const int CELLS = DungeonMap.DUNGEON_WIDTH * DungeonMap.DUNGEON_HEIGHT;

    public static void Check(SaveDataPack p, GameData data)
    {
        if (p.CurrentStageType is < GameData.STAGE_TYPE_STORY or > GameData.STAGE_TYPE_DEBUG)
            Fail($"\"CurrentStageType\" is {p.CurrentStageType}");
        if (p.CurrentWave < 0) Fail($"\"CurrentWave\" is {p.CurrentWave}");

        Ids(p.UnlockUnits, nameof(p.UnlockUnits), data.getNumOfMonsters());
        Ids(p.UnlockTraps, nameof(p.UnlockTraps), data.getNumOfTraps());
        Ids(p.UnlockPowers, nameof(p.UnlockPowers), data.getNumOfPower());
        Sized(p.EndedEvent, nameof(p.EndedEvent));
        Sized(p.UnitPlus, nameof(p.UnitPlus));
        Sized(p.UnitLV, nameof(p.UnitLV));
        Sized(p.UnitExp, nameof(p.UnitExp));
        Sized(p.IsNewUnits, nameof(p.IsNewUnits));
        Sized(p.IsEndedUnitTut, nameof(p.IsEndedUnitTut));
        Sized(p.UnitLove, nameof(p.UnitLove));
        Sized(p.TrapPlus, nameof(p.TrapPlus));
        Sized(p.TrapLV, nameof(p.TrapLV));
        Sized(p.TrapExp, nameof(p.TrapExp));
        Sized(p.IsNewTraps, nameof(p.IsNewTraps));
        Sized(p.IsEndedTrapTut, nameof(p.IsEndedTrapTut));
        Sized(p.TrapLove, nameof(p.TrapLove));
        Sized(p.IsNewPowers, nameof(p.IsNewPowers));
        Sized(p.IsSysUnlock, nameof(p.IsSysUnlock));
        Sized(p.UnlockedStage, nameof(p.UnlockedStage));
        Sized(p.ClearedStage, nameof(p.ClearedStage));
        Sized(p.IsEventSkip, nameof(p.IsEventSkip));
        Sized(p.UnlockedStage_Extra, nameof(p.UnlockedStage_Extra));
        Sized(p.ClearedStage_Extra, nameof(p.ClearedStage_Extra));
        Sized(p.IsEventSkip_Extra, nameof(p.IsEventSkip_Extra));
        Sized(p.Achievement, nameof(p.Achievement));
        Sized(p.IsAcquiredReward, nameof(p.IsAcquiredReward));

        CheckDungeon(p.mDungeonSave ?? Fail<DungeonSaveDataPack>("\"mDungeonSave\" is null"), data);
        CheckMissions(p.mMissionSave ?? Fail<MissionSaveDataPack>("\"mMissionSave\" is null"));
    }

    static void CheckDungeon(DungeonSaveDataPack d, GameData data)
    {
        Sized(d.mEntranceX, "mEntranceX", DungeonMap.GATE_MAX * 4);
        Sized(d.mEntranceY, "mEntranceY", DungeonMap.GATE_MAX * 4);
        Sized(d.mMap, "mMap", CELLS);
        Sized(d.mMineMap, "mMineMap", CELLS);
        Sized(d.mSubMap, "mSubMap", CELLS);
        Sized(d.mUnits, "mUnits", CELLS);
        if (d.NumOfUnits < 0) Fail($"\"NumOfUnits\" is {d.NumOfUnits}");
        if (d.UnitCap < 0) Fail($"\"UnitCap\" is {d.UnitCap}");
        for (int i = 0; i < d.mUnits.Count; i++)
        {
            var u = d.mUnits[i] ?? Fail<UnitSaveDataPack>($"unit {i} is null");
            string at = $"unit {i}";
            int count = u.mUnitType switch
            {
                Unit.MONSTER => data.getNumOfMonsters(),
                Unit.TRAP => data.getNumOfTraps(),
                _ => Fail<int>($"{at} has unit type {u.mUnitType}"),
            };
            if (u.mUnitID < 0 || (count > 0 && u.mUnitID >= count)) Fail($"{at} has unit id {u.mUnitID}");
            if (u.mHomeX < 0 || u.mHomeX >= DungeonMap.DUNGEON_WIDTH || u.mHomeY < 0 || u.mHomeY >= DungeonMap.DUNGEON_HEIGHT)
                Fail($"{at} has its home off the grid ({u.mHomeX}, {u.mHomeY})");
            if (u.mLevel < 0) Fail($"{at} has level {u.mLevel}");
            if (!float.IsFinite(u.mAbuf) || !float.IsFinite(u.mDbuf)) Fail($"{at} has a buff that is not a number");
        }
    }

    static void CheckMissions(MissionSaveDataPack m)
    {
        Sized(m.CurrentMission, "CurrentMission");
        Sized(m.MissionAchievementLevel, "MissionAchievementLevel");
        Sized(m.IsCompletedMission, "IsCompletedMission");
        if (m.CurrentMission.Count != m.MissionAchievementLevel.Count)
            Fail($"{m.CurrentMission.Count} active missions but {m.MissionAchievementLevel.Count} progress values");
    }

    static void Ids(List<int>? list, string name, int count)
    {
        Sized(list, name);
        foreach (int id in list!)
            if (id < 0 || (count > 0 && id >= count)) Fail($"\"{name}\" holds id {id}, outside the table of {count}");
    }

    static void Sized<T>(List<T>? list, string name, int max = MAX_LIST)
    {
        if (list == null) Fail($"\"{name}\" is null");
        else if (list.Count > max) Fail($"\"{name}\" has {list.Count} entries, more than {max}");
    }

    static void Fail(string reason) => throw new SaveDataException(reason);

    static T Fail<T>(string reason) => throw new SaveDataException(reason);
}
