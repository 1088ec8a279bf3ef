using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Model.Battle;

/// <summary>
/// The long-lived parts of a run over loaded master data: the player's progress, the stage engine
/// (wired to the driver through <see cref="DriverBattleHost"/>) and the event engines the factory
/// given makes (idle ones by default).
/// </summary>
public sealed class StageSystems(GameData data, IStorage storage, ICalendar calendar) : IGameSystems
{
    public GameData Data => data;
    public UserData? Progress { get; private set; }
    public StageEngine? Stage { get; private set; }

    /// <summary>Makes the event engines; idle engines without a script when not set.</summary>
    public Func<int, string?, bool, IEventScriptEngine> EventEngines { get; set; } =
        (type, file, _) => new NullEventScriptEngine(type, file);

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

    public IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn) => EventEngines(type, filename, isDebugOn);
}
