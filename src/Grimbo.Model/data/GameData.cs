using Grimbo.Model.Core;
using Grimbo.Model.Debug;

namespace Grimbo.Model.Data;

/// <summary>
/// Every master table, loaded once at start-up and read-only afterwards. Lookups into the kind,
/// skill, effect, achievement and stage tables clamp a bad index (and log it) instead of failing.
/// </summary>
public sealed class GameData
{
    public const int NUMOF_STAGES = 10;
    public const int NUMOF_EXTRA_STAGES = 1;
    public const int NUMOF_DEBUG_STAGES = 2;
    public const int STAGE_TYPE_STORY = 0;
    public const int STAGE_TYPE_EXTRA = 1;
    public const int STAGE_TYPE_DEBUG = 2;

    public const int AREA_WIDTH = 27;
    public const int AREA_HEIGHT = 45;

    // Resource paths.
    public const string PATH_MONSTER = "Data/monster";
    public const string PATH_HERO = "Data/hero";
    public const string PATH_TRAP = "Data/trap";
    public const string PATH_SKILL = "Data/skill";
    public const string PATH_POWER = "Data/grimbopower";
    public const string PATH_UPGRADE = "Data/powerup";
    public const string PATH_MISSION = "Data/mission";
    public const string PATH_EFFECTS = "Data/effects";
    public const string PATH_AREA = "Data/map_area";
    public const string PATH_ACHIEVEMENT = "Data/achievement";
    public const string PATH_WAVE = "Data/wave_";
    public const string PATH_WAVE_EX = "Data/wave_ex_";
    public const string PATH_WAVE_DEBUG = "Data/wave_debug_";
    public const string PATH_MAP = "Data/map_";
    public const string PATH_MAP_EX = "Data/map_ex_";
    public const string PATH_MAP_DEBUG = "Data/map_debug_";
    public const string PATH_EVENTS = "Data/events_";

    static GameData? sInstance;

    readonly IResourceSource mSource;
    readonly List<Unit> mMonsters = [];
    readonly List<Unit> mHeros = [];
    readonly List<Unit> mTraps = [];
    readonly List<Skill> mSkills = [];
    readonly List<GrimboPower> mPower = [];
    readonly List<WaveData> mWaveData = [];
    readonly List<WaveData> mWaveData_Extra = [];
    readonly List<WaveData> mWaveData_Debug = [];
    readonly List<Upgrade> mUpgrades = [];
    readonly List<Mission> mMissions = [];
    readonly List<Effect> mEffects = [];
    readonly List<Achievements> mAchievement = [];
    readonly List<string> mMissingFiles = [];
    readonly List<string> mDamagedFiles = [];

    /// <summary>Area number of every grid cell (0 where the area map gave none).</summary>
    public GameMap<int> AreaMap { get; } = new(0, AREA_WIDTH, AREA_HEIGHT);

    /// <summary>
    /// The registered instance; the first construction with the parameterless constructor registers
    /// and loads from <see cref="ResourceSource.Current"/>.
    /// </summary>
    public static GameData get() => sInstance ??= new GameData();

    /// <summary>True once an instance is registered.</summary>
    public static bool IsLoaded => sInstance != null;

    /// <summary>Makes <paramref name="data"/> the process-wide instance (start-up, tests, tools); null forgets it.</summary>
    public static void Register(GameData? data) => sInstance = data;

    /// <summary>The first instance registers itself and loads everything; a later one neither registers nor loads.</summary>
    public GameData()
    {
        mSource = ResourceSource.Current;
        if (sInstance != null) return;
        sInstance = this;
        LoadAll();
    }

    GameData(IResourceSource source)
    {
        mSource = source;
        LoadAll();
    }

    /// <summary>Loads every table from <paramref name="source"/> without registering the result.</summary>
    public static GameData Load(IResourceSource source) => new(source);

    void LoadAll()
    {
        loadMonsterData();
        loadHeroData();
        loadTrapData();
        loadSkillData();
        loadPowerData();
        loadWaveData();
        loadUpgrade();
        loadMission();
        loadEffects();
        loadAreaMap();
        loadAchievement();
    }

    public bool loadMonsterData()
    {
        DebugLogger.SetDebugMessage("start load monster data");
        bool ok = LoadTable(PATH_MONSTER, mMonsters, (s, i) => new Unit(Unit.MONSTER, s, i));
        DebugLogger.SetDebugMessage("complete load monster data");
        return ok;
    }

    public bool loadHeroData() => LoadTable(PATH_HERO, mHeros, (s, i) => new Unit(Unit.HERO, s, i));
    public bool loadTrapData() => LoadTable(PATH_TRAP, mTraps, (s, i) => new Unit(Unit.TRAP, s, i));
    public bool loadSkillData() => LoadTable(PATH_SKILL, mSkills, (s, _) => new Skill(s));
    public bool loadPowerData() => LoadTable(PATH_POWER, mPower, (s, i) => new GrimboPower(s, i));
    public bool loadUpgrade() => LoadTable(PATH_UPGRADE, mUpgrades, (s, i) => new Upgrade(s, i));
    public bool loadMission() => LoadTable(PATH_MISSION, mMissions, (s, _) => new Mission(s));
    public bool loadEffects() => LoadTable(PATH_EFFECTS, mEffects, (s, _) => new Effect(s));
    public bool loadAchievement() => LoadTable(PATH_ACHIEVEMENT, mAchievement, (s, i) => new Achievements(s, i));

    /// <summary>
    /// Reads a table file. A missing file leaves the table empty and still counts as loaded. A string that
    /// does not fit stops the table there: the records before it stay, the broken one is dropped.
    /// </summary>
    bool LoadTable<T>(string path, List<T> table, Func<GameDataStream, int, T> read)
    {
        var stream = new GameDataStream(mSource);
        if (!stream.loadStream(path))
        {
            mMissingFiles.Add(path);
            return true;
        }
        int count = stream.readCount();
        try
        {
            for (int i = 0; i < count; i++) table.Add(read(stream, i));
        }
        catch (GameDataException e)
        {
            DebugLogger.SetDebugMessage("err load data :" + path + " " + e.Message, DebugLogger.MSG_ERROR);
            mDamagedFiles.Add(path);
            return false;
        }
        return true;
    }

    /// <summary>
    /// One stage per file: story 1..10, then debug 1..2, then extra 1. A missing file still appends an
    /// empty stage so that indices stay aligned with file numbers; a damaged one stops the loader.
    /// </summary>
    public bool loadWaveData()
    {
        try
        {
            for (int i = 1; i <= NUMOF_STAGES; i++) mWaveData.Add(LoadStage(PATH_WAVE + i));
            for (int i = 1; i <= NUMOF_DEBUG_STAGES; i++) mWaveData_Debug.Add(LoadStage(PATH_WAVE_DEBUG + i));
            for (int i = 1; i <= NUMOF_EXTRA_STAGES; i++) mWaveData_Extra.Add(LoadStage(PATH_WAVE_EX + i));
        }
        catch (GameDataException e)
        {
            DebugLogger.SetDebugMessage(e.Message, DebugLogger.MSG_ERROR);
            return false;
        }
        return true;
    }

    WaveData LoadStage(string path)
    {
        try
        {
            var stage = new WaveData(path, mSource);
            if (!stage.Exists) mMissingFiles.Add(path);
            return stage;
        }
        catch (GameDataException)
        {
            mDamagedFiles.Add(path);
            throw;
        }
    }

    public bool loadAreaMap()
    {
        var stream = new GameDataStream(mSource);
        if (!stream.loadStream(PATH_AREA))
        {
            mMissingFiles.Add(PATH_AREA);
            return true;
        }
        for (int y = 0; y < AREA_HEIGHT; y++)
            for (int x = 0; x < AREA_WIDTH; x++)
                AreaMap.setMap(stream.readInt(), x, y);
        return true;
    }

    // ---- lookups ----

    public Unit? getMonster(int type) => Safty.check(mMonsters, type);
    public Unit? getHero(int type) => Safty.check(mHeros, type);
    public Unit? getTrap(int type) => Safty.check(mTraps, type);
    public Skill? getSkill(int i) => Safty.check(mSkills, i);
    public Effect? getEffect(int id) => Safty.check(mEffects, id);
    public Achievements? getAchievement(int id) => Safty.check(mAchievement, id);

    /// <summary>The first skill record with this skill code (rules that read a skill the unit does not hold), or none.</summary>
    public Skill? getSkillByID(int skillId)
    {
        foreach (var s in mSkills)
            if (s.getID() == skillId) return s;
        return null;
    }

    /// <summary>Stage of a type (2 debug, 1 extra, anything else story) and index, clamped.</summary>
    public WaveData? getWaveData(int type, int lv) => Safty.check(WaveList(type), lv);

    public int getNumOfWaveData(int type) => WaveList(type).Count;

    List<WaveData> WaveList(int type) => type switch
    {
        STAGE_TYPE_DEBUG => mWaveData_Debug,
        STAGE_TYPE_EXTRA => mWaveData_Extra,
        _ => mWaveData,
    };

    /// <summary>The power with this id; a bad id is logged and gives none.</summary>
    public GrimboPower? getPower(int type) => Checked(mPower, type, "getPower");

    /// <summary>The upgrade record at this position; a bad position is logged and gives none.</summary>
    public Upgrade? getUpgrade(int lv) => Checked(mUpgrades, lv, "getUpgrade");

    /// <summary>The mission with this id; a bad id is logged and gives none.</summary>
    public Mission? getMission(int id) => Checked(mMissions, id, "getMission");

    static T? Checked<T>(List<T> list, int i, string what) where T : class
    {
        if (i >= 0 && i < list.Count) return list[i];
        DebugLogger.SetDebugMessage("error!! " + what + " index:" + i, DebugLogger.MSG_ERROR);
        return null;
    }

    public int getNumOfMonsters() => mMonsters.Count;
    public int getNumOfHeros() => mHeros.Count;
    public int getNumOfTraps() => mTraps.Count;
    public int getNumOfSkills() => mSkills.Count;
    public int getNumOfPower() => mPower.Count;
    public int getNumOfUpgrades() => mUpgrades.Count;
    public int getNumOfEffects() => mEffects.Count;
    public int NumOfMissions => mMissions.Count;
    public int NumOfAchievement => mAchievement.Count;

    public IReadOnlyList<Unit> Monsters => mMonsters;
    public IReadOnlyList<Unit> Heros => mHeros;
    public IReadOnlyList<Unit> Traps => mTraps;
    public IReadOnlyList<Skill> Skills => mSkills;
    public IReadOnlyList<GrimboPower> Powers => mPower;
    public IReadOnlyList<Upgrade> Upgrades => mUpgrades;
    public IReadOnlyList<Mission> Missions => mMissions;
    public IReadOnlyList<Effect> Effects => mEffects;
    public IReadOnlyList<Achievements> AchievementList => mAchievement;

    /// <summary>Paths of the data files that did not exist.</summary>
    public IReadOnlyList<string> MissingFiles => mMissingFiles;

    /// <summary>Paths of the data files that stopped loading at a damaged string.</summary>
    public IReadOnlyList<string> DamagedFiles => mDamagedFiles;

    // ---- start-up check ----

    /// <summary>
    /// What keeps the game from running: a table it cannot run without (kinds, skills, effects, powers,
    /// missions, achievements, the area map, the first story stage) missing, damaged or empty.
    /// Empty when the game can start. A clamped lookup into an empty table would have nothing to return.
    /// </summary>
    public IReadOnlyList<string> getStartupProblems()
    {
        var problems = new List<string>();
        void Table(string path, int count)
        {
            if (mMissingFiles.Contains(path)) problems.Add(path + ": file not found");
            else if (count == 0) problems.Add(path + ": no records");
            else if (mDamagedFiles.Contains(path)) problems.Add(path + ": damaged file");
        }
        Table(PATH_MONSTER, mMonsters.Count);
        Table(PATH_HERO, mHeros.Count);
        Table(PATH_TRAP, mTraps.Count);
        Table(PATH_SKILL, mSkills.Count);
        Table(PATH_EFFECTS, mEffects.Count);
        Table(PATH_POWER, mPower.Count);
        Table(PATH_MISSION, mMissions.Count);
        Table(PATH_ACHIEVEMENT, mAchievement.Count);
        if (mMissingFiles.Contains(PATH_AREA)) problems.Add(PATH_AREA + ": file not found");
        string first = PATH_WAVE + 1;
        var stage1 = mWaveData.Count > 0 ? mWaveData[0] : null;
        if (stage1 == null || !stage1.Exists) problems.Add(first + ": file not found");
        else if (stage1.getNumOfWaveData() == 0) problems.Add(first + ": no waves");
        else if (mDamagedFiles.Contains(first)) problems.Add(first + ": damaged file");
        if (problems.Count == 0) problems.AddRange(getContentProblems());
        return problems;
    }

    /// <summary>
    /// What in the stage, map and event files the game could not play: every stage file's lord, initial
    /// units, heroes, gates and unlocks, every stage's map codes and every wave's and tutorial's script
    /// (complete, with its ids in their tables and its cells on the grid). One line per problem, naming the
    /// file; empty when all can be played. The rules index the grid and the tables with these values.
    /// </summary>
    public IReadOnlyList<string> getContentProblems()
    {
        var problems = new List<string>();
        foreach (int type in (int[])[STAGE_TYPE_STORY, STAGE_TYPE_EXTRA, STAGE_TYPE_DEBUG])
        {
            var list = WaveList(type);
            for (int i = 0; i < list.Count; i++)
            {
                var stage = list[i];
                if (!stage.Exists) continue;
                CheckStage(stage, problems);
                var map = LoadStageMap(type, i);
                if (map.Exists) CheckMap(map, problems);
                if (type == STAGE_TYPE_DEBUG) continue;
                // Most waves have no story script: a missing one is no problem, only a damaged one.
                for (int w = 0; w < stage.getNumOfWaveData(); w++) CheckScript(LoadEventScript(EventPath(type, i, w), optional: true), problems);
            }
        }
        foreach (var tut in TUTORIAL_PATHS) CheckScript(LoadEventScript(tut), problems);
        return problems;
    }

    /// <summary>The three tutorial scripts.</summary>
    public static readonly string[] TUTORIAL_PATHS = ["Data/events_unit_tutorial", "Data/events_trap_tutorial", "Data/events_tutorial"];

    static bool OnGrid(int x, int y) => (uint)x < AREA_WIDTH && (uint)y < AREA_HEIGHT;

    void CheckStage(WaveData s, List<string> problems)
    {
        void Bad(string what) => problems.Add(s.Path + ": " + what);
        if (!OnGrid(s.GrimboPosX, s.GrimboPosY)) Bad($"the lord's cell ({s.GrimboPosX}, {s.GrimboPosY}) is off the {AREA_WIDTH} × {AREA_HEIGHT} grid");
        if (s.StartArea < 0) Bad($"start area {s.StartArea}");
        for (int u = 0; u < s.NumOfInitUnit; u++)
        {
            int type = s.getInitUnitType(u), id = s.getInitUnit(u);
            int count = type switch { Unit.MONSTER => mMonsters.Count, Unit.TRAP => mTraps.Count, _ => -1 };
            if (count < 0) Bad($"initial unit {u} has unit type {type} (1 monster or 3 trap)");
            else if ((uint)id >= (uint)count) Bad($"initial unit {u} is kind {id}, outside the table of {count}");
            if (!OnGrid(s.getInitUnitPosX(u), s.getInitUnitPosY(u))) Bad($"initial unit {u} stands off the grid ({s.getInitUnitPosX(u)}, {s.getInitUnitPosY(u)})");
            if (s.getInitUnitLV(u) < 0) Bad($"initial unit {u} has level {s.getInitUnitLV(u)}");
        }
        for (int w = 0; w < s.getNumOfWaveData(); w++)
        {
            var wave = s.getWaveData(w)!;
            string at = $"wave {w}";
            for (int h = 0; h < wave.getNumOfHeros(); h++)
            {
                if ((uint)wave.getHeroID(h) >= (uint)mHeros.Count) Bad($"{at}: hero {h} is kind {wave.getHeroID(h)}, outside the table of {mHeros.Count}");
                if (wave.getHeroHomeGate(h) is < 1 or > 3) Bad($"{at}: hero {h} comes through gate {wave.getHeroHomeGate(h)} (1 to 3)");
                if (wave.getHeroLevel(h) < 0) Bad($"{at}: hero {h} has level {wave.getHeroLevel(h)}");
                if (wave.getGenerateTime(h) < 0) Bad($"{at}: hero {h} enters at {wave.getGenerateTime(h)}");
            }
            for (int k = 0; k < wave.getNumOfUnlock(); k++)
            {
                int type = wave.getUnlockType(k);
                // Stages are named by their number, from 1.
                int id = type is WaveDataOne.UNLOCK_STAGE or WaveDataOne.UNLOCK_STAGE_EXTRA ? wave.getUnlockID(k) - 1 : wave.getUnlockID(k);
                int count = type switch
                {
                    WaveDataOne.UNLOCK_UNIT => mMonsters.Count,
                    WaveDataOne.UNLOCK_POWER => mPower.Count,
                    WaveDataOne.UNLOCK_TRAP => mTraps.Count,
                    WaveDataOne.UNLOCK_AREA => int.MaxValue,
                    WaveDataOne.UNLOCK_STAGE => mWaveData.Count,
                    WaveDataOne.UNLOCK_STAGE_EXTRA => mWaveData_Extra.Count,
                    _ => -1,
                };
                if (count < 0) Bad($"{at}: unlock {k} has type {type} (1 to 6)");
                else if ((uint)id >= (uint)count) Bad($"{at}: unlock {k} names {wave.getUnlockID(k)}, outside its table of {count}");
            }
        }
    }

    static void CheckMap(StageMapData map, List<string> problems)
    {
        if (map.MineRate < 0) problems.Add($"{map.Path}: mine rate {map.MineRate}");
        for (int y = 0; y < StageMapData.HEIGHT; y++)
            for (int x = 0; x < StageMapData.WIDTH; x++)
            {
                int code = map.getCode(x, y);
                if (code is < StageMapData.MAPDATA_W or > StageMapData.MAPDATA_TW)
                {
                    problems.Add($"{map.Path}: cell ({x}, {y}) has the unknown code {code}");
                    return;
                }
            }
    }

    void CheckScript(EventScriptData script, List<string> problems)
    {
        if (!script.IsComplete) problems.Add(script.Path + ": damaged file (a line does not fit in it)");
        for (int i = 0; i < script.getNumOfScripts(); i++)
        {
            var line = script.getScript(i)!;
            int v = line.Value;
            string? why = line.Command switch
            {
                EventScript.SCP_EVENT_ID => null,
                < EventScript.SCP_NONE or > EventScript.SCP_MARKER_BTN => $"unknown command {line.Command}",
                EventScript.SCP_MISSION when (uint)v >= (uint)mMissions.Count => $"mission {v}, outside the table of {mMissions.Count}",
                EventScript.SCP_UNLOCK_POWER when (uint)v >= (uint)mPower.Count => $"power {v}, outside the table of {mPower.Count}",
                EventScript.SCP_SYSUNLOCK when (uint)v >= Persist.SaveDataPack.NUMOF_SYS_UNLOCK => $"feature {v} (0 to {Persist.SaveDataPack.NUMOF_SYS_UNLOCK - 1})",
                _ => null,
            };
            if (why != null) problems.Add($"{script.Path}: line {i}: {why}");
        }
    }

    /// <summary>
    /// Start-up: makes <paramref name="source"/> the resource source, loads every table, registers the
    /// result and logs what keeps the game from running (<see cref="getStartupProblems"/>). The caller
    /// stops the game when the list is not empty, showing <see cref="getStartupMessage"/>.
    /// </summary>
    public static GameData Start(IResourceSource source)
    {
        ResourceSource.Current = source;
        var data = Load(source);
        Register(data);
        data.CheckStartup();
        return data;
    }

    /// <summary>The text shown to the player when the game cannot start, naming the files; null when it can.</summary>
    public string? getStartupMessage()
    {
        var problems = getStartupProblems();
        if (problems.Count == 0) return null;
        return "ゲームデータを読み込めませんでした。\nゲームを入れ直してください。\n\n" + string.Join("\n", problems);
    }

    /// <summary>Logs every start-up problem as an error; true when there is none.</summary>
    public bool CheckStartup()
    {
        var problems = getStartupProblems();
        foreach (var p in problems) DebugLogger.SetDebugMessage("err game data :" + p, DebugLogger.MSG_ERROR);
        return problems.Count == 0;
    }

    // ---- files loaded by their owners ----

    /// <summary>Map file of a stage: "Data/map_" (story), "Data/map_ex_" (extra) or "Data/map_debug_" (debug) + number.</summary>
    public static string MapPath(int stageType, int stageIndex) => stageType switch
    {
        STAGE_TYPE_EXTRA => PATH_MAP_EX,
        STAGE_TYPE_DEBUG => PATH_MAP_DEBUG,
        _ => PATH_MAP,
    } + (stageIndex + 1);

    /// <summary>Stage script of a wave: "Data/events_S_W" for story stages, "Data/events_exS_W" for the extra stage (numbers 1-based).</summary>
    public static string EventPath(int stageType, int stageIndex, int waveIndex) =>
        PATH_EVENTS + (stageType == STAGE_TYPE_EXTRA ? "ex" : "") + (stageIndex + 1) + "_" + (waveIndex + 1);

    public StageMapData LoadStageMap(int stageType, int stageIndex) => new(MapPath(stageType, stageIndex), mSource);

    /// <param name="optional">True for a wave's story script, which most waves do without (its absence is then logged as information).</param>
    public EventScriptData LoadEventScript(string path, bool optional = false) => new(path, mSource, optional);

    public IResourceSource Source => mSource;
}
