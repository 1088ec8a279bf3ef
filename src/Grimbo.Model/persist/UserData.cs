using Grimbo.Model.Core;
using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Model.Persist;

/// <summary>
/// The player's progress: gems, unlocked kinds with their levels, experience, plus and love, stage
/// flags, menu features, achievements and the daily rewarded-draw counter. It is itself the save
/// record, and owns the settings and the mission tracker.
/// </summary>
public sealed partial class UserData : SaveDataPack, Driver.IPlayerProgress, Dungeon.IDungeonProgress
{
    public const int SYS_UNLOCK_TREASURE = 0;
    public const int SYS_UNLOCK_GACHA_10 = 1;
    public const int SYS_UNLOCK_DIG = 2;
    public const int SYS_UNLOCK_WALL = 3;
    public const int SYS_UNLOCK_SUMMON = 4;
    public const int SYS_UNLOCK_TRAP = 5;

    public const int STAGEID_SELECT = Driver.IPlayerProgress.STAGEID_SELECT;

    /// <summary>Save modes of <see cref="AutoSave"/>.</summary>
    public static class SAVEMODE
    {
        public const int MODE_AUTO = SaveMode.MODE_AUTO;
        public const int MODE_REWARD = SaveMode.MODE_REWARD;
    }

    /// <summary>Love runs from 0 (none) to 100 (devoted); the skill chance and the love icons rely on it.</summary>
    public const int LOVE_MAX = 100;

    /// <summary>Advert-rewarded draws allowed per calendar day.</summary>
    public const int REWARD_GACHA_PER_DAY = 3;

    /// <summary>Next-level experience of a kind that cannot level (locked, at the cap, or free).</summary>
    public const int EXP_UNREACHABLE = 999999;

    static UserData? sInstance;

    readonly IStorage mStorage;
    readonly ICalendar mCalendar;
    IMissionTracker mMissionEngine;
    readonly ConfigData mConfig;

    /// <summary>The registered instance. Throws until one was created.</summary>
    public static UserData get() => sInstance ?? throw new InvalidOperationException("the player progress is not created yet");

    public static bool IsCreated => sInstance != null;

    /// <summary>Makes <paramref name="data"/> the process-wide instance; null forgets it (tests, a new run).</summary>
    public static void Register(UserData? data) => sInstance = data;

    /// <summary>
    /// New-game progress sized by <paramref name="data"/>. The first instance registers itself; slots
    /// and the settings file live in <paramref name="storage"/>; dates come from <paramref name="calendar"/>.
    /// </summary>
    public UserData(GameData data, IStorage storage, ICalendar calendar, IProgressHost? host = null, IAnalytics? analytics = null)
        : base(data, calendar)
    {
        mStorage = storage;
        mCalendar = calendar;
        Host = host ?? new HeldDungeonHost();
        Analytics = analytics ?? NullAnalytics.Instance;
        mConfig = new ConfigData(storage);
        mMissionEngine = NewMissionTracker();
        if (sInstance == null)
        {
            sInstance = this;
            UseSaveKey(storage);
        }
        initUserData();
    }

    /// <summary>The slot key of this installation: shipped beside the program, replaceable in the private storage.</summary>
    static void UseSaveKey(IStorage storage)
    {
        try
        {
            StringEncryptor.Configure(SaveKeySettings.LoadFor(storage));
            sKeyProblem = null;
        }
        catch (Exception e) when (e is SaveKeyException or IOException or UnauthorizedAccessException)
        {
            // No slot is read or written with another key than the player's: the messages never hold the key.
            sKeyProblem = e.Message;
            DebugLogger.SetDebugMessage("err save key : " + e.Message, DebugLogger.MSG_ERROR);
        }
    }

    static string? sKeyProblem;

    /// <summary>Why the save key cannot be used (no slot is read or written then); null when it can.</summary>
    public static string? SaveKeyProblem => sKeyProblem;

    /// <summary>Where the player is told that the progress cannot be kept.</summary>
    public IStorageAlerts Alerts { get; private set; } = NullStorageAlerts.Instance;

    /// <summary>Attaches the presentation's alerts; an unusable key found at start is told at once.</summary>
    public void UseStorageAlerts(IStorageAlerts alerts)
    {
        Alerts = alerts;
        mConfig.Alerts = alerts;
        if (sKeyProblem != null) alerts.CannotKeepProgress(StorageFailure.SaveKey, MSG_KEY_UNUSABLE, sKeyProblem);
    }

    public ConfigData Config => mConfig;

    public IMissionTracker MissionEngine => mMissionEngine;

    public IStorage Storage => mStorage;

    /// <summary>The central object: set once it exists (it is made after the progress).</summary>
    public IProgressHost Host { get; set; }

    public IAnalytics Analytics { get; set; }

    /// <summary>Makes the empty mission tracker of a new game or a new stage.</summary>
    public Func<IMissionTracker> NewMissionTracker { get; set; } = () => new HeldMissionTracker();

    int Driver.IPlayerProgress.CurrentStageType => CurrentStageType;
    int Driver.IPlayerProgress.CurrentStage => CurrentStage;
    int Driver.IPlayerProgress.CurrentWave => CurrentWave;
    int Dungeon.IDungeonProgress.CurrentStageType => CurrentStageType;
    int Dungeon.IDungeonProgress.CurrentStage => CurrentStage;
    int Dungeon.IDungeonProgress.CurrentWave => CurrentWave;
    bool Dungeon.IDungeonProgress.CheckLevelUp(Units.BattleUnit unit) => CheckLevelUp(unit);

    /// <summary>Digging, walling and the like count toward the active missions.</summary>
    public void AchieveMission(int type) => mMissionEngine.AchieveMission(type);

    // ---- lifetime and stage flow ------------------------------------------------------------

    /// <summary>New-game state: the lord, the green slime and the spike trap, and the developer's quick start in debug mode.</summary>
    public bool initUserData()
    {
        init();
        mMissionEngine = NewMissionTracker();
        UnlockMonster(Unit.UNIT_GRIMBO);
        UnlockMonster(Unit.UNIT_GREENSLIME);
        UnlockTrap(Unit.TRAP_SPIKE);
        if (DebugLogger.IS_DEBUG_MODE) DebugStart();
        return true;
    }

    public void StartStage(int type, int stage)
    {
        CurrentStageType = type;
        CurrentStage = stage;
        CurrentWave = 0;
        EndedEvent.Clear();
        mMissionEngine = NewMissionTracker();
    }

    public void NextWave()
    {
        CurrentWave++;
        EndedEvent.Clear();
    }

    public void OnStageSelect()
    {
        CurrentStage = STAGEID_SELECT;
        CurrentWave = 0;
        EndedEvent.Clear();
    }

    /// <summary>The last wave of the current stage was beaten: it is cleared once, and its story is skipped on replays.</summary>
    public void StageClear()
    {
        int type = CurrentStageType, stage = CurrentStage;
        if (IsClearStage(type, stage)) return;
        SetStageClear(type, stage, true);
        if (type == GameData.STAGE_TYPE_EXTRA) achieve(Achievements.ACHIEVE_STAGE_CLEAR_EX, stage, 1);
        else achieve(Achievements.ACHIEVE_STAGE_CLEAR, stage, 1);
        if (!IsSkipEvent(type, stage)) SetSkipEvent(type, stage, true);
    }

    public void OnSceneStart() => mMissionEngine.OnSceneStart();

    /// <summary>The developer's quick start: rich, with everything unlocked.</summary>
    void DebugStart()
    {
        Gems = 5000;
        for (int i = 0; i <= 3; i++)
            if (i < Data.getNumOfPower()) UnlockPower(i);
        foreach (int id in (int[])[2, 5, 14, 8, 1, 13, 12, 4, 3, 9, 6, 10, 11, 7])
            if (id < UnitLV.Count) UnlockMonster(id);
        foreach (int id in (int[])[10, 9, 7, 5, 1, 2, 3, 6, 4, 8])
            if (id < TrapLV.Count) UnlockTrap(id);
        bool fresh = DebugLogger.IS_DBUG_TUT_ON;
        for (int i = 0; i < UnitLV.Count; i++)
        {
            UnitLV[i] = 45;
            UnitPlus[i] = 10;
            AddUnitLove(i, 10);
            IsNewUnits[i] = fresh;
            IsEndedUnitTut[i] = !fresh;
        }
        for (int i = 0; i < TrapLV.Count; i++)
        {
            TrapLV[i] = 45;
            TrapPlus[i] = 10;
            AddTrapLove(i, 10);
            IsNewTraps[i] = fresh;
            IsEndedTrapTut[i] = !fresh;
        }
        foreach (int s in (int[])[SYS_UNLOCK_DIG, SYS_UNLOCK_SUMMON, SYS_UNLOCK_WALL, SYS_UNLOCK_TRAP, SYS_UNLOCK_TREASURE, SYS_UNLOCK_GACHA_10])
            UnlockSys(s);
        for (int i = 0; i < UnlockedStage.Count; i++)
        {
            UnlockedStage[i] = true;
            IsEventSkip[i] = true;
        }
        for (int i = 0; i < UnlockedStage_Extra.Count; i++)
        {
            UnlockedStage_Extra[i] = true;
            IsEventSkip_Extra[i] = true;
        }
    }

    // ---- monsters, traps and powers ---------------------------------------------------------

    /// <summary>Unlocks a monster at level 1; a duplicate raises its plus by its rarity (3 silver, 5 gold, else 1). The lord is never listed.</summary>
    public void UnlockMonster(int id)
    {
        if (!ValidId(UnitLV, id, "UnlockMonster")) return;
        if (id == Unit.UNIT_GRIMBO)
        {
            UnitLV[0] = 1;
            UnitPlus[0] = 0;
            return;
        }
        if (UnlockUnits.Contains(id))
        {
            UnitPlus[id] += DuplicateBonus(Data.getMonster(id));
            return;
        }
        UnlockUnits.Add(id);
        UnitLV[id] = 1;
        UnitPlus[id] = 0;
    }

    public void UnlockTrap(int id)
    {
        if (!ValidId(TrapLV, id, "UnlockTrap")) return;
        if (UnlockTraps.Contains(id))
        {
            TrapPlus[id] += DuplicateBonus(Data.getTrap(id));
            return;
        }
        UnlockTraps.Add(id);
        TrapLV[id] = 1;
        TrapPlus[id] = 0;
    }

    public void UnlockPower(int id)
    {
        if (!UnlockPowers.Contains(id)) UnlockPowers.Add(id);
    }

    static int DuplicateBonus(Unit? u) => u?.Rarity switch
    {
        Unit.SILVER => 3,
        Unit.GOLD => 5,
        _ => 1,
    };

    static bool ValidId<T>(List<T> list, int id, string what)
    {
        if (id >= 0 && id < list.Count) return true;
        DebugLogger.SetDebugMessage("error!! " + what + " id:" + id, DebugLogger.MSG_ERROR);
        return false;
    }

    public bool CanUnlockMonster(int id) => id != Unit.UNIT_GRIMBO && !UnlockUnits.Contains(id);
    public bool CanUnlockTrap(int id) => !UnlockTraps.Contains(id);
    public bool CanUnlockPower(int id) => !UnlockPowers.Contains(id);
    public bool IsUnlockPower(int id) => !CanUnlockPower(id);

    public int NumOfUnlockMonster() => UnlockUnits.Count;
    public int GetUnlockMonster(int i) => Safty.check(UnlockUnits, i);
    public int NumOfUnlockTrap() => UnlockTraps.Count;
    public int GetUnlockTrap(int i) => Safty.check(UnlockTraps, i);

    public int GetUnitLV(int id) => Safty.check(UnitLV, id);
    public int GetUnitPlus(int id) => Safty.check(UnitPlus, id);
    public int GetUnitExp(int id) => Safty.check(UnitExp, id);
    public int GetUnitLove(int id) => Safty.check(UnitLove, id);
    public int GetTrapLV(int id) => Safty.check(TrapLV, id);
    public int GetTrapPlus(int id) => Safty.check(TrapPlus, id);
    public int GetTrapExp(int id) => Safty.check(TrapExp, id);
    public int GetTrapLove(int id) => Safty.check(TrapLove, id);
    public bool IsNewMonster(int id) => Safty.check(IsNewUnits, id);
    public bool IsNewTrap(int id) => Safty.check(IsNewTraps, id);
    public bool IsNewPower(int id) => Safty.check(IsNewPowers, id);
    public bool GetFlg_EndedUnitTut(int id) => Safty.check(IsEndedUnitTut, id);
    public bool GetFlg_EndedTrapTut(int id) => Safty.check(IsEndedTrapTut, id);

    public void SetOff_IsNewMonster(int id) => Safty.setcheck(IsNewUnits, id, false);
    public void SetOff_IsNewTrap(int id) => Safty.setcheck(IsNewTraps, id, false);
    public void SetOff_IsNewPower(int id) => Safty.setcheck(IsNewPowers, id, false);

    public void SetFlg_EndedUnitTut(int id)
    {
        if (ValidId(IsEndedUnitTut, id, "SetFlg_EndedUnitTut")) IsEndedUnitTut[id] = true;
    }

    public void SetFlg_EndedTrapTut(int id)
    {
        if (ValidId(IsEndedTrapTut, id, "SetFlg_EndedTrapTut")) IsEndedTrapTut[id] = true;
    }

    public void SetFlg_EndedEvent(int id) => EndedEvent.Add(id);
    public bool IsEndedEvent(int id) => EndedEvent.Contains(id);

    /// <summary>Some unlocked monster (trap) kind still carries its new badge.</summary>
    public bool HasNewUnitInSlots() => UnlockUnits.Any(IsNewMonster);
    public bool HasNewTrapInSlots() => UnlockTraps.Any(IsNewTrap);

    /// <summary>Adds experience (may be negative) to a monster kind (type 1) or trap kind (type 3).</summary>
    public void AcquiresExp(int type, int id, int exp)
    {
        var list = type switch { Unit.MONSTER => UnitExp, Unit.TRAP => TrapExp, _ => null };
        if (list == null || list.Count == 0) return;
        int i = Math.Clamp(id, 0, list.Count - 1);
        Safty.setcheck(list, id, (int)Math.Clamp((long)list[i] + exp, int.MinValue, int.MaxValue));
    }

    public void LevelUp(int type, int id)
    {
        var list = type switch { Unit.MONSTER => UnitLV, Unit.TRAP => TrapLV, _ => null };
        if (list == null || list.Count == 0) return;
        Safty.setcheck(list, id, Safty.check(list, id) + 1);
    }

    int StoredLevel(int type, int id) => type == Unit.MONSTER ? GetUnitLV(id) : GetTrapLV(id);

    /// <summary>
    /// Experience the unit's kind needs for its next level: the lord (LV + 1) × 200, every other kind
    /// ((LV + 1) ÷ 5 × 600000 + 300000) ÷ min(cost, 600). 999999 for a kind that cannot level: not a
    /// monster or trap, locked, at the cap, or costing nothing (it never levels by experience).
    /// </summary>
    public int GetNextExp(Unit unit) => NextExp(unit) ?? EXP_UNREACHABLE;

    int? NextExp(Unit unit)
    {
        int type = unit.getUnitType(), id = unit.getUnitID();
        if (type != Unit.MONSTER && type != Unit.TRAP) return null;
        int lv = StoredLevel(type, id);
        if (lv < 1 || lv >= LevelCap) return null;
        if (type == Unit.MONSTER && id == Unit.UNIT_GRIMBO) return (lv + 1) * 200;
        int n = lv + 1;
        int c = Math.Min(unit.getCost(), 600);
        if (c <= 0) return null;
        return (n / 5 * 600000 + 300000) / c;
    }

    /// <summary>One level at most: true when the kind's experience reached the next level and was spent on it.</summary>
    public bool CheckLevelUp(Unit unit)
    {
        if (NextExp(unit) is not int next) return false;
        int type = unit.getUnitType(), id = unit.getUnitID();
        int exp = type == Unit.MONSTER ? GetUnitExp(id) : GetTrapExp(id);
        if (exp < next) return false;
        AcquiresExp(type, id, -next);
        LevelUp(type, id);
        DebugLogger.SetDebugMessage($"level up : type {type} id {id} lv {StoredLevel(type, id)}");
        return true;
    }

    /// <summary>
    /// Adds love within 0..100. The love achievements count every point given, also those past the
    /// top: their tiers follow one another (30, then 100 more), which a devoted kind could never
    /// finish if only the love that still fitted were counted.
    /// </summary>
    public void AddUnitLove(int id, int val)
    {
        AddLove(UnitLove, id, val);
        achieve(Achievements.ACHIEVE_LOVE_MONSTER, id, val);
    }

    public void AddTrapLove(int id, int val)
    {
        AddLove(TrapLove, id, val);
        achieve(Achievements.ACHIEVE_LOVE_TRAP, id, val);
    }

    static void AddLove(List<int> love, int id, int val)
    {
        if (love.Count == 0) return;
        int old = Safty.check(love, id);
        int now = (int)Math.Clamp((long)old + val, 0, LOVE_MAX);
        Safty.setcheck(love, id, now);
    }

    // ---- stages and features ----------------------------------------------------------------

    public void UnlockSys(int id)
    {
        if (ValidId(IsSysUnlock, id, "UnlockSys")) IsSysUnlock[id] = true;
    }

    public bool IsUnlockSys(int id) => Safty.check(IsSysUnlock, id);

    List<bool> UnlockList(int type) => type == GameData.STAGE_TYPE_EXTRA ? UnlockedStage_Extra : UnlockedStage;
    List<bool> ClearList(int type) => type == GameData.STAGE_TYPE_EXTRA ? ClearedStage_Extra : ClearedStage;
    List<bool> SkipList(int type) => type == GameData.STAGE_TYPE_EXTRA ? IsEventSkip_Extra : IsEventSkip;

    public void SetStageUnlock(int type, int stage, bool flag) => Safty.setcheck(UnlockList(type), stage, flag);
    public void SetStageClear(int type, int stage, bool flag) => Safty.setcheck(ClearList(type), stage, flag);
    public void SetSkipEvent(int type, int stage, bool flag) => Safty.setcheck(SkipList(type), stage, flag);
    public bool IsUnlockStage(int type, int id) => Safty.check(UnlockList(type), id);
    public bool IsClearStage(int type, int id) => Safty.check(ClearList(type), id);
    public bool IsSkipEvent(int type, int stage) => Safty.check(SkipList(type), stage);

    /// <summary>Length of the stage-selection list: unlocked story stages plus unlocked extra stages.</summary>
    public int NumOsStageSelectList => UnlockedStage.Count(b => b) + UnlockedStage_Extra.Count(b => b);

    // ---- achievements and rewards -----------------------------------------------------------

    /// <summary>Advances the first unfinished achievement of this type and sub id; at most one per call.</summary>
    public void achieve(int type, int id, int val)
    {
        var table = Data.AchievementList;
        for (int i = 0; i < table.Count && i < Achievement.Count; i++)
        {
            var a = table[i];
            if (a.ID != type || a.SubID != id || isAchieved(i)) continue;
            Achievement[i] += val;
            if (isAchieved(i)) Analytics.Send("OnAchievement", a.AnalyticsName, 1);
            return;
        }
    }

    public bool isAchieved(int id)
    {
        var a = Data.getAchievement(id);
        return a != null && getAchievementValue(id) >= a.AchievedValue;
    }

    public int getAchievementValue(int id) => Safty.check(Achievement, id);

    public void acquireReward(int id)
    {
        var a = Data.getAchievement(id);
        if (a == null) return;
        Gems += a.Reward;
        Safty.setcheck(IsAcquiredReward, id, true);
    }

    public bool isAcquiredReward(int id) => Safty.check(IsAcquiredReward, id);

    public int RewardGachaCount => rewardGachaCount;

    /// <summary>One more draw today. The stamp moves on to today's date but never back: draws taken with the clock set back count for the stamped day.</summary>
    public void increaseRewardGachaCount()
    {
        rewardGachaCount++;
        var (y, m, d) = mCalendar.Today();
        if (DayNumber(y, m, d) > DayNumber(rewardTimeStamp_Y, rewardTimeStamp_M, rewardTimeStamp_D))
            (rewardTimeStamp_Y, rewardTimeStamp_M, rewardTimeStamp_D) = (y, m, d);
    }

    /// <summary>A number per calendar date that grows with the date (months and days as stored, from 0).</summary>
    static long DayNumber(int y, int m, int d) => ((long)y * 13 + m) * 32 + d;

    /// <summary>Below 3 draws today; a negative count (taken as unsigned) is never below.</summary>
    public bool canRollRewardGacha() => (uint)rewardGachaCount < REWARD_GACHA_PER_DAY;

    /// <summary>
    /// The count belongs to the day it was stamped: a later calendar date starts a new count. A date
    /// before the stamp (the clock set back) keeps the count and the stamp, so that turning the clock
    /// back grants no draws. Whole dates are compared, so month and year ends hold.
    /// </summary>
    public void checkRewardGachaTime()
    {
        var (y, m, d) = mCalendar.Today();
        if (DayNumber(y, m, d) > DayNumber(rewardTimeStamp_Y, rewardTimeStamp_M, rewardTimeStamp_D)) rewardGachaCount = 0;
    }
}
