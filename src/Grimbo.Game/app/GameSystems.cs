using Grimbo.Model.Data;
using Grimbo.Model.Driver;
using Grimbo.Model.Persist;

namespace Grimbo.Game.App;

/// <summary>
/// The long-lived parts of the desktop game, as far as they exist: the master data (loaded and checked
/// before the window opens) and the player's progress with its settings file in the private storage.
/// The stage, the lottery and the event scripts are still the empty ones.
/// </summary>
public sealed class GameSystems(GameData data, IStorage storage, ICalendar calendar, IAnalytics analytics) : IGameSystems
{
    readonly NullGameSystems mEmpty = new();

    /// <summary>Reads every master table from <paramref name="source"/> and registers them; the problems that keep the game from running, if any.</summary>
    public static (GameData Data, string? Problem) LoadData(IResourceSource source)
    {
        var data = GameData.Start(source);
        return (data, data.getStartupMessage());
    }

    // Loaded before the window opens, so that broken data stops the game with a message instead.
    public void CreateGameData() => GameData.Register(data);

    public IPlayerProgress CreateUserData() => new UserData(data, storage, calendar, analytics: analytics);

    public IStageEngine CreateStageEngine() => mEmpty.CreateStageEngine();

    public IGachaEngine CreateGachaEngine() => mEmpty.CreateGachaEngine();

    public IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn) => mEmpty.CreateEventEngine(type, filename, isDebugOn);
}
