using System.Text.Json.Serialization;
using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Persist;

/// <summary>
/// The player's progress as stored in a save slot. The property names and their order are the slot's
/// JSON text: never rename, reorder or insert one. <see cref="UserData"/> is the live instance; a save
/// copies it into a plain record, a load copies a parsed record into it.
/// </summary>
public class SaveDataPack
{
    public const int SAVE_DATA_VER_092 = 92;
    public const int SAVE_DATA_VER_099 = 99;
    public const int SAVE_DATA_VER = 99;

    public const int NUMOF_SYS_UNLOCK = 30;
    public const int DEFAULT_GEMS = 50;
    public const int DEFAULT_LEVEL_CAP = 50;

    // Story stage 8 (index) cleared on an old save unlocks stage 9 and lord power 3, which came later.
    const int MIGRATE_CLEARED_STAGE = 8;
    const int MIGRATE_UNLOCK_STAGE = 9;
    const int MIGRATE_UNLOCK_POWER = 3;

    GameData? mData;
    ICalendar? mCalendar;

    public int Ver { get; set; }
    public int Gems { get; set; }
    public int DefaultSpeed { get; set; }
    public int CurrentStageType { get; set; }
    public int CurrentStage { get; set; }
    public int CurrentWave { get; set; }
    public List<int> UnlockUnits { get; set; } = [];
    public List<int> UnitPlus { get; set; } = [];
    public List<int> UnitLV { get; set; } = [];
    public List<int> UnitExp { get; set; } = [];
    public List<bool> IsNewUnits { get; set; } = [];
    public List<bool> IsEndedUnitTut { get; set; } = [];
    public List<int> UnitLove { get; set; } = [];
    public List<int> UnlockTraps { get; set; } = [];
    public List<int> TrapPlus { get; set; } = [];
    public List<int> TrapLV { get; set; } = [];
    public List<int> TrapExp { get; set; } = [];
    public List<int> UnlockPowers { get; set; } = [];
    public List<bool> IsNewTraps { get; set; } = [];
    public List<bool> IsEndedTrapTut { get; set; } = [];
    public List<int> TrapLove { get; set; } = [];
    public List<bool> IsNewPowers { get; set; } = [];
    public List<bool> IsSysUnlock { get; set; } = [];
    public List<bool> UnlockedStage { get; set; } = [];
    public List<bool> ClearedStage { get; set; } = [];
    public List<bool> IsEventSkip { get; set; } = [];
    public List<bool> UnlockedStage_Extra { get; set; } = [];
    public List<bool> ClearedStage_Extra { get; set; } = [];
    public List<bool> IsEventSkip_Extra { get; set; } = [];
    public List<int> EndedEvent { get; set; } = [];
    public List<int> Achievement { get; set; } = [];
    public List<bool> IsAcquiredReward { get; set; } = [];
    public int rewardGachaCount { get; set; }
    public int rewardTimeStamp_Y { get; set; }
    public int rewardTimeStamp_M { get; set; }
    public int rewardTimeStamp_D { get; set; }
    public int LevelCap { get; set; }
    public DungeonSaveDataPack mDungeonSave { get; set; } = new();
    public MissionSaveDataPack mMissionSave { get; set; } = new();

    /// <summary>
    /// A bare record, as the JSON reader makes it: every member 0, false or empty until read or
    /// initialised (sized by the registered master data then).
    /// </summary>
    public SaveDataPack() { }

    /// <summary>A record sized by <paramref name="data"/> and stamped with <paramref name="calendar"/>'s date when initialised.</summary>
    public SaveDataPack(GameData data, ICalendar calendar)
    {
        mData = data;
        mCalendar = calendar;
    }

    /// <summary>The master data that sizes the per-kind lists.</summary>
    protected GameData Data => mData ??= GameData.get();

    /// <summary>Today's local date; a bare record without a calendar stamps none.</summary>
    protected (int Year, int Month, int Day) Today() => mCalendar?.Today() ?? (0, 0, 0);

    /// <summary>An empty record sized and dated like this one.</summary>
    public SaveDataPack NewRecord() => new(Data, mCalendar ?? NoCalendar.Instance);

    sealed class NoCalendar : ICalendar
    {
        public static readonly NoCalendar Instance = new();
        public (int Year, int Month, int Day) Today() => (0, 0, 0);
    }

    /// <summary>New-game values, the per-kind lists sized from the master data.</summary>
    public void init()
    {
        var d = Data;
        int monsters = d.getNumOfMonsters();
        int traps = d.getNumOfTraps();
        int powers = d.getNumOfPower();
        int stages = d.getNumOfWaveData(GameData.STAGE_TYPE_STORY);
        int extras = d.getNumOfWaveData(GameData.STAGE_TYPE_EXTRA);
        int achievements = d.NumOfAchievement;

        Ver = SAVE_DATA_VER;
        Gems = DEFAULT_GEMS;
        DefaultSpeed = 1;
        CurrentStageType = 0;
        CurrentStage = -1;
        CurrentWave = 0;
        UnlockUnits = [];
        UnitPlus = Filled(monsters, 0);
        UnitLV = Filled(monsters, 0);
        UnitExp = Filled(monsters, 0);
        IsNewUnits = Filled(monsters, true);
        IsEndedUnitTut = Filled(monsters, false);
        UnitLove = Filled(monsters, 0);
        UnlockTraps = [];
        TrapPlus = Filled(traps, 0);
        TrapLV = Filled(traps, 0);
        TrapExp = Filled(traps, 0);
        UnlockPowers = [];
        IsNewTraps = Filled(traps, true);
        IsEndedTrapTut = Filled(traps, false);
        TrapLove = Filled(traps, 0);
        IsNewPowers = Filled(powers, true);
        IsSysUnlock = Filled(NUMOF_SYS_UNLOCK, false);
        UnlockedStage = Filled(stages, false);
        if (stages > 0) UnlockedStage[0] = true;
        ClearedStage = Filled(stages, false);
        IsEventSkip = Filled(stages, false);
        UnlockedStage_Extra = Filled(extras, false);
        ClearedStage_Extra = Filled(extras, false);
        IsEventSkip_Extra = Filled(extras, false);
        EndedEvent = [];
        Achievement = Filled(achievements, 0);
        IsAcquiredReward = Filled(achievements, false);
        rewardGachaCount = 0;
        (rewardTimeStamp_Y, rewardTimeStamp_M, rewardTimeStamp_D) = Today();
        LevelCap = DEFAULT_LEVEL_CAP;
        mDungeonSave = new DungeonSaveDataPack();
        mMissionSave = new MissionSaveDataPack();
    }

    static List<T> Filled<T>(int n, T value)
    {
        var l = new List<T>(n);
        for (int i = 0; i < n; i++) l.Add(value);
        return l;
    }

    /// <summary>
    /// Makes this record equal to <paramref name="pack"/>, sized by the current master data: per-kind
    /// lists are copied element by element (surplus entries land on the last one, missing entries keep
    /// their new-game value). When loading a record older than this version, the stage and power that
    /// came later are granted and the fields that came with this version keep their new-game values.
    /// </summary>
    public void Copy(SaveDataPack pack, bool isLoadMode)
    {
        init();
        Gems = pack.Gems;
        CurrentStage = pack.CurrentStage;
        CurrentWave = pack.CurrentWave;
        DefaultSpeed = pack.DefaultSpeed;

        UnlockUnits = [.. pack.UnlockUnits];
        UnlockTraps = [.. pack.UnlockTraps];
        UnlockPowers = [.. pack.UnlockPowers];
        EndedEvent = [.. pack.EndedEvent];

        Safty.CloneList(UnitPlus, pack.UnitPlus);
        Safty.CloneList(UnitLV, pack.UnitLV);
        Safty.CloneList(UnitExp, pack.UnitExp);
        Safty.CloneList(IsNewUnits, pack.IsNewUnits);
        Safty.CloneList(IsEndedUnitTut, pack.IsEndedUnitTut);
        Safty.CloneList(UnitLove, pack.UnitLove);
        Safty.CloneList(TrapPlus, pack.TrapPlus);
        Safty.CloneList(TrapLV, pack.TrapLV);
        Safty.CloneList(TrapExp, pack.TrapExp);
        Safty.CloneList(IsNewTraps, pack.IsNewTraps);
        Safty.CloneList(IsEndedTrapTut, pack.IsEndedTrapTut);
        Safty.CloneList(TrapLove, pack.TrapLove);
        Safty.CloneList(IsNewPowers, pack.IsNewPowers);
        Safty.CloneList(IsSysUnlock, pack.IsSysUnlock);
        Safty.CloneList(UnlockedStage, pack.UnlockedStage);
        Safty.CloneList(ClearedStage, pack.ClearedStage);
        Safty.CloneList(IsEventSkip, pack.IsEventSkip);

        mDungeonSave = new DungeonSaveDataPack();
        mDungeonSave.Copy(pack.mDungeonSave);
        mMissionSave = new MissionSaveDataPack();
        mMissionSave.Copy(pack.mMissionSave);

        Safty.CloneList(Achievement, pack.Achievement);
        Safty.CloneList(IsAcquiredReward, pack.IsAcquiredReward);

        if (isLoadMode && pack.Ver < SAVE_DATA_VER_099)
        {
            if (Safty.check(ClearedStage, MIGRATE_CLEARED_STAGE))
            {
                Safty.setcheck(UnlockedStage, MIGRATE_UNLOCK_STAGE, true);
                if (!UnlockPowers.Contains(MIGRATE_UNLOCK_POWER)) UnlockPowers.Add(MIGRATE_UNLOCK_POWER);
            }
            return;
        }

        rewardGachaCount = pack.rewardGachaCount;
        rewardTimeStamp_Y = pack.rewardTimeStamp_Y;
        rewardTimeStamp_M = pack.rewardTimeStamp_M;
        rewardTimeStamp_D = pack.rewardTimeStamp_D;
        CurrentStageType = pack.CurrentStageType;
        Safty.CloneList(UnlockedStage_Extra, pack.UnlockedStage_Extra);
        Safty.CloneList(ClearedStage_Extra, pack.ClearedStage_Extra);
        Safty.CloneList(IsEventSkip_Extra, pack.IsEventSkip_Extra);
    }

    /// <summary>Fresh, empty snapshots before the owners fill them for a save.</summary>
    public void BeforeSave()
    {
        mDungeonSave = new DungeonSaveDataPack();
        mMissionSave = new MissionSaveDataPack();
    }

    /// <summary>Fresh, empty snapshots before a load.</summary>
    public void BeforeLoad()
    {
        mDungeonSave = new DungeonSaveDataPack();
        mMissionSave = new MissionSaveDataPack();
    }
}

/// <summary>The mission tracker as stored in a save slot: member names and order are the slot's JSON text.</summary>
public sealed class MissionSaveDataPack
{
    /// <summary>Ids of the active missions, in activation order.</summary>
    public List<int> CurrentMission { get; set; } = [];

    /// <summary>Progress of each active mission, same order.</summary>
    public List<int> MissionAchievementLevel { get; set; } = [];

    /// <summary>Carried along; nothing reads it.</summary>
    public List<bool> IsCompletedMission { get; set; } = [];

    public void Copy(MissionSaveDataPack pack)
    {
        CurrentMission = [.. pack.CurrentMission];
        MissionAchievementLevel = [.. pack.MissionAchievementLevel];
        IsCompletedMission = [.. pack.IsCompletedMission];
    }
}
