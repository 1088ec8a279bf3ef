using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Battle;

/// <summary>
/// The long-lived parts of a run over loaded master data: the player's progress and the stage engine
/// (wired to the driver through <see cref="DriverBattleHost"/>); the event engines are idle. The game's
/// full systems (scripts, missions, lottery) build on these.
/// </summary>
public sealed class StageSystems(GameData data, IStorage storage, ICalendar calendar) : IGameSystems
{
    public GameData Data => data;
    public UserData? Progress { get; private set; }
    public StageEngine? Stage { get; private set; }

    public IGachaEngine Gacha { get; set; } = new NullGachaEngine();

    public void CreateGameData() => GameData.Register(data);

    public IPlayerProgress CreateUserData()
    {
        Progress = new UserData(data, storage, calendar);
        return Progress;
    }

    public IStageEngine CreateStageEngine()
    {
        var main = GrimboMain.getMain() ?? throw new InvalidOperationException("the stage engine is made by a running driver");
        var progress = Progress ?? (UserData)CreateUserData();
        Stage = new StageEngine(data, progress, new DriverBattleHost(main));
        return Stage;
    }

    public IGachaEngine CreateGachaEngine() => Gacha;

    public IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn) => new NullEventScriptEngine(type, filename);
}
