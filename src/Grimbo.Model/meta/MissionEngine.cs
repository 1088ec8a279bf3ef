using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Meta;

/// <summary>What the mission tracker asks of the game: the story's next event, the report list and the dungeon's units.</summary>
public interface IMissionHost
{
    /// <summary>A mission was just completed: the story's event engine hears of it.</summary>
    void OnMissionCompleted(int id);

    /// <summary>A report line for an active mission appears (<paramref name="restored"/> for one carried over from a save or a scene).</summary>
    void MissionShown(Mission mission, bool restored);

    /// <summary>The player's units of this type and kind now in the dungeon.</summary>
    int CountPlayerUnits(int type, int id);

    /// <summary>The developer's play mode: the gate never waits for missions.</summary>
    bool IsDebugPlay { get; }
}

/// <summary>A tracker with nobody listening: for runs without a stage.</summary>
public sealed class NullMissionHost : IMissionHost
{
    public static readonly NullMissionHost Instance = new();
    public void OnMissionCompleted(int id) { }
    public void MissionShown(Mission mission, bool restored) { }
    public int CountPlayerUnits(int type, int id) => 0;
    public bool IsDebugPlay => false;
}

/// <summary>
/// The small tasks the story gives: which are active, how far each has come, and the report line
/// of each, which counts units already placed when it opens and takes a finished mission away a
/// moment after it was completed.
/// </summary>
public sealed class MissionEngine : IMissionTracker
{
    /// <summary>Steps a new report line slides in before it counts the units already placed.</summary>
    public const int LINE_OPEN_STEPS = 14;

    /// <summary>Steps a completed mission's line stays before it goes.</summary>
    public const int LINE_DONE_STEPS = 20;

    readonly GameData mData;
    List<Mission> mCurrentMission = [];
    List<int> mMissionAchievementLevel = [];
    List<bool> mIsCompletedMission;
    List<Line> mLines = [];

    /// <summary>The report line's own clock for one active mission.</summary>
    sealed class Line
    {
        public required Mission Mission;
        /// <summary>Steps until the line has opened; −1 once open (or restored).</summary>
        public int OpenIn;
        /// <summary>Units already in place when the mission was given, counted once the line opens.</summary>
        public int Present;
        /// <summary>Steps since the line found its mission complete; −1 before.</summary>
        public int DoneFor = -1;
    }

    public MissionEngine(GameData data, IMissionHost? host = null)
    {
        mData = data;
        Host = host ?? NullMissionHost.Instance;
        mIsCompletedMission = Enumerable.Repeat(false, data.NumOfMissions).ToList();
    }

    public IMissionHost Host { get; set; }

    /// <summary>Listeners told when a mission is given or completed (the menu buttons that highlight it).</summary>
    public List<Action> OnMissionUpdate { get; private set; } = [];

    public IReadOnlyList<Mission> CurrentMission => mCurrentMission;
    public IReadOnlyList<int> MissionAchievementLevel => mMissionAchievementLevel;
    public IReadOnlyList<bool> IsCompletedMission => mIsCompletedMission;

    void Notify()
    {
        foreach (var a in OnMissionUpdate.ToArray()) a();
    }

    /// <summary>Gives the mission at table position <paramref name="id"/>; ids outside the table are logged and ignored.</summary>
    public void ActiveMission(int id)
    {
        var m = id >= 0 && id < mData.NumOfMissions ? mData.getMission(id) : null;
        if (m == null)
        {
            DebugLogger.SetDebugMessage("error!! ActiveMission id:" + id, DebugLogger.MSG_ERROR);
            return;
        }
        mCurrentMission.Add(m);
        mMissionAchievementLevel.Add(0);
        // Units placed while the line slides in count by themselves; only those already there wait for it.
        mLines.Add(new Line { Mission = m, OpenIn = LINE_OPEN_STEPS, Present = CountPresent(m.ID) });
        Host.MissionShown(m, false);
        Notify();
    }

    public void AchieveMission(int type) => AchieveMission(type, 1);

    public void AchieveMission(int type, int value)
    {
        DebugLogger.SetDebugMessage("AchieveMission :" + type + "/" + value);
        for (int i = 0; i < mCurrentMission.Count; i++)
        {
            var m = mCurrentMission[i];
            if (m.ID != type) continue;
            int old = mMissionAchievementLevel[i];
            int now = (int)Math.Min((long)old + value, int.MaxValue);
            mMissionAchievementLevel[i] = now;
            if (old < m.AchievedValue && now >= m.AchievedValue)
            {
                Host.OnMissionCompleted(m.ID);
                Notify();
            }
        }
    }

    /// <summary>The units of a freshly shown mission that are already in place (traps for 7, slimes for 8, zombies for 11) count toward it.</summary>
    public void InitMission(int id)
    {
        int n = CountPresent(id);
        if (n > 0) AchieveMission(id, n);
    }

    int CountPresent(int id) => id switch
    {
        Mission.MIS_SET_SPIKE => Host.CountPlayerUnits(Unit.TRAP, Unit.TRAP_SPIKE),
        Mission.MIS_SUMMON_SLIME2 => Host.CountPlayerUnits(Unit.MONSTER, Unit.UNIT_GREENSLIME),
        Mission.MIS_SUMMON_ZOMBIE => Host.CountPlayerUnits(Unit.MONSTER, Unit.UNIT_ZOMBIE),
        _ => 0,
    };

    int IndexOf(Mission mission) => mCurrentMission.IndexOf(mission);

    public int getAchievementLevel(Mission mission)
    {
        int i = IndexOf(mission);
        return i < 0 ? 0 : mMissionAchievementLevel[i];
    }

    public bool IsAchievedMisssion(Mission mission)
    {
        int i = IndexOf(mission);
        return i >= 0 && mMissionAchievementLevel[i] >= mission.AchievedValue;
    }

    public void RemoveMission(Mission mission)
    {
        int i = IndexOf(mission);
        if (i < 0) return;
        mCurrentMission.RemoveAt(i);
        mMissionAchievementLevel.RemoveAt(i);
        int l = mLines.FindIndex(x => x.Mission == mission);
        if (l >= 0) mLines.RemoveAt(l);
    }

    public bool IsMissionActive() => mCurrentMission.Count > 0;

    public bool IsMissionActive(int id) => mCurrentMission.Exists(m => m.ID == id);

    /// <summary>The gate opens only once every active mission is done (always in the developer's play mode).</summary>
    public bool CanOpenGate_Mission()
    {
        if (Host.IsDebugPlay) return true;
        for (int i = 0; i < mCurrentMission.Count; i++)
            if (mMissionAchievementLevel[i] < mCurrentMission[i].AchievedValue) return false;
        return true;
    }

    /// <summary>A stage scene starts: the missions still active get their report lines back.</summary>
    public void CreateMissionInfo()
    {
        foreach (var m in mCurrentMission) Host.MissionShown(m, true);
    }

    /// <summary>
    /// One step of the report lines' clocks (real time: it runs while the game is paused): a new line
    /// counts the units already placed once it has opened, and a completed mission goes 20 steps after
    /// its line saw it complete.
    /// </summary>
    public void DoOneStep()
    {
        foreach (var line in mLines.ToArray())
        {
            if (!mLines.Contains(line)) continue;
            if (line.OpenIn > 0)
            {
                if (--line.OpenIn > 0) continue;
                line.OpenIn = -1;
                if (line.Present > 0) AchieveMission(line.Mission.ID, line.Present);
                if (!mLines.Contains(line)) continue;
            }
            if (line.DoneFor < 0)
            {
                if (IsAchievedMisssion(line.Mission)) line.DoneFor = 0;
                continue;
            }
            if (++line.DoneFor >= LINE_DONE_STEPS) RemoveMission(line.Mission);
        }
    }

    public void OnSceneStart() => OnMissionUpdate = [];

    /// <summary>A won wave ends every mission.</summary>
    public void OnBattleEnd()
    {
        mCurrentMission = [];
        mMissionAchievementLevel = [];
        mIsCompletedMission = [];
        mLines = [];
    }

    public void save(MissionSaveDataPack pack)
    {
        pack.CurrentMission = mCurrentMission.Select(m => m.ID).ToList();
        pack.MissionAchievementLevel = [.. mMissionAchievementLevel];
        pack.IsCompletedMission = [.. mIsCompletedMission];
    }

    public void load(MissionSaveDataPack pack)
    {
        var ids = pack.CurrentMission ?? [];
        var levels = pack.MissionAchievementLevel ?? [];
        if (levels.Count != ids.Count)
            throw new SaveDataException("mission progress does not match the missions (" + levels.Count + " for " + ids.Count + ")");
        var missions = new List<Mission>(ids.Count);
        foreach (int id in ids)
        {
            var m = id >= 0 && id < mData.NumOfMissions ? mData.getMission(id) : null;
            missions.Add(m ?? throw new SaveDataException("unknown mission id " + id));
        }
        mCurrentMission = missions;
        mMissionAchievementLevel = [.. levels];
        mIsCompletedMission = [.. pack.IsCompletedMission ?? []];
        // Lines of saved missions are restored: they opened before the save.
        mLines = missions.Select(m => new Line { Mission = m, OpenIn = -1 }).ToList();
    }
}
