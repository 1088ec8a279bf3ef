using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Meta;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Battle;

/// <summary>
/// The long-lived parts of a run over loaded master data: the player's progress and the stage engine
/// (wired to the driver through <see cref="DriverBattleHost"/>). With <see cref="UseScripts"/> the story and
/// tutorial scripts and the missions run, hosted by the driver; without, every event engine is idle.
/// The game's full systems (with the lottery) build on these.
/// </summary>
public sealed class StageSystems(GameData data, IStorage storage, ICalendar calendar) : IGameSystems
{
    public GameData Data => data;
    public UserData? Progress { get; private set; }
    public StageEngine? Stage { get; private set; }

    /// <summary>The story and tutorial scripts and the missions run.</summary>
    public bool UseScripts { get; init; }

    /// <summary>The message window the scripts open (with <see cref="UseScripts"/>).</summary>
    public EventMessageWindow? EventWindow => UseScripts ? GrimboMain.getMain()?.EventWindow : null;

    public IGachaEngine Gacha { get; set; } = new NullGachaEngine();

    static GrimboMain Main => GrimboMain.getMain() ?? throw new InvalidOperationException("the systems are made by a running driver");

    public void CreateGameData() => GameData.Register(data);

    public IPlayerProgress CreateUserData()
    {
        var p = new UserData(data, storage, calendar);
        if (UseScripts)
        {
            var main = Main;
            main.Content = data.Source;
            p.NewMissionTracker = () => new MissionEngine(data, main);
        }
        Progress = p;
        return p;
    }

    public IStageEngine CreateStageEngine()
    {
        var progress = Progress ?? (UserData)CreateUserData();
        Stage = new StageEngine(data, progress, new DriverBattleHost(Main));
        return Stage;
    }

    public IGachaEngine CreateGachaEngine() => Gacha;

    public IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn)
    {
        if (!UseScripts) return new NullEventScriptEngine(type, filename);
        if (filename == null) return new EventScriptEngine();
        return new EventScriptEngine((EventScriptEngine.eEventType)type, Main, filename, isDebugOn);
    }
}
