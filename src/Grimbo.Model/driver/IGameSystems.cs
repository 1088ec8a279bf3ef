namespace Grimbo.Model.Driver;

/// <summary>The lottery engine, held by the driver for the screens that roll it.</summary>
public interface IGachaEngine
{
}

/// <summary>No lottery.</summary>
public sealed class NullGachaEngine : IGachaEngine
{
}

/// <summary>
/// Makes the long-lived parts of a run when the driver starts: the master data, the player's
/// progress, the stage engine, the lottery, and the event-script engines as the scenes need them.
/// </summary>
public interface IGameSystems
{
    /// <summary>Loads every master table (read-only afterwards).</summary>
    void CreateGameData();

    /// <summary>New-game progress.</summary>
    IPlayerProgress CreateUserData();

    IStageEngine CreateStageEngine();

    IGachaEngine CreateGachaEngine();

    /// <summary>An event engine for <paramref name="type"/> reading <paramref name="filename"/>; an idle one when the name is null.</summary>
    IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn);
}

/// <summary>Empty systems: a run with no data, no dungeon and no scripts, so the clock and the scenes work on their own.</summary>
public sealed class NullGameSystems : IGameSystems
{
    public NullPlayerProgress Progress { get; } = new();
    public NullStageEngine Stage { get; } = new();

    /// <summary>Every event engine made, in order.</summary>
    public List<NullEventScriptEngine> EventEngines { get; } = new();

    public void CreateGameData() { }
    public IPlayerProgress CreateUserData() => Progress;
    public IStageEngine CreateStageEngine() => Stage;
    public IGachaEngine CreateGachaEngine() => new NullGachaEngine();

    public IEventScriptEngine CreateEventEngine(int type, string? filename, bool isDebugOn)
    {
        var e = new NullEventScriptEngine(type, filename);
        EventEngines.Add(e);
        return e;
    }
}
