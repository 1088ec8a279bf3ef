using Grimbo.Model.Battle;
using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Dungeon;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Meta;

/// <summary>
/// The whole game's long-lived parts: the stage systems, with the event scripts, the lottery and the
/// missions of the meta features wired into the running driver. Scripts are read from
/// <paramref name="content"/>, by default where the master data came from.
/// </summary>
public sealed class MetaSystems(GameData data, IStorage storage, ICalendar calendar, IResourceSource? content = null) : IGameSystems
{
    readonly StageSystems mInner = new(data, storage, calendar);

    public GameData Data => data;
    public UserData? Progress => mInner.Progress;
    public StageEngine? Stage => mInner.Stage;
    public GachaEngine? Gacha { get; private set; }

    /// <summary>The running game's message window (none before the driver runs).</summary>
    public EventMessageWindow? EventWindow => GrimboMain.getMain()?.EventWindow;

    static GrimboMain Main => GrimboMain.getMain() ?? throw new InvalidOperationException("the game's systems are made by a running driver");

    public void CreateGameData()
    {
        mInner.CreateGameData();
        var main = Main;
        main.Content = content ?? data.Source;
        main.AttachMeta();
    }

    public IPlayerProgress CreateUserData()
    {
        var main = Main;
        var p = (UserData)mInner.CreateUserData();
        p.Analytics = main.Ports.Analytics;
        p.Host = new LiveProgressHost(main);
        p.NewMissionTracker = () => new MissionEngine(data, main);
        // Start again with the live tracker in place.
        p.initUserData();
        return p;
    }

    public IStageEngine CreateStageEngine()
    {
        var stage = (StageEngine)mInner.CreateStageEngine();
        if (stage.Host is DriverBattleHost host)
            host.BattleEnded = () => ((Progress?.MissionEngine) as MissionEngine)?.OnBattleEnd();
        return stage;
    }

    public IGachaEngine CreateGachaEngine()
    {
        var p = Progress ?? (UserData)CreateUserData();
        Gacha = new GachaEngine(data, p, () => Stage?.getWaveEngine().CurrentWave);
        return Gacha;
    }

    public IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn) =>
        filename == null
            ? new NullEventScriptEngine(type, filename)
            : new EventScriptEngine((EventScriptEngine.eEventType)type, Main, filename, isDebugOn);
}

/// <summary>The running game as the player progress sees it when saving: its mode, its story and its dungeon.</summary>
public sealed class LiveProgressHost(GrimboMain main) : IProgressHost
{
    public int GameMode => main.getGameMode();

    public bool IsEventRunning => main.EventEngine?.IsActive ?? false;

    public void SaveDungeon(DungeonSaveDataPack pack) => main.save(pack);

    public void CheckDungeon(DungeonSaveDataPack pack) { }

    public void LoadDungeon(DungeonSaveDataPack pack) => main.load(pack);

    public void ShowReport(string text, int delay) => main.MetaView.Report(text, delay);
}
