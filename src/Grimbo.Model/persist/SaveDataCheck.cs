using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;

namespace Grimbo.Model.Persist;

/// <summary>
/// Checks a parsed save record before anything of it reaches the live progress: every list present
/// and of a believable length, ids inside the master tables, positions on the grid, finite buffs.
/// Shorter per-kind lists are fine (a save from before new kinds were added); absurd ones are damage.
/// Every number is bounded to what the game can make: one out of range is brought into range where
/// that is harmless (a level above the cap, a negative count of souls, a speed of a million, which
/// would keep the battle from ever returning a frame), and refused where it would change what the save
/// means (a stage or wave that does not exist, an unknown mission).
/// </summary>
public static class SaveDataCheck
{
    /// <summary>No list of a save comes near this; a longer one is damage, not progress.</summary>
    public const int MAX_LIST = 4096;

    /// <summary>No count of gems, souls, coins, experience or plus comes near this in play; more is damage (and would overflow when added to).</summary>
    public const int MAX_COUNT = 999_999_999;

    /// <summary>A dungeon never holds more units than this.</summary>
    public const int MAX_UNIT_CAP = 1000;

    /// <summary>The deposit rate of a map (the shipped maps use up to a few hundred).</summary>
    public const int MAX_MINE_RATE = 100_000;

    /// <summary>The numbered areas of the grid.</summary>
    public const int MAX_AREA = 1000;

    /// <summary>A buff factor stays within this.</summary>
    public const float MAX_BUFF = 100f;

    const int CELLS = DungeonMap.DUNGEON_WIDTH * DungeonMap.DUNGEON_HEIGHT;

    /// <summary>
    /// Checks <paramref name="p"/> against <paramref name="data"/> and brings harmless values into range in
    /// place. Throws <see cref="SaveDataException"/> for a record that cannot be used; returns one line per
    /// value it changed ("\"DefaultSpeed\" is 1000000, outside 1..3: read as 3").
    /// </summary>
    public static List<string> Check(SaveDataPack p, GameData data)
    {
        var notes = new List<string>();
        if (p.CurrentStageType is < GameData.STAGE_TYPE_STORY or > GameData.STAGE_TYPE_DEBUG)
            Fail($"\"CurrentStageType\" is {p.CurrentStageType}");
        if (p.CurrentWave < 0) Fail($"\"CurrentWave\" is {p.CurrentWave}");
        CheckStage(notes, p, data);
        p.Gems = Bound(notes, "Gems", p.Gems, 0, MAX_COUNT);
        // The speed buttons set 1 to 3; 0 is the pause, never a default.
        p.DefaultSpeed = Bound(notes, "DefaultSpeed", p.DefaultSpeed, 1, ConfigData.GAME_SPD_MAX);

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

        Distinct(notes, p.UnlockUnits, nameof(p.UnlockUnits));
        Distinct(notes, p.UnlockTraps, nameof(p.UnlockTraps));
        Distinct(notes, p.UnlockPowers, nameof(p.UnlockPowers));
        if (p.UnlockUnits.Remove(Unit.UNIT_GRIMBO)) notes.Add("\"UnlockUnits\" listed the lord: dropped");
        BoundAll(notes, p.UnitLV, nameof(p.UnitLV), 0, SaveDataPack.DEFAULT_LEVEL_CAP);
        BoundAll(notes, p.TrapLV, nameof(p.TrapLV), 0, SaveDataPack.DEFAULT_LEVEL_CAP);
        BoundAll(notes, p.UnitPlus, nameof(p.UnitPlus), 0, MAX_COUNT);
        BoundAll(notes, p.TrapPlus, nameof(p.TrapPlus), 0, MAX_COUNT);
        BoundAll(notes, p.UnitExp, nameof(p.UnitExp), 0, MAX_COUNT);
        BoundAll(notes, p.TrapExp, nameof(p.TrapExp), 0, MAX_COUNT);
        BoundAll(notes, p.UnitLove, nameof(p.UnitLove), 0, UserData.LOVE_MAX);
        BoundAll(notes, p.TrapLove, nameof(p.TrapLove), 0, UserData.LOVE_MAX);
        BoundAll(notes, p.Achievement, nameof(p.Achievement), 0, MAX_COUNT);
        // A count outside 0..3 can only be damage: it reads as today's draws all made, which is what a
        // negative count already meant, and the next day starts afresh.
        if (p.rewardGachaCount is < 0 or > UserData.REWARD_GACHA_PER_DAY)
        {
            notes.Add($"\"rewardGachaCount\" is {p.rewardGachaCount}, outside 0..{UserData.REWARD_GACHA_PER_DAY}: read as {UserData.REWARD_GACHA_PER_DAY}");
            p.rewardGachaCount = UserData.REWARD_GACHA_PER_DAY;
        }
        if (p.rewardTimeStamp_Y is < 0 or > 9999 || p.rewardTimeStamp_M is < 0 or > 12 || p.rewardTimeStamp_D is < 0 or > 31)
        {
            // A stamp far in the future would hold the counter for ever: no date reads as long ago.
            notes.Add($"the rewarded-draw date (\"rewardTimeStamp_Y\", \"_M\", \"_D\") {p.rewardTimeStamp_Y}-{p.rewardTimeStamp_M}-{p.rewardTimeStamp_D} is no date: read as none");
            (p.rewardTimeStamp_Y, p.rewardTimeStamp_M, p.rewardTimeStamp_D) = (0, 0, 0);
        }

        CheckDungeon(notes, p.mDungeonSave ?? Fail<DungeonSaveDataPack>("\"mDungeonSave\" is null"), data);
        CheckMissions(notes, p.mMissionSave ?? Fail<MissionSaveDataPack>("\"mMissionSave\" is null"), data);
        return notes;
    }

    /// <summary>
    /// The stage is stage selection, not yet chosen, or one of the tables, and the wave one of its waves.
    /// Any other stage or wave (the content has fewer now, or damage) reads as stage selection: the player
    /// keeps every unlock and chooses again, where a refusal would start a new game.
    /// </summary>
    static void CheckStage(List<string> notes, SaveDataPack p, GameData data)
    {
        int stage = p.CurrentStage;
        if (stage is -1 or UserData.STAGEID_SELECT) return;
        // An older record's stage type is not read: its stage is a story stage.
        int type = p.Ver < SaveDataPack.SAVE_DATA_VER_099 ? GameData.STAGE_TYPE_STORY : p.CurrentStageType;
        int stages = data.getNumOfWaveData(type);
        int waves = stage >= 0 && stage < stages ? data.getWaveData(type, stage)?.getNumOfWaveData() ?? 0 : 0;
        string? why = stage < 0 || stage >= stages ? $"\"CurrentStage\" is {stage}, not a stage of type {type} (0..{stages - 1})"
            // A stage whose file is missing has no waves to compare with.
            : waves > 0 && p.CurrentWave >= waves ? $"\"CurrentWave\" is {p.CurrentWave}, but stage {type}:{stage} has {waves} waves"
            : null;
        if (why == null) return;
        notes.Add(why + ": read as stage selection");
        p.CurrentStage = UserData.STAGEID_SELECT;
        p.CurrentWave = 0;
    }

    static void CheckDungeon(List<string> notes, DungeonSaveDataPack d, GameData data)
    {
        Sized(d.mEntranceX, "mEntranceX", DungeonMap.GATE_MAX * 4);
        Sized(d.mEntranceY, "mEntranceY", DungeonMap.GATE_MAX * 4);
        Sized(d.mMap, "mMap", CELLS);
        Sized(d.mMineMap, "mMineMap", CELLS);
        Sized(d.mSubMap, "mSubMap", CELLS);
        Sized(d.mUnits, "mUnits", CELLS);
        if (d.NumOfUnits < 0) Fail($"\"NumOfUnits\" is {d.NumOfUnits}");
        if (d.UnitCap < 0) Fail($"\"UnitCap\" is {d.UnitCap}");
        if (d.mGameMode is < GrimboMain.MODE_NONE or > GrimboMain.MODE_BATTLE) Fail($"\"mGameMode\" is {d.mGameMode}");
        d.Soul = Bound(notes, "Soul", d.Soul, 0, MAX_COUNT);
        d.Coins = Bound(notes, "Coins", d.Coins, 0, MAX_COUNT);
        d.NumOfUnits = Bound(notes, "NumOfUnits", d.NumOfUnits, 0, CELLS);
        d.UnitCap = Bound(notes, "UnitCap", d.UnitCap, 0, MAX_UNIT_CAP);
        d.MineRate = Bound(notes, "MineRate", d.MineRate, 0, MAX_MINE_RATE);
        d.Area = Bound(notes, "Area", d.Area, 0, MAX_AREA);
        // A gate off the grid cannot be restored: the dungeon opens without it, and the check says so.
        for (int i = 0; i < Math.Min(DungeonMap.GATE_MAX, Math.Min(d.mEntranceX.Count, d.mEntranceY.Count)); i++)
        {
            int gx = d.mEntranceX[i], gy = d.mEntranceY[i];
            if ((gx, gy) == (-1, -1) || gx >= 0 && gx < DungeonMap.DUNGEON_WIDTH && gy >= 0 && gy < DungeonMap.DUNGEON_HEIGHT) continue;
            notes.Add($"gate {i} at ({gx}, {gy}) is off the {DungeonMap.DUNGEON_WIDTH} × {DungeonMap.DUNGEON_HEIGHT} grid: read as no gate");
            d.mEntranceX[i] = d.mEntranceY[i] = -1;
        }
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
            u.mLevel = Bound(notes, at + " level", u.mLevel, 0, SaveDataPack.DEFAULT_LEVEL_CAP);
            // World units, 32 a cell: a unit far off the grid is put back at its reach (it walks home at the
            // next creation mode). Either sign of y is taken, as tools that count y upwards write it.
            const int W = DungeonMap.DUNGEON_WIDTH * DungeonMap.CHIPSIZE, H = DungeonMap.DUNGEON_HEIGHT * DungeonMap.CHIPSIZE;
            u.mPosX = Bound(notes, at + " x", u.mPosX, -W, W);
            u.mPosY = Bound(notes, at + " y", u.mPosY, -H, H);
            u.mAchievements = Bound(notes, at + " ranking score", u.mAchievements, 0, MAX_COUNT);
            u.mAbuf = Bound(notes, at + " attack buff", u.mAbuf);
            u.mDbuf = Bound(notes, at + " defence buff", u.mDbuf);
        }
    }

    static void CheckMissions(List<string> notes, MissionSaveDataPack m, GameData data)
    {
        Sized(m.CurrentMission, "CurrentMission");
        Sized(m.MissionAchievementLevel, "MissionAchievementLevel");
        Sized(m.IsCompletedMission, "IsCompletedMission");
        if (m.CurrentMission.Count != m.MissionAchievementLevel.Count)
            Fail($"{m.CurrentMission.Count} active missions but {m.MissionAchievementLevel.Count} progress values");
        int missions = data.NumOfMissions;
        for (int i = m.CurrentMission.Count - 1; i >= 0; i--)
        {
            int id = m.CurrentMission[i];
            if (id >= 0 && (missions == 0 || id < missions)) continue;
            // A mission the table does not have could never be done; it would only hold the gate shut.
            notes.Add($"\"CurrentMission\" holds mission {id}, outside the table of {missions}: dropped");
            m.CurrentMission.RemoveAt(i);
            m.MissionAchievementLevel.RemoveAt(i);
        }
        BoundAll(notes, m.MissionAchievementLevel, "MissionAchievementLevel", 0, MAX_COUNT);
    }

    static int Bound(List<string> notes, string name, int value, int min, int max)
    {
        int v = Math.Clamp(value, min, max);
        if (v != value) notes.Add($"\"{name}\" is {value}, outside {min}..{max}: read as {v}");
        return v;
    }

    static float Bound(List<string> notes, string name, float value)
    {
        float v = Math.Clamp(value, 0f, MAX_BUFF);
        if (v != value) notes.Add($"\"{name}\" is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0..{MAX_BUFF}: read as {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return v;
    }

    static void BoundAll(List<string> notes, List<int> list, string name, int min, int max)
    {
        int changed = 0;
        string? first = null;
        for (int i = 0; i < list.Count; i++)
        {
            int v = Math.Clamp(list[i], min, max);
            if (v == list[i]) continue;
            first ??= $"\"{name}\"[{i}] is {list[i]}, outside {min}..{max}: read as {v}";
            list[i] = v;
            changed++;
        }
        if (first != null) notes.Add(changed == 1 ? first : first + $" (and {changed - 1} more)");
    }

    static void Distinct(List<string> notes, List<int> list, string name)
    {
        var seen = new HashSet<int>();
        int before = list.Count;
        list.RemoveAll(id => !seen.Add(id));
        if (list.Count != before) notes.Add($"\"{name}\" listed {before - list.Count} ids twice: dropped");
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
