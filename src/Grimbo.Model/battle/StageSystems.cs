using Grimbo.Model.Data;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;
using Grimbo.Model.Units;

namespace Grimbo.Model.Battle;

/// <summary>
/// The long-lived parts of a run over loaded master data: the player's progress with its mission
/// engine, the stage engine (wired to the driver through <see cref="DriverBattleHost"/>), and the event
/// script engines with their message window (idle engines when <see cref="UseScripts"/> is off).
/// </summary>
public sealed class StageSystems(GameData data, IStorage storage, ICalendar calendar) : IGameSystems
{
    GameEventHost? mEventHost;

    public GameData Data => data;
    public UserData? Progress { get; private set; }
    public StageEngine? Stage { get; private set; }

    /// <summary>The story and tutorial scripts run; off, every event engine is idle.</summary>
    public bool UseScripts { get; init; }

    /// <summary>The event message window the scripts open (with <see cref="UseScripts"/>).</summary>
    public EventMessageWindow? EventWindow => mEventHost?.Window;

    public IGachaEngine Gacha { get; set; } = new NullGachaEngine();

    GameEventHost EventHost => mEventHost ??= new GameEventHost(this);

    public void CreateGameData() => GameData.Register(data);

    public IPlayerProgress CreateUserData()
    {
        var p = new UserData(data, storage, calendar);
        var host = EventHost;
        p.NewMissionTracker = () => new MissionEngine(data, host);
        Progress = p;
        return p;
    }

    public IStageEngine CreateStageEngine()
    {
        var main = GrimboMain.getMain() ?? throw new InvalidOperationException("the stage engine is made by a running driver");
        var progress = Progress ?? (UserData)CreateUserData();
        Stage = new StageEngine(data, progress, new DriverBattleHost(main));
        return Stage;
    }

    public IGachaEngine CreateGachaEngine() => Gacha;

    public IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn)
    {
        if (!UseScripts) return new NullEventScriptEngine(type, filename);
        if (filename == null) return new EventScriptEngine();
        return new EventScriptEngine((EventScriptEngine.eEventType)type, EventHost, filename, isDebugOn);
    }

    /// <summary>The running game as the scripts and the missions see it.</summary>
    sealed class GameEventHost : IEventHost, IMissionHost
    {
        readonly StageSystems mSystems;

        public GameEventHost(StageSystems systems)
        {
            mSystems = systems;
            Window = new EventMessageWindow(GetEventEngine);
        }

        public EventMessageWindow Window { get; }

        static GrimboMain Main => GrimboMain.getMain() ?? throw new InvalidOperationException("no game is running");

        public GameData Data => mSystems.Data;
        public UserData Progress => mSystems.Progress!;
        public IResourceSource Content => mSystems.Data.Source;

        public int Speed
        {
            get => Main.Speed;
            set => Main.Speed = value;
        }

        public int GameMode => Main.getGameMode();
        public int MenuType => Main.MenuType;

        /// <summary>After a battle's end the result and lottery windows keep the world still.</summary>
        public bool IsWorldHeld => Main.getGameMode() == GrimboMain.MODE_BATTLE
            && mSystems.Stage?.getBattleState() is StageEngine.BATTLE_END or StageEngine.BATTLE_GAMEOVER;

        public void setFocusMapX(int x) => Main.setFocusMapX(x);
        public void setFocusMapY(int y) => Main.setFocusMapY(y);
        public void resetFocus() => Main.resetFocus();
        public void nextScene(int scene) => Main.nextScene(scene);

        public EventScriptEngine? GetEventEngine(EventScriptEngine.eEventType type)
        {
            var m = GrimboMain.getMain();
            if (m == null) return null;
            return (type switch
            {
                EventScriptEngine.eEventType.STAGE => m.EventEngine,
                EventScriptEngine.eEventType.UNIT_TUT => m.UnitTutorial,
                EventScriptEngine.eEventType.TRAP_TUT => m.TrapTutorial,
                _ => m.Tutorial,
            }) as EventScriptEngine;
        }

        public void ActiveMission(int id) => (Progress.MissionEngine as MissionEngine)?.ActiveMission(id);
        public void OpenEventWindow(EventScriptEngine engine) => Window.Open(engine);

        public void OnMissionCompleted(int id) => GrimboMain.getMain()?.EventEngine?.CheckEventTrigger(EventScript.SCP_MISSION, id);
        public void MissionShown(Mission mission, bool restored) { }

        public int CountPlayerUnits(int type, int id)
        {
            int n = 0;
            var units = mSystems.Stage?.getDungeon().PlayerUnits;
            if (units == null) return 0;
            foreach (BattleUnit u in units)
                if (u.getUnitType() == type && u.getUnitID() == id && u.mIsAlive && !u.getIsDummy()) n++;
            return n;
        }

        public bool IsDebugPlay => DebugLogger.IS_DEBUG_MODE;
    }
}
